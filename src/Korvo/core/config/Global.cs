using System.Diagnostics.CodeAnalysis;

namespace Tarsel.Config;

/// <summary>App-wide run-time settings and facts, set at start and by the settings screens.</summary>
public static class Global
{
    /// <summary>Seconds of each slide of the menu list.</summary>
    public const float MENU_TRANSITION_TIME = 0.2f;

    /// <summary>How the app was installed; set at start, reported as a user property.</summary>
    public static string INSTALL_METHOD;

    /// <summary>Name of the installing package; set at start, reported as a user property.</summary>
    public static string INSTALLER_NAME;

    /// <summary>Moves are shown mirrored for a left-handed stance; kept equal to <see cref="Korvo.Core.UserSettings.Southpaw"/> by its owner.</summary>
    public static bool SOUTHPAW_MODE;

    /// <summary>Sound effects on; loaded by <see cref="PP.LoadValues"/>.</summary>
    public static bool SFX_ENABLED;

    /// <summary>The hint display is collapsed; loaded by <see cref="PP.LoadValues"/>, then kept equal to <see cref="Korvo.Core.UserSettings.HintsClosed"/>.</summary>
    public static bool CLOSED_HINT;

    /// <summary>Anonymous user id, from "anon_id"; null until the start-up sets it.</summary>
    public static string? USER_ID;

    /// <summary>Screen density in dots per inch; 0 until the start-up measures it.</summary>
    public static float DPI;

    static Global() => Reset();

    /// <summary>Back to the values the process starts with.</summary>
    [MemberNotNull(nameof(INSTALL_METHOD), nameof(INSTALLER_NAME))]
    internal static void Reset()
    {
        INSTALL_METHOD = "NotSet";
        INSTALLER_NAME = "NotSet";
        SOUTHPAW_MODE = false;
        SFX_ENABLED = true;
        CLOSED_HINT = false;
        USER_ID = null;
        DPI = 0f;
    }
}
