using Korvo.Core;

namespace Korvo.Training;

/// <summary>
/// The static bridge to the speech engine. The engine is made at boot by <see cref="EngineFactory"/> (installed
/// by the app); where none can be made (no espeak-ng, no sound device) the bridge answers false, nothing or
/// none, a warning is logged once and the workouts stay silent while their screens carry every cue.
/// </summary>
public static class TTSManager
{
    public const string NOT_INITIALIZED = "TTS Has not been initialized!";
    public const float SPEECH_RATE = 0.8f;

    private static ISpeechEngine? _libraryclass;
    private static bool _warnedMissing;

    /// <summary>Makes the engine at boot, or answers null where speech cannot work here.</summary>
    public static Func<ISpeechEngine?> EngineFactory { get; set; } = static () => null;

    /// <summary>Why the factory may answer null, for the one warning.</summary>
    public static string MissingReason { get; set; } = "no speech engine is installed";

    public static bool HasEngine => _libraryclass is not null;

    public static void BootUpTTS()
    {
        _libraryclass ??= EngineFactory();
        if (_libraryclass is null)
        {
            if (!_warnedMissing) TarselLog.LogWarning("Speech is off: " + MissingReason + ". The workout screens show every cue.");
            _warnedMissing = true;
            return;
        }
        _libraryclass.StartTTS();
        SetSpeechRate(SPEECH_RATE);
    }

    public static void Speak(string sentence)
    {
        if (_libraryclass is null) BootUpTTS();
        if (_libraryclass is not null && !_libraryclass.IsUttering()) _libraryclass.Speak(sentence);
    }

    public static bool IsBootedUp() => _libraryclass?.IsRunning() ?? false;

    public static bool IsUttering() => _libraryclass?.IsUttering() ?? false;

    public static void SetSpeechRate(float rate) => _libraryclass?.SetSpeedRate(rate);

    public static void SetPitch(float pitch) => _libraryclass?.SetPitch(pitch);

    public static bool GetLanguageAvailability(string locale) => _libraryclass?.GetLanguageAvailability(locale) ?? false;

    public static string[]? GetAvailableLocales() => _libraryclass?.GetAvailableLocales();

    public static bool SetLocale(string locale, string script, string region) => _libraryclass?.SetLocale(locale, script, region) ?? false;

    public static string GetLocale() => _libraryclass?.GetLocale() ?? NOT_INITIALIZED;

    public static bool SetEngineByPackageName(string packageName) => _libraryclass?.SetEngineByPackageName(packageName) ?? false;

    public static void DownloadTTSData() => _libraryclass?.DownloadTTSData();

    public static void StopSpeaking() => _libraryclass?.StopUtterance();

    public static void StopTTS()
    {
        _libraryclass?.StopTTS();
        _libraryclass = null;
    }

    internal static void Reset()
    {
        _libraryclass?.StopTTS();
        _libraryclass = null;
        _warnedMissing = false;
        EngineFactory = static () => null;
        MissingReason = "no speech engine is installed";
    }
}
