/*
 * Keeps the recorded names as constants in one place, grouped into nested classes for parameters,
 * screens and visits, so that callers share one spelling. The one piece of logic turns an elapsed
 * time into a named range by walking a table of upper bounds. No state changes here, so the
 * members can be used from any thread in any order.
 */
namespace TarselAnalytics;

/// <summary>The names of events, parameters and screens that callers pass to the analytics service.</summary>
#pragma warning disable CA1707 // the names of the recorded data
public static class Korvo_Events
{
    /// <summary>
    /// These strings are data, not labels: after a change of value, events stored earlier keep the
    /// old name and no longer group with new ones.
    /// </summary>
    public const string DATE_PARSE_ERROR = "date_parse_error";
    public const string TIMER_ELAPSED = "timer_elapsed";
    public const string FORCED_TO_UPDATE = "forced_to_update";
    public const string LINK_CLICKED = "clicked_link";
    public const string FAVORITED = "favorite";
    public const string LOW_MEM = "low_mem_warn";
    public const string NO_INTERSTITIAL = "no_interstitial";
    public const string ADMOB_CANT_INIT = "admob_cant_init";
    public const string USER_RATED = "rated";
    public const string FULLSCREEN = "fullscreen";

    public static class FirsInteraction
    {
        public const string TAPPED_WARNING = "tap_warning";
    }

    public static class Parameters
    {
        public const string MOVE_ID = "m_id";
        public const string LINK_ID = "l_id";
        public const string RATING = "stars";
        public const string PREVIOUS_RATING = "prev_stars";
        public const string MAXIMIZED = "maximized";
        public const string SET_TIME = "elapsed_time";
        public const string SCREEN = "screen";
        public const string CATEGORY = "cat";

        /// <summary>
        /// Must stay in ascending order of bound, because the lookup stops at the first bound that
        /// fits; a larger bound placed earlier would hide the smaller ones after it.
        /// </summary>
        private static readonly (float UpTo, string Bucket)[] _buckets =
        [
            (10f, "10Sec_Or_Lower"),
            (60f, "Below_1_Minute"),
            (120f, "Between_1_And_2_Minutes"),
            (180f, "Between_2_And_3_Minutes"),
            (240f, "Between_3_And_4_Minutes"),
            (300f, "Between_4_And_5_Minutes"),
            (600f, "Between_5_And_10_Minutes"),
            (1200f, "Between_10_And_20_Minutes"),
        ];

        /// <summary>The bucket of an elapsed time in seconds; each bound inclusive, the first match wins; NaN and longer times are over 20 minutes.</summary>
        public static string GetParamForElapsedTime(float seconds)
        {
            foreach (var (upTo, bucket) in _buckets)
            {
                // For example, 90 fails 10 and 60 and stops at 120, giving
                // Between_1_And_2_Minutes; exactly 60 still gives Below_1_Minute, and a negative
                // time falls in the first bucket.
                if (seconds <= upTo) return bucket;
            }
            // NaN ends up here because each comparison with it is false.
            return "Over_20_Minutes";
        }
    }

    public static class Screens
    {
        public const string TITLE = "title";
        public const string MAIN = "Main";
        public const string NEWS = "News";
        public const string NEWS_VIA_BUTTON = "NewsViaButton";
        public const string AD_DISABLE = "AdDisablePopup";
        public const string SETTINGS = "Settings";
        public const string GDPR_PANEL = "GDPR_Panel";
        public const string PRIVACY_SETTINGS = "PrivacySettings";
        public const string RATE_SCREEN = "RateScreen";
        public const string QUITSCREEN = "QuitScreen";
        public const string QUALITY_SETTINGS = "QualitySettings";
        public const string WORKOUTS = "WorkoutsOverview";
        public const string CREDITS = "credits";
    }

    public static class Visits
    {
        public const string MOVE_VISIT = "move_visit";
        public const string CATEGORY_VISIT = "category_visit";
        /// <summary>
        /// Differs from "screen_view", the name the store records when the current screen changes,
        /// so the report lists an event of this name under Events, not Screens.
        /// </summary>
        public const string SCREEN_VISIT = "screen_visit";
    }
}
#pragma warning restore CA1707
