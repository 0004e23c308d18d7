namespace Korvo.Training;

/// <summary>
/// A text-to-speech engine as the speech bridge drives it: started asynchronously, running once it can
/// speak, one utterance at a time started without waiting. Locale and engine choices are optional: an
/// engine without them answers false or nothing.
/// </summary>
public interface ISpeechEngine
{
    void StartTTS();

    bool IsRunning();

    /// <summary>Starts an utterance and returns at once.</summary>
    void Speak(string sentence);

    /// <summary>True while an utterance is being produced or heard.</summary>
    bool IsUttering();

    /// <summary>1 is the engine's normal pace.</summary>
    void SetSpeedRate(float rate);

    void SetPitch(float pitch);

    bool GetLanguageAvailability(string locale);

    string GetLocale();

    string[]? GetAvailableLocales();

    bool SetLocale(string locale, string script, string region);

    bool SetEngineByPackageName(string packageName);

    void DownloadTTSData();

    void StopUtterance();

    void StopTTS();
}
