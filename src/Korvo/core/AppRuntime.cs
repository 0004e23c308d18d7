using Korvo.Engine;
using Korvo.Engine.Platform;
using Korvo.Engine.Storage;

namespace Korvo.Core;

/// <summary>
/// The platform services that the app's static classes reach (stored preferences, application facts).
/// The program installs them once at start; tests install their own, isolated ones.
/// </summary>
public static class AppRuntime
{
    private static IStoredPreferences? _preferences;
    private static ApplicationFacts? _facts;
    private static Game? _game;

    public static IStoredPreferences Preferences =>
        _preferences ?? throw new InvalidOperationException("The stored preferences have not been installed yet.");

    public static ApplicationFacts Facts =>
        _facts ?? throw new InvalidOperationException("The application facts have not been installed yet.");

    /// <summary>The running engine, whose live scene the scene singletons search.</summary>
    public static Game Game =>
        _game ?? throw new InvalidOperationException("No engine is running yet.");

    public static void InstallGame(Game game) => _game = game;

    public static bool IsInstalled => _preferences is not null && _facts is not null;

    public static void Install(IStoredPreferences preferences, ApplicationFacts facts)
    {
        _preferences = preferences;
        _facts = facts;
    }

    internal static void Reset()
    {
        _preferences = null;
        _facts = null;
        _game = null;
    }
}
