using Korvo.Engine.Scenes;
using Korvo.Viewer;

namespace Korvo.Core;

/// <summary>
/// Keeps the screen on while a move plays or a workout runs, so that a user following along at a
/// distance is not met by a dark screen; lets the desktop's time-out work again otherwise.
/// </summary>
public sealed class KeepScreenAwake : Component
{
    public const string PLAYING_REASON = "A move is playing";
    public const string WORKOUT_REASON = "A workout is running";

    public AnimatorManagerBase? player;

    protected override void Update()
    {
        // A paused workout waits for the user, who may have walked off: the screen may sleep then.
        if (KorvoState.InsideWorkout) Game.ScreenAwake.Set(KorvoState.Machine.CurrentState != AppStates.WORKOUT_PAUSED, WORKOUT_REASON);
        else Game.ScreenAwake.Set(player is { IsActiveAndEnabled: true, IsPlaying: true } && !Game.IsPaused, PLAYING_REASON);
    }

    protected override void OnDisable() => Game.ScreenAwake.Set(false, "");
}
