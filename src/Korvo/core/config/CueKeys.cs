namespace Korvo.Core;

/// <summary>The stored-preference keys of the training cues' switches (on 1, off 0).</summary>
public static class CueKeys
{
    public const string BEEPS = "cueBeeps";
    public const string END_SOUNDS = "cueEndSounds";
    public const string HALF_TIME = "cueHalfTime";
    public const string TEN_SECONDS = "cueTenSeconds";
}
