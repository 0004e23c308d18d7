namespace Korvo.Engine.Hosting;

/// <summary>The places in the frame where subsystems (animation, tweens, layout, drawing) plug their work.</summary>
public enum FramePhase
{
    /// <summary>After the clock and the pending starts, before the per-frame steps: input becomes events (pointer events of the user interface).</summary>
    Events,

    /// <summary>After routines, before the after-animation steps.</summary>
    Animation,
    Tweens,
    Layout,
    Draw3D,
    DrawUI,
}

/// <summary>Work run once per frame in a phase.</summary>
public interface IFrameStep
{
    void RunStep(Game game);
}
