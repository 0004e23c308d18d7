/*
 * Checks that mouse input is also reported as touches. The rig sets pointer, button, wheel and key
 * levels and runs frames, and the tests read the touches of the latest frame. A touch goes through
 * Began, Moved or Stationary and then Ended or Canceled, stays readable for that last frame and is
 * gone in the next. The tests also cover loss of focus and the counting of taps.
 */
using System.Numerics;
using Korvo.Engine.Input;
using Korvo.Engine.Tests.Support;

namespace Korvo.Engine.Tests.Input;

public class MouseTouchTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no held button or earlier tap carries over.
    /// </summary>
    private readonly TouchRig _rig = new();

    [Fact]
    public void APressDragAndReleaseGoesThroughEveryPhaseAsFingerZero()
    {
        // Moving without a button makes no touch. It also brings the pointer to the place of the
        // press, so the first touch starts with a delta of zero.
        _rig.MoveTo(100, 100);
        Assert.Equal(0, _rig.Input.TouchCount);

        _rig.Press(100, 100);
        var began = Assert.Single(_rig.Touches);
        Assert.Equal(new Touch(MouseTouches.MouseFinger, new Vector2(100, 100), Vector2.Zero, 0f, TouchPhase.Began), began);

        _rig.MoveTo(130, 90);
        var moved = _rig.Input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(130, 90), new Vector2(30, -10)), (moved.Phase, moved.Position, moved.DeltaPosition));
        Assert.Equal(TouchRig.FrameTime, moved.DeltaTime);

        _rig.Frame();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (_rig.Input.GetTouch(0).Phase, _rig.Input.GetTouch(0).DeltaPosition));

        // Sets the position without running a frame, so the last 10 pixels and the release arrive
        // together, and the Ended touch must still carry that movement.
        _rig.Input.SetPointerPosition(new Vector2(140, 90));
        _rig.Release();
        var ended = Assert.Single(_rig.Touches);
        Assert.Equal((0, TouchPhase.Ended, new Vector2(140, 90), new Vector2(10, 0)), (ended.FingerId, ended.Phase, ended.Position, ended.DeltaPosition));

        _rig.Frame();
        Assert.Equal(0, _rig.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Input.GetTouch(0));
    }

    [Fact]
    public void ThePointerApiStillReportsWhatTheTouchesAreMadeOf()
    {
        _rig.MoveTo(10, 10);
        _rig.Press(40, 50);
        Assert.True(_rig.Input.GetPointerButtonDown(PointerButton.Primary));
        // The press itself moves the pointer from (10, 10) to (40, 50) within its frame, hence the
        // delta of (30, 40).
        Assert.Equal(new Vector2(30, 40), _rig.Input.PointerDelta);
        Assert.True(_rig.Input.TryGetTouchByFingerId(0, out var touch));
        Assert.Equal(_rig.Input.PointerPosition, touch.Position);
        Assert.False(_rig.Input.TryGetTouchByFingerId(1, out _));
    }

    [Fact]
    public void LosingFocusCancelsEveryTouchAndAHeldButtonMustBePressedAgain()
    {
        // Ctrl adds a second finger to the press, so the loss of focus has two touches to cancel,
        // 0 and 1.
        _rig.Hold(Key.LeftControl);
        _rig.Press(400, 300);
        _rig.MoveTo(420, 300);

        _rig.Game.SetFocus(false);
        // The host still sees the button held, as when the user keeps it down across the switch.
        _rig.Input.SetPointerButton(PointerButton.Primary, true);
        _rig.Frame();
        Assert.Equal([(0, TouchPhase.Canceled), (1, TouchPhase.Canceled)], _rig.Touches.Select(t => (t.FingerId, t.Phase)));

        _rig.Game.SetFocus(true);
        // The button still counts as held, but a move must not revive the touch: it takes a
        // release and a new press to begin another.
        _rig.MoveTo(450, 300);
        Assert.Equal(0, _rig.Input.TouchCount);

        _rig.Release();
        Assert.Equal(0, _rig.Input.TouchCount);
        _rig.Press(450, 300);
        // The filter picks finger 0, so the check holds whether or not a second finger is present.
        Assert.Equal(TouchPhase.Began, Assert.Single(_rig.Touches, t => t.FingerId == 0).Phase);
    }

    [Fact]
    public void LosingFocusCancelsTheWheelPinch()
    {
        _rig.MoveTo(400, 300);
        _rig.Wheel(1);
        _rig.Game.SetFocus(false);
        _rig.Frame();
        Assert.All(_rig.Touches, t => Assert.Equal(TouchPhase.Canceled, t.Phase));
        // Assert.All passes on an empty list, so this count is what proves that both wheel fingers
        // were there to be cancelled.
        Assert.Equal(2, _rig.Input.TouchCount);
        _rig.Frame();
        Assert.Equal(0, _rig.Input.TouchCount);
    }

    /// <summary>
    /// A second tap counts up only when it is near the first in both time and place. The last two
    /// rows each break one condition, and the count starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 2)]   // a quick second tap on the same spot
    [InlineData(40, 0f, 1)]  // too late
    [InlineData(5, 40f, 1)]  // too far away
    public void QuickTapsOnOneSpotCountUp(int framesBetween, float offset, int expected)
    {
        _rig.Press(200, 200);
        _rig.Release();
        _rig.Frame(framesBetween);
        _rig.Press(200 + offset, 200);
        Assert.Equal(expected, _rig.Input.GetTouch(0).TapCount);
    }

    [Fact]
    public void ADragIsNotATapForTheNextPress()
    {
        _rig.Press(200, 200);
        // The pointer goes 60 pixels away and comes back, so press and release lie on the same
        // spot. Comparing those two alone would take the drag for a tap and give 2.
        _rig.MoveTo(260, 200);
        _rig.MoveTo(200, 200);
        _rig.Release();
        _rig.Press(200, 200);
        Assert.Equal(1, _rig.Input.GetTouch(0).TapCount);
    }
}
