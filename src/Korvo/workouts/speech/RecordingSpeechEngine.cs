namespace Korvo.Training;

/// <summary>
/// A speech engine that says nothing and remembers what it was asked to say, each utterance lasting a set time
/// on the given clock: for tests and scripted runs where the sound itself is not the point.
/// </summary>
public sealed class RecordingSpeechEngine(Func<double> clock, double utteranceSeconds = 0.6, double bootSeconds = 0.1) : ISpeechEngine
{
    private readonly List<(double At, string Text)> _spoken = new();
    private double _startedAt = double.NaN;
    private double _utteranceEnds = double.NegativeInfinity;

    /// <summary>When false the engine never comes up, as a device without a working voice.</summary>
    public bool CanStart { get; set; } = true;

    public int StartCount { get; private set; }
    public float SpeedRate { get; private set; } = 1f;
    public IReadOnlyList<(double At, string Text)> Spoken => _spoken;
    public IEnumerable<string> Texts => _spoken.Select(s => s.Text);

    public void StartTTS()
    {
        StartCount++;
        if (double.IsNaN(_startedAt)) _startedAt = clock();
    }

    public bool IsRunning() => CanStart && !double.IsNaN(_startedAt) && clock() - _startedAt >= bootSeconds;

    public void Speak(string sentence)
    {
        if (!IsRunning()) return;
        _spoken.Add((clock(), sentence));
        _utteranceEnds = clock() + utteranceSeconds;
    }

    public bool IsUttering() => clock() < _utteranceEnds;

    public void SetSpeedRate(float rate) => SpeedRate = rate;

    public void SetPitch(float pitch)
    {
    }

    public bool GetLanguageAvailability(string locale) => false;

    public string GetLocale() => "en";

    public string[]? GetAvailableLocales() => ["en"];

    public bool SetLocale(string locale, string script, string region) => false;

    public bool SetEngineByPackageName(string packageName) => false;

    public void DownloadTTSData()
    {
    }

    public void StopUtterance() => _utteranceEnds = double.NegativeInfinity;

    public void StopTTS()
    {
        _startedAt = double.NaN;
        StopUtterance();
    }

    public void Clear() => _spoken.Clear();
}
