/*
 * Drives a simulated mouse through a TouchRig and checks the touches the engine makes of it. An
 * ordinary press is finger 0, a press with Ctrl or Shift held adds finger 1, and a wheel notch
 * brings in fingers 2 and 3. The tests script keys, pointer and wheel, then read phases and
 * positions from the rig's input, so the order of calls matters: a phase describes the latest
 * frame. xUnit builds a new instance of the class for each test case, so no key or finger carries
 * over through the rig field.
 */
using System.Drawing;
using System.Numerics;
using Korvo.Engine.Gestures;
using Korvo.Engine.Input;
using Korvo.Engine.Tests.Support;

namespace Korvo.Engine.Tests.Input;

public class SimulatedFingerTests
{
    private readonly TouchRig _rig = new();

    /// <summary>
    /// Asserts that the finger exists before reading it, so a missing touch fails with its id and
    /// not as a wrong coordinate.
    /// </summary>
    private Vector2 position(int fingerId)
    {
        Assert.True(_rig.Input.TryGetTouchByFingerId(fingerId, out var touch), $"finger {fingerId} is not on the screen");
        return touch.Position;
    }

    private float distance(int a, int b) => Vector2.Distance(position(a), position(b));

    [Fact]
    public void ACtrlDragMirrorsASecondFingerAroundWhereTheyCameDown()
    {
        _rig.Hold(Key.LeftControl);
        _rig.Press(500, 300);
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Began)], _rig.Touches.Select(t => (t.FingerId, t.Phase)));
        // Finger 1 comes down 200 to the left of the pointer, which puts the mirror centre at
        // (400, 300).
        Assert.Equal(new Vector2(300, 300), position(MouseTouches.SecondFinger));

        // Ctrl only matters at the press.
        _rig.Hold(Key.LeftControl, false);
        _rig.MoveTo(550, 320);
        // Mirrored around the centre: 2 * (400, 300) - (550, 320) = (250, 280), so the delta is
        // the pointer's own with its sign turned.
        Assert.Equal(new Vector2(250, 280), position(1));
        Assert.Equal(new Vector2(-50, -20), _rig.Input.GetTouch(1).DeltaPosition);
        Assert.Equal(TouchPhase.Moved, _rig.Input.GetTouch(1).Phase);

        _rig.MoveTo(450, 300);
        Assert.Equal(100f, distance(0, 1), 3);

        _rig.Release();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], _rig.Touches.Select(t => t.Phase));
        // Ended touches stay listed for the frame of the release, and it takes one more frame to
        // clear them.
        _rig.Frame();
        Assert.Equal(0, _rig.Input.TouchCount);
    }

    [Fact]
    public void AShiftDragMovesBothFingersTogetherAndLettingGoOfShiftMirrorsAgain()
    {
        _rig.Hold(Key.RightShift);
        _rig.Press(500, 300);
        _rig.MoveTo(530, 340);
        Assert.Equal(new Vector2(330, 340), position(1));
        Assert.Equal(_rig.Input.GetTouch(0).DeltaPosition, _rig.Input.GetTouch(1).DeltaPosition);

        _rig.Hold(Key.RightShift, false);
        _rig.MoveTo(580, 340);
        // The Shift drag carried the centre along to (430, 340), so mirroring resumes there: 2 *
        // 430 - 580 = 280. Around the old centre (400, 300) the finger would have jumped to (220,
        // 260).
        Assert.Equal(new Vector2(280, 340), position(1));

        _rig.Frame();
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Stationary], _rig.Touches.Select(t => t.Phase));
    }

    /// <summary>
    /// The distance starts at 200 and scales by 1.1 to the power of the notches: 200 * 1.1 = 220,
    /// 200 * 1.21 = 242, and half a notch gives 200 * 1.0488 = 209.76.
    /// </summary>
    [Theory]
    [InlineData(1f, 220f)]
    [InlineData(-1f, 200f / 1.1f)]
    [InlineData(2f, 242f)]
    [InlineData(0.5f, 209.76f)]  // a touchpad's part of a notch
    public void TheWheelPinchesTwoFingersAroundThePointer(float notches, float expectedDistance)
    {
        _rig.MoveTo(640, 360);
        _rig.Wheel(notches);
        Assert.Equal([(2, TouchPhase.Began), (3, TouchPhase.Began)], _rig.Touches.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(200f, distance(MouseTouches.WheelFingerRight, MouseTouches.WheelFingerLeft), 3);

        var distances = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            _rig.Frame();
            Assert.All(_rig.Touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
            Assert.Equal(new Vector2(640, 360), (position(2) + position(3)) / 2f);
            distances.Add(distance(2, 3));
        }
        Assert.Equal(expectedDistance, distances[^1], 2);
        // Sorting must reproduce the recorded order, reversed for a negative notch, which shows
        // that the distance runs one way without overshooting.
        Assert.Equal(distances.Order().ToArray(), notches > 0 ? distances : distances.AsEnumerable().Reverse().ToList());

        _rig.Frame();
        Assert.All(_rig.Touches, t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        // With the still frame above, the fingers rest for 14 frames and lift on the 15th after
        // their last move.
        _rig.Frame(14);
        Assert.All(_rig.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        _rig.Frame();
        Assert.Equal(0, _rig.Input.TouchCount);
    }

    [Fact]
    public void NotchesDuringThePinchAddUpInOneGesture()
    {
        _rig.MoveTo(640, 360);
        _rig.Wheel(1);
        _rig.Frame();
        // The notch's frame already moves; two more bring the fingers to the new distance.
        _rig.Wheel(1);
        _rig.Frame(2);
        // The second notch multiplies the first one's target of 220 before it is reached, giving
        // 242 with the same two fingers.
        Assert.Equal(242f, distance(2, 3), 2);
        Assert.All(_rig.Touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
    }

    [Fact]
    public void TheWheelOnlyPinchesInsideItsAreaAndNeverWhileTheButtonIsHeld()
    {
        _rig.Input.MouseTouches.WheelPinchArea = new FixedScreenArea(new RectangleF(400, 0, 880, 720));
        _rig.MoveTo(100, 360);
        _rig.Wheel(1);
        Assert.Equal(0, _rig.Input.TouchCount);
        // At x = 100 the pointer is left of the area, which starts at 400, so the notch stays
        // available as an ordinary wheel delta.
        Assert.Equal(1f, _rig.Input.WheelDelta);

        _rig.Press(600, 360);
        _rig.Wheel(1);
        // The pointer is now inside the area, so it is the held button that keeps fingers 2 and 3
        // away.
        Assert.Equal([0], _rig.Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void APressDuringTheWheelPinchLiftsItsFingers()
    {
        _rig.MoveTo(640, 360);
        _rig.Wheel(1);
        _rig.Frame();
        _rig.Press(640, 360);
        Assert.Equal([(0, TouchPhase.Began), (2, TouchPhase.Ended), (3, TouchPhase.Ended)], _rig.Touches.Select(t => (t.FingerId, t.Phase)));
    }
}
