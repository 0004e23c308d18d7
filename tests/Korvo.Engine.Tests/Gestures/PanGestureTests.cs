/*
 * Drives a pan recogniser with simulated touches and checks its states and measurements. The rig
 * records each state change, so the tests compare whole sequences as well as the current state. A
 * plain drag is one finger, and holding Shift adds a second that moves along with it. A press must
 * come before the moves, and an ended pan needs one more frame to return to Possible.
 */
using System.Drawing;
using System.Numerics;
using Korvo.Engine.Gestures;
using Korvo.Engine.Input;
using Korvo.Engine.Tests.Support;
using static Korvo.Engine.Gestures.GestureRecognizerState;

namespace Korvo.Engine.Tests.Gestures;

public class PanGestureTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no touches or recorded calls
    /// carry over.
    /// </summary>
    private readonly GestureRig _rig = new();
    private TouchRig Touch => _rig.Touch;

    [Fact]
    public void ATwoFingerPanIgnoresOneFingerAndFollowsAShiftDrag()
    {
        var pan = _rig.Add(new PanGestureRecognizer { MinimumNumberOfTouches = 2, MaximumNumberOfTouches = 2 });
        var deltas = Vector2.Zero;
        pan.StateChanged += p => deltas += ((PanGestureRecognizer)p).Delta;

        Touch.Press(500, 300);
        Touch.MoveTo(700, 400);
        Touch.Release();
        Assert.Empty(_rig.Calls);
        Assert.Equal(Possible, pan.State);

        Touch.Hold(Key.LeftShift);
        Touch.Press(500, 300);
        Touch.MoveTo(530, 300);
        Assert.Equal(Began, pan.State);
        Touch.MoveTo(560, 340);
        Assert.Equal(Changed, pan.State);
        Assert.Equal(new Vector2(60, 40), pan.Translation);
        // The deltas include the one reported with Began: (30, 0) + (30, 40) = (60, 40).
        Assert.Equal(pan.Translation, deltas);
        Assert.Equal(new Vector2(30, 40), pan.Delta);
        // Velocity is the last frame's movement divided by the frame time, not an average over the
        // gesture.
        Assert.Equal(new Vector2(30, 40) / TouchRig.FrameTime, pan.Velocity);
        // The centroid lies 100 pixels left of the pointer at 560, which puts the second finger at
        // x = 360.
        Assert.Equal(new Vector2(460, 340), pan.Centroid);
        Assert.Equal(2, pan.TrackedTouchCount);

        Touch.Release();
        Assert.Equal([Began, Changed, Ended], _rig.StatesOf(pan));
        // Lifting the fingers keeps the last velocity, so a handler of Ended can still read it.
        Assert.Equal(new Vector2(30, 40) / TouchRig.FrameTime, pan.Velocity);
        Touch.Frame();
        Assert.Equal(Possible, pan.State);
    }

    [Fact]
    public void MoreFingersThanTheMaximumFailOnceAndWaitForTheLift()
    {
        var pan = _rig.Add(new PanGestureRecognizer { MaximumNumberOfTouches = 1 });
        Touch.Hold(Key.LeftShift);
        Touch.Press(500, 300);
        Touch.MoveTo(600, 300);
        Touch.Release();
        // Press, move and release with two fingers report one failure, not one per frame. After
        // the lift, a drag with one finger is recognised again.
        Assert.Equal([Failed], _rig.StatesOf(pan));

        Touch.Hold(Key.LeftShift, false);
        Touch.Press(500, 300);
        Touch.MoveTo(600, 300);
        Assert.Equal([Failed, Began], _rig.StatesOf(pan));
    }

    [Theory]
    [InlineData(96f, 15f, true)]
    [InlineData(300f, 15f, false)]  // a tenth of an inch is 30 pixels there
    [InlineData(300f, 31f, true)]
    [InlineData(0f, 9f, false)]     // no density reported: 96 dpi, 9.6 pixels
    public void TheThresholdIsATenthOfAnInchOnThisScreen(float dpi, float move, bool recognised)
    {
        // The same 15 pixel move is enough at 96 dpi but not at 300, so the threshold follows the
        // screen's density.
        Touch.Input.Screen.ReportedDpi = dpi;
        var pan = _rig.Add(new PanGestureRecognizer());
        Touch.Press(500, 300);
        Touch.MoveTo(500 + move, 300);
        Assert.Equal(recognised, pan.IsInProgress);
    }

    [Fact]
    public void OnlyTouchesThatBeginInTheAreaCountAndTheyMayLeaveIt()
    {
        // The area covers x from 400 to 1280. The drag from 100 to 600 starts outside and is
        // ignored even after entering, while the one from 450 to 100 starts inside and counts in
        // full, -350.
        var pan = _rig.Add(new PanGestureRecognizer { Area = new FixedScreenArea(new RectangleF(400, 0, 880, 720)) });
        Touch.Press(100, 300);
        Touch.MoveTo(600, 300);
        Touch.Release();
        Assert.Empty(_rig.Calls);

        Touch.Press(450, 300);
        Touch.MoveTo(100, 300);
        Assert.Equal(Began, pan.State);
        Assert.Equal(new Vector2(-350, 0), pan.Translation);
    }

    [Fact]
    public void LosingFocusCancelsThePan()
    {
        var pan = _rig.Add(new PanGestureRecognizer());
        Touch.Press(500, 300);
        Touch.MoveTo(560, 300);
        Touch.Game.SetFocus(false);
        // The cancellation is checked after a further frame has run without focus.
        Touch.Frame();
        Assert.Equal([Began, Cancelled], _rig.StatesOf(pan));
    }

    [Fact]
    public void DisablingOrRemovingARecogniserInProgressCancelsIt()
    {
        var disabled = _rig.Add(new PanGestureRecognizer());
        var removed = _rig.Add(new PanGestureRecognizer());
        // Lets both pans be in progress during the same drag; declaring it on one of them is
        // enough.
        disabled.AllowSimultaneousRecognition(removed);
        Touch.Press(500, 300);
        Touch.MoveTo(560, 300);

        disabled.Enabled = false;
        Assert.True(_rig.Gestures.Remove(removed));
        // Removal cancels at once, with no frame in between.
        Assert.Equal([Began, Cancelled], _rig.StatesOf(removed));
        // The finger is still down and moving, yet the disabled pan must report nothing after
        // Cancelled.
        Touch.MoveTo(600, 300);
        Assert.Equal([Began, Cancelled], _rig.StatesOf(disabled));
        Assert.Null(removed.Owner);
    }
}
