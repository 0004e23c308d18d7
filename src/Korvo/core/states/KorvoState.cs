namespace Korvo.Core;

/// <summary>The one application state machine, for the life of the process.</summary>
public static class KorvoState
{
    private static AppStateMachine _machine = new();

    public static AppStateMachine Machine => _machine;

    /// <summary>A workout is running, paused or resumed.</summary>
    public static bool InsideWorkout => _machine.CurrentState is >= AppStates.WORKOUT_STARTED and < AppStates.WORKOUT_COMPLETED;

    internal static void Reset() => _machine = new AppStateMachine();
}
