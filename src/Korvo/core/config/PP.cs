using Korvo.Core;

namespace Tarsel.Config;

/// <summary>
/// Stored-preference keys, and the loading of the settings they hold. Booleans are stored as 0 and 1.
/// Two more keys belong to their owners: AdManager.ADS_DISABLED_PREF_KEY "korvo_ad_disabled" (string: the
/// local date on which ads were switched off for a rewarded video) and TimerController.SAVEDTIME_KEY
/// "TIMERTIMIN" (float: the countdown timer's last set time).
/// </summary>
public static class PP
{
    /// <summary>int; set to 1 when the first-start disclaimer is tapped; only its presence is read.</summary>
    public const string FIRST_STARTUP_KEY = "firststartup";

    /// <summary>int 0/1, absent 1: Firebase analytics allowed.</summary>
    public const string FIREBASE_ENABLED = "fb_enabled";

    /// <summary>string: favourite moves, comma-separated.</summary>
    public const string FAVORITES_KEY = "Favorites";

    /// <summary>string: the last news item that the metadata announced as new.</summary>
    public const string PREV_NEWS_ID = "prev_news_id";

    /// <summary>string: the last news text received, cleaned for display.</summary>
    public const string CACHED_NEWS = "cached_news";

    /// <summary>string, absent <see cref="AdMob.KEYWORDS"/>: ad targeting keywords.</summary>
    public const string KEYWORDS = "keywords";

    /// <summary>int, absent <see cref="AdMob.KEYWORD_VERSION"/>: version of the stored keywords.</summary>
    public const string KEYWORD_VERSION = "keywords_version";

    /// <summary>int 0/1, absent 0: mirrored display; only 1 counts as on.</summary>
    public const string SOUTHPAW_MODE = "southpaw";

    /// <summary>int 0/1, absent 1: sound effects; only 1 counts as on.</summary>
    public const string SFX_ENABLED = "sfx";

    /// <summary>int 0/1, absent 0: hint display collapsed; only 1 counts as collapsed.</summary>
    public const string HINTS_CLOSED = "hints_closed";

    /// <summary>string: the anonymous user id; a new one is made when absent.</summary>
    public const string USER_ID = "anon_id";

    /// <summary>int 1 to 5: the stars the user gave; {0}: the app version string.</summary>
    public const string USER_RATED_VERSION_FORMAT = "rating_for_version_{0}";

    /// <summary>Loads the settings that other code reads from the static config classes; called once at start.</summary>
    public static void LoadValues()
    {
        var preferences = AppRuntime.Preferences;
        AdMob.KEYWORD_VERSION = preferences.GetInt(KEYWORD_VERSION, AdMob.KEYWORD_VERSION);
        AdMob.KEYWORDS = preferences.GetString(KEYWORDS, AdMob.KEYWORDS);
        Global.SFX_ENABLED = preferences.GetInt(SFX_ENABLED, 1) == 1;
        Global.CLOSED_HINT = preferences.GetInt(HINTS_CLOSED, 0) == 1;
        // The mirrored-display flag is loaded by its owner, UserSettings.
    }

    /// <summary>Keys of the automatic graphics quality (all int).</summary>
    public static class QualitySettings
    {
        /// <summary>Recommended quality level; absent until measured.</summary>
        public const string RECOMMENDED_QUALITY_PREFS_ID = "rqpid";

        /// <summary>Recommended frame-rate cap; absent until measured.</summary>
        public const string RECOMMENDED_FPS_CAP_PREFS_ID = "rfpsid";

        /// <summary>Quality level the user chose; absent means the recommended one.</summary>
        public const string USERSET_QUALITY_PREFS_ID = "usqpid";

        /// <summary>Frame-rate cap the user chose; absent means the recommended one.</summary>
        public const string USERSET_FPS_CAP_ID = "usfpsid";

        /// <summary>Written as 0 when a measurement starts; still present at the next start means it did not finish.</summary>
        public const string QUALITY_SCALER_STARTED = "qsstd";

        /// <summary>The level under measurement while a search runs, so that a search cut short knows what it was trying.</summary>
        public const string QUALITY_SCALER_MEASURING = "qsmlvl";
    }

    /// <summary>Keys of privacy consent (all int), and their loading into <see cref="Config.GDPR"/>.</summary>
    public static class GDPR
    {
        /// <summary>Set to 1 when the user acknowledged the consent notice; only its presence is read.</summary>
        public const string USER_GAVE_CONSENT = "consent_given_1.2.9.52";

        /// <summary>0/1, absent 0: the device was found outside the EEA; above 0 counts as on.</summary>
        public const string OUTSIDE_EEA = "cnsnt_nt_ndd";

        /// <summary>0/1, absent 1: personalised AdMob ads; above 0 counts as on.</summary>
        public const string ADMOB_PERSONALIZED_ADS = "admob_pa";

        /// <summary>0/1, absent 1: personalised IronSource ads; above 0 counts as on.</summary>
        public const string IRONSRC_PERSONALIZED_ADS = "is_pa";

        /// <summary>0/1, absent 1: personalised Tappx ads; above 0 counts as on.</summary>
        public const string TAPPX_PERSONALIZED_ADS = "tpx_pa";

        /// <summary>0/1, absent 1: personalised ads of the video ad network; above 0 counts as on.</summary>
        public const string VIDEOADS_PERSONALIZED_ADS = "u3da_pa";

        /// <summary>Loads the EEA finding and the per-network consent; called by the EEA check at start.</summary>
        public static void LoadValues()
        {
            var preferences = AppRuntime.Preferences;
            Config.GDPR.OUTSIDE_EEA = preferences.GetInt(OUTSIDE_EEA, 0) > 0;
            Config.GDPR.ADMOB_PERSONALIZED_ADS = preferences.GetInt(ADMOB_PERSONALIZED_ADS, 1) > 0;
            Config.GDPR.IRONSRC_PERSONALIZED_ADS = preferences.GetInt(IRONSRC_PERSONALIZED_ADS, 1) > 0;
            Config.GDPR.TAPPX_PERSONALIZED_ADS = preferences.GetInt(TAPPX_PERSONALIZED_ADS, 1) > 0;
            Config.GDPR.VIDEOADS_PERSONALIZED_ADS = preferences.GetInt(VIDEOADS_PERSONALIZED_ADS, 1) > 0;
        }

        /// <summary>
        /// Forgets the analytics and per-network choices when consent was never given; the EEA finding and
        /// the consent key stay.
        /// </summary>
        public static void ResetValues()
        {
            var preferences = AppRuntime.Preferences;
            preferences.DeleteKey(FIREBASE_ENABLED);
            preferences.DeleteKey(ADMOB_PERSONALIZED_ADS);
            preferences.DeleteKey(IRONSRC_PERSONALIZED_ADS);
            preferences.DeleteKey(TAPPX_PERSONALIZED_ADS);
            preferences.DeleteKey(VIDEOADS_PERSONALIZED_ADS);
            Config.GDPR.ADMOB_PERSONALIZED_ADS = true;
            Config.GDPR.IRONSRC_PERSONALIZED_ADS = true;
            Config.GDPR.TAPPX_PERSONALIZED_ADS = true;
            Config.GDPR.VIDEOADS_PERSONALIZED_ADS = true;
        }
    }
}
