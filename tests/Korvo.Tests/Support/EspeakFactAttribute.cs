using Korvo.Training;

namespace Korvo.Tests.Support;

/// <summary>A test that runs the real espeak-ng; skipped with a clear message where it is not installed.</summary>
public sealed class EspeakFactAttribute : FactAttribute
{
    public EspeakFactAttribute()
    {
        if (!EspeakSpeechEngine.IsInstalled())
            Skip = "espeak-ng is not installed: ./test.sh installs it where it can (apt, as root).";
    }
}
