namespace Korvo.Core;

/// <summary>The application-wide state. The values leave gaps; <see cref="KorvoState.InsideWorkout"/> relies on their order.</summary>
public enum AppStates
{
    UNSET = 0,

    /// <summary>No workout: idle after a workout ended or was cancelled (the name is spelled so).</summary>
    UNKOWN = 1,

    /// <summary>A workout being prepared; no component changes into it.</summary>
    WORKOUT_PRE_START = 90,
    WORKOUT_STARTED = 100,
    WORKOUT_PAUSED = 105,
    WORKOUT_RESUMED = 106,
    WORKOUT_COMPLETED = 110,
    WORKOUT_STOPPED = 115,
}
