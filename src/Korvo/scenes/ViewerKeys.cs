using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;

namespace Korvo.Scenes;

/// <summary>
/// The viewer's keyboard: Space plays and pauses, Left and Right step through the move (pausing it; held,
/// they repeat), Up and Down change the speed, M mirrors the view for a southpaw stance, F switches full screen,
/// R turns, tilts, zooms and pans back to the move's own view, [ and ] set the start and end of a part of the
/// move to repeat and \ clears it, S shows the move beside its mirror. Minus and Equal change the speed too, for screens
/// where the arrows move a list's focus.
/// </summary>
public sealed class ViewerKeys(ViewerHandles viewer) : Component
{
    private UserSettings? _settings;
    private const float STEP_SECONDS = 1f / 30f;
    private const float REPEAT_DELAY = 0.35f;
    private const float REPEAT_INTERVAL = 0.05f;

    private float _heldFor;
    private float _sinceStep;

    /// <summary>Up and Down change the speed (off where they move the menu's focus).</summary>
    public bool SpeedOnArrows { get; init; } = true;

    /// <summary>While true (text is being typed elsewhere), the letter keys are not the viewer's.</summary>
    public Func<bool>? Suspended { get; init; }

    public void Construct(UserSettings settings) => _settings = settings;

    protected override void Update()
    {
        // A running workout owns the figure and the keys (Space pauses it).
        var input = Game.Input;
        // Ctrl with a letter is a shortcut of the window (Ctrl+F searches), not a viewer key.
        if (Core.KorvoState.InsideWorkout || Suspended?.Invoke() == true || input.ControlHeld) return;
        if (input.GetKeyDown(Key.Space)) viewer.PlayButton.OnButtonClicked();
        if (input.GetKeyDown(Key.Equal) || (SpeedOnArrows && input.GetKeyDown(Key.Up))) viewer.SelectSpeed(viewer.SpeedIndex + 1);
        if (input.GetKeyDown(Key.Minus) || (SpeedOnArrows && input.GetKeyDown(Key.Down))) viewer.SelectSpeed(viewer.SpeedIndex - 1);
        if (input.GetKeyDown(Key.M)) mirror();
        if (input.GetKeyDown(Key.F)) viewer.Maximize.GoFullScreen(!viewer.Maximize.FullScreen, logToAnalytics: true);
        if (input.GetKeyDown(Key.R)) viewer.ResetView();
        if (input.GetKeyDown(Key.S)) viewer.SideBySideToggle.IsOn = !viewer.SideBySideToggle.IsOn;
        if (viewer.Player.currentAnimationNameHash != 0)
        {
            var loop = viewer.Player.Loop;
            if (input.GetKeyDown(Key.LeftBracket)) loop.SetA(viewer.Player.CurrentNormalizedTime);
            if (input.GetKeyDown(Key.RightBracket)) loop.SetB(viewer.Player.CurrentNormalizedTime);
            if (input.GetKeyDown(Key.Backslash)) loop.Clear();
        }
        var direction = (input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.Left) ? 1 : 0);
        stepWhileHeld(direction, input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right));
    }

    /// <summary>The setting tells its listeners (the move player) itself.</summary>
    private void mirror()
    {
        if (_settings is { } settings) settings.Southpaw.Value = !settings.Southpaw.Value;
    }

    /// <summary>One step at the press, then steps at a steady rate while the key is held.</summary>
    private void stepWhileHeld(int direction, bool pressed)
    {
        if (direction == 0)
        {
            _heldFor = 0f;
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (pressed)
        {
            _heldFor = 0f;
            _sinceStep = 0f;
            step(direction);
            return;
        }
        _heldFor += dt;
        if (_heldFor < REPEAT_DELAY) return;
        _sinceStep += dt;
        while (_sinceStep >= REPEAT_INTERVAL)
        {
            _sinceStep -= REPEAT_INTERVAL;
            step(direction);
        }
    }

    /// <summary>Pauses (scrubbing works only on a still animation) and moves a thirtieth of a second.</summary>
    private void step(int direction)
    {
        var player = viewer.Player;
        if (player.currentAnimationNameHash == 0) return;
        if (player.IsPlaying) player.IsPlaying = false;
        var length = clipLength();
        if (length <= 0f) return;
        viewer.SeekSlider.NormalizedValue += direction * STEP_SECONDS / length;
    }

    private float clipLength()
    {
        foreach (var r in viewer.Player.controlledAnimators)
            if (r.IsActive && r.modelAnimator is { } a) return a.GetCurrentAnimatorStateInfo(0).Length;
        return 0f;
    }
}
