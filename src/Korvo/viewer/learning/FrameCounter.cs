using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>
/// While the move stands still, which of its frames shows ("Frame 12 / 45", thirtieths of a second, the steps of
/// the Left and Right keys); blank while it plays. The text is made only when the frame changes.
/// </summary>
public sealed class FrameCounter : Component
{
    public const float FRAMES_PER_SECOND = 30f;

    // Set by the scene's assembly.
    public MultipleAnimatorsManager? player;
    public Label? label;

    private int _frame = -1, _frames = -1;

    public int Frame => _frame;
    public int Frames => _frames;

    protected override void LateUpdate()
    {
        if (player is null || label is null) return;
        var length = player.CurrentLength;
        if (player.IsPlaying || length <= 0f)
        {
            if (_frame < 0) return;
            _frame = _frames = -1;
            label.Text = "";
            return;
        }
        var frames = Math.Max(1, (int)MathF.Round(length * FRAMES_PER_SECOND));
        var frame = Math.Clamp((int)MathF.Round(player.CurrentNormalizedTime * frames), 0, frames - 1) + 1;
        if (frame == _frame && frames == _frames) return;
        _frame = frame;
        _frames = frames;
        label.Text = $"Frame {frame} / {frames}";
    }
}
