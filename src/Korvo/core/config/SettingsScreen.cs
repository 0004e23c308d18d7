using System.Diagnostics.CodeAnalysis;
using Korvo.Core;

namespace Tarsel.Config;

/// <summary>Links and texts of the settings, rating and graphics panels.</summary>
public static class SettingsScreen
{
    /// <summary>The identifier reported with each opened link.</summary>
    public static class LinkIds
    {
        public const string WWW = "www";
        public const string FACEBOOK = "fb";
        public const string MAIL = "mail";
        public const string SUPPORT = "support";
        public const string RATE = "rate";
        public const string FEEDBACK = "feedback";
        public const string PRIVACY_POLICY = "privacy";

        /// <summary>Reported by the workouts information link of the menu.</summary>
        public const string WORKOUTS_INFO = "wo_info";
    }

    /// <summary>
    /// The panels' outside addresses. They lie on configurable hosts, so they cannot be compile-time
    /// constants: ConfigComposer builds them from the host settings at start, and until then they hold the
    /// built-in hosts' addresses.
    /// </summary>
    public static class URLs
    {
        public static string WWW { get; private set; }
        public static string FACEBOOK { get; private set; }
        public static string SUPPORT { get; private set; }
        public static string RATE { get; private set; }

        /// <summary>A mailto link; {0}: app version.</summary>
        public static string MAIL { get; private set; }

        /// <summary>A mailto link; {0}: stars, {1}: app version.</summary>
        public static string FEEDBACK { get; private set; }

        /// <summary>The bug report's mailto link; {0}: subject, {1}: body, both already escaped.</summary>
        public static string BUG_REPORT { get; private set; }

        static URLs() => Compose(HostSettings.Defaults);

        [MemberNotNull(nameof(WWW), nameof(FACEBOOK), nameof(SUPPORT), nameof(RATE), nameof(MAIL), nameof(FEEDBACK), nameof(BUG_REPORT))]
        internal static void Compose(HostSettings hosts)
        {
            WWW = hosts.LinkHost + "/app_web";
            FACEBOOK = hosts.LinkHost + "/app_fb";
            SUPPORT = hosts.LinkHost + "/app_chat";
            RATE = hosts.LinkHost + "/app_rate";
            MAIL = "mailto:" + hosts.SupportMail + "?subject=Feedback%20Korvo%20%28version%20{0}%29";
            FEEDBACK = "mailto:" + hosts.SupportMail + "?subject=Feedback%20after%20Rating%20{0}%20stars%20%28version%20{1}%29";
            BUG_REPORT = "mailto:" + hosts.SupportMail + "?subject={0}&body={1}";
        }
    }

    /// <summary>Texts of the rating panel.</summary>
    public static class Rate
    {
        public const string LOW_RATING = "\n\nPlease let us know what we can do to improve the app to deserve a 5 star rating?";
        public const string HIGH_RATING = "<b>Thank you!</b>\n\nUnfortunately the rating can't be sent directly.\n<i>Please rate us on the store</i>";
        public const string LOW_RATING_BTN_LABEL = "Send Feedback";
        public const string HIGH_RATING_BTN_LABEL = "Rate on Store";
    }

    /// <summary>Texts of the graphics panel.</summary>
    public static class Graphics
    {
        public const string WHILE_OPTIMIZING = "Please Wait\nDetermining recommended setting...";
        public const string PERF_FORMAT = "<b>Framerate:</b> {0}/{1} - <color={2}>{3}%</color>";
    }
}
