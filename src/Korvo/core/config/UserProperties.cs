/*
 * Supplies the constant keys that label install, device, ad and settings facts in analytics; it
 * holds no values and sends nothing itself.
 */
namespace Tarsel.Config;

/// <summary>Names of the analytics user properties.</summary>
public static class UserProperties
{
    public const string INSTALL_METHOD = "install_method";
    public const string INSTALLER_NAME = "installer_name";
    /// <summary>
    /// Differs from the stored-preference key PP.KEYWORD_VERSION, "keywords_version", so the two
    /// constants are not interchangeable.
    /// </summary>
    public const string KEYWORD_VERSION = "kw_version";
    public const string IS_TABLET = "is_tablet";
    /// <summary>
    /// Equal in text to PP.SFX_ENABLED but declared separately, so changing one leaves the other as
    /// it is.
    /// </summary>
    public const string SFX_ENABLED = "sfx";
    public const string SYSTEM_ARCH = "arch";
    public const string SYSTEM_LANG = "lang";
    public const string MEDIATION_ADAPTER = "mediation_adapter";
    public const string ADMOB_CANT_INIT = "admob_not_initialized";

    /// <summary>{0}: the ad format.</summary>
    public const string LAST_AD_ID_FORMAT = "last_{0}_adid";

    public const string GFX_SETTING_REC = "recommended_gfx";
    public const string GFX_SETTING_USER = "user_set_gfx";
    public const string USER_RATED = "users_rating";
}
