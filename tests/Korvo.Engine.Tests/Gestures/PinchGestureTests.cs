/*
 * Drives a pinch recogniser with simulated touches, by dragging with Ctrl held or by turning the
 * wheel. Ctrl adds a second finger that mirrors the pointer, so the centre stays put while the
 * distance changes. The tests check the resulting scale, the order of state changes and the
 * cancellation on lost focus.
 */
using System.Numerics;
using Korvo.Engine.Gestures;
using Korvo.Engine.Input;
using Korvo.Engine.Tests.Support;
using static Korvo.Engine.Gestures.GestureRecognizerState;

namespace Korvo.Engine.Tests.Gestures;

public class PinchGestureTests
{
    private readonly GestureRig _rig = new();
    private TouchRig Touch => _rig.Touch;

    /// <summary>
    /// The fingers start 200 pixels apart and both move, so 50 pixels of drag give 300 / 200 = 1.5,
    /// and -50 gives 100 / 200 = 0.5. The speed acts as an exponent: 1.5 squared is 2.25.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f, 1.5f)]
    [InlineData(-50f, 1f, 0.5f)]
    [InlineData(50f, 2f, 2.25f)]
    public void ACtrlDragPinchesByTheRatioOfTheFingersDistance(float move, float speed, float expectedScale)
    {
        var pinch = _rig.Add(new PinchGestureRecognizer { ScaleSpeed = speed });
        var product = 1f;
        // A handler that only multiplies up the steps must arrive at the same total as Scale.
        pinch.StateChanged += p => product *= ((PinchGestureRecognizer)p).ScaleMultiplier;

        Touch.Hold(Key.LeftControl);
        Touch.Press(500, 300);
        for (var i = 1; i <= 5; i++) Touch.MoveTo(500 + move * i / 5f, 300);

        Assert.Equal(Changed, pinch.State);
        Assert.Equal(expectedScale, pinch.Scale, 4);
        Assert.Equal(expectedScale, product, 4);
        Assert.Equal(200f + 2f * move, pinch.Distance, 3);
        // Covers only the last of the five equal moves: 20 pixels for a drag of 50.
        Assert.Equal(2f * move / 5f, pinch.DistanceDelta, 3);
        Assert.Equal(new Vector2(400, 300), pinch.Centroid);
    }

    /// <summary>
    /// Notches multiply: three give 1.1 × 1.1 × 1.1 = 1.331, and one backwards divides by 1.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.1f)]
    [InlineData(-1f, 1f / 1.1f)]
    [InlineData(3f, 1.331f)]
    public void EachWheelNotchScalesByTheWheelStep(float notches, float expectedScale)
    {
        var pinch = _rig.Add(new PinchGestureRecognizer());
        Touch.MoveTo(640, 360);
        Touch.Wheel(notches);
        // The wheel's pinch is played out by touches over several frames, so it has to run to its
        // end before Ended can be checked.
        Touch.FrameUntilNoTouches();

        var states = _rig.StatesOf(pinch);
        Assert.Equal((Began, Ended), (states[0], states[^1]));
        Assert.All(states[1..^1], s => Assert.Equal(Changed, s));
        Assert.Equal(expectedScale, pinch.Scale, 4);
    }

    [Fact]
    public void StateCallbacksComeInTheOrderOfTheGesture()
    {
        var pinch = _rig.Add(new PinchGestureRecognizer());
        Touch.Hold(Key.LeftControl);
        Touch.Press(500, 300);
        Touch.MoveTo(510, 300);
        Touch.MoveTo(520, 300);
        // A frame without movement reports nothing, which is why only two Changed follow for the
        // moves to 520 and 530.
        Touch.Frame();
        Touch.MoveTo(530, 300);
        Touch.Release();
        Touch.Frame();

        Assert.Equal([Began, Changed, Changed, Ended], _rig.StatesOf(pinch));
        Assert.Equal(Possible, pinch.State);
    }

    [Fact]
    public void OneFingerNeverPinchesAndLosingFocusCancels()
    {
        var pinch = _rig.Add(new PinchGestureRecognizer());
        Touch.Press(500, 300);
        Touch.MoveTo(700, 300);
        Touch.Release();
        Assert.Empty(_rig.Calls);

        Touch.Hold(Key.LeftControl);
        Touch.Press(500, 300);
        Touch.MoveTo(560, 300);
        Touch.Game.SetFocus(false);
        Touch.Frame();
        Assert.Equal([Began, Cancelled], _rig.StatesOf(pinch));
        // A neutral multiplier of 1 means a handler that applies it on Cancelled changes nothing.
        Assert.Equal(1f, pinch.ScaleMultiplier);
    }
}
