namespace Korvo.Training;

/// <summary>Where the speech wrapper stands.</summary>
public enum TTS_State
{
    UNKNOWN = 0,
    NOT_READY = 1,
    READY = 2,
    BUSY = 3,
}
