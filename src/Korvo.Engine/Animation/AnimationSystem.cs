/*
 * Holds the enabled animators of one game and evaluates them when the game runs its animation
 * phase. An animator registers in its OnEnable and unregisters in its OnDisable; the first call of
 * Of for a game creates the system and adds it as a frame step.
 */
using System.Runtime.CompilerServices;
using Korvo.Engine.Hosting;

namespace Korvo.Engine.Animation;

/// <summary>Evaluates every live animator in the frame's animation phase, with the scaled frame time.</summary>
public sealed class AnimationSystem : IFrameStep
{
    private static readonly ConditionalWeakTable<Game, AnimationSystem> Systems = new();

    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _snapshot = new();

    private AnimationSystem(Game game) => game.AddStep(FramePhase.Animation, this);

    public static AnimationSystem Of(Game game) => Systems.GetValue(game, static g => new AnimationSystem(g));

    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    public void RunStep(Game game)
    {
        // Evaluation walks a copy, so an animator may register or unregister meanwhile without
        // disturbing the loop.
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        var dt = game.Time.DeltaTime;
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var a = _snapshot[i];
            // One switched off earlier in this step is still in the copy.
            if (!a.IsActiveAndEnabled) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { game.ReportException(e, a); }
        }
    }
}
