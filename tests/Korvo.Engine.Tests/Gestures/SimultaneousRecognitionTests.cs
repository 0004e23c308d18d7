/*
 * Checks which gesture recognisers may act on the same touches. The rig plays scripted pointer and
 * key input, and the tests compare the states a recogniser went through with the expected history.
 * The first two tests run the same pinchThenPan script and differ in whether the pan was allowed
 * beside the pinch. The other two cover a state callback that throws and a recogniser that is
 * added twice.
 */
using System.Numerics;
using Korvo.Engine.Gestures;
using Korvo.Engine.Input;
using Korvo.Engine.Tests.Support;
using static Korvo.Engine.Gestures.GestureRecognizerState;

namespace Korvo.Engine.Tests.Gestures;

public class SimultaneousRecognitionTests
{
    private readonly GestureRig _rig = new();
    private TouchRig Touch => _rig.Touch;

    /// <summary>Pinches with Ctrl, then pans the same two fingers with Shift.</summary>
    private void pinchThenPan()
    {
        // The order matters: the sideways move under Ctrl lets the pinch begin first, so the Shift
        // moves from y 300 to 380 reach touches that the pinch already holds.
        Touch.Hold(Key.LeftControl);
        Touch.Press(500, 300);
        Touch.MoveTo(540, 300);
        Touch.Hold(Key.LeftShift);
        Touch.MoveTo(540, 340);
        Touch.MoveTo(540, 380);
    }

    [Fact]
    public void ByDefaultOneGestureHoldsTheTouches()
    {
        var pinch = _rig.Add(new PinchGestureRecognizer());
        var pan = _rig.Add(new PanGestureRecognizer { MinimumNumberOfTouches = 2, MaximumNumberOfTouches = 2 });
        pinchThenPan();

        // Failed is the pan's whole history: it never began, because the pinch was already under
        // way and neither recogniser allowed the other.
        Assert.Equal([Failed], _rig.StatesOf(pan));
        Assert.Equal(Began, pinch.State);

        // Fingers a recogniser failed with stay lost to it, even after the pinch is over.
        Touch.Hold(Key.LeftControl, false);
        Touch.MoveTo(540, 420);
        Assert.Equal([Failed], _rig.StatesOf(pan));
        Assert.True(pinch.IsInProgress);

        // New fingers pan.
        Touch.Release();
        Touch.Press(500, 300);
        Touch.MoveTo(500, 340);
        Assert.Equal([Failed, Began], _rig.StatesOf(pan));
    }

    [Fact]
    public void AllowedRecognisersRunSideBySide()
    {
        var pinch = _rig.Add(new PinchGestureRecognizer());
        var pan = _rig.Add(new PanGestureRecognizer { MinimumNumberOfTouches = 2, MaximumNumberOfTouches = 2 });
        // The permission is given on the pan but asked of the pinch on the next line, so one call
        // counts in both directions.
        pan.AllowSimultaneousRecognition(pinch);
        Assert.True(pinch.CanRecognizeSimultaneouslyWith(pan));
        pinchThenPan();

        Assert.True(pinch.IsInProgress);
        Assert.Equal([Began, Changed], _rig.StatesOf(pan));
        // The 80 is the way from y 300 to 380 under Shift; the earlier 40 in x belongs to the
        // pinch and does not show up here.
        Assert.Equal(new Vector2(0, 80), pan.Translation);
        Assert.Equal(280f, pinch.Distance, 3);

        pan.DisallowSimultaneousRecognition(pinch);
        Assert.False(pinch.CanRecognizeSimultaneouslyWith(pan));
    }

    [Fact]
    public void AFailingCallbackIsReportedAndTheOthersGoOn()
    {
        var errors = new List<string>();
        Touch.Game.ErrorSink = (message, _) => errors.Add(message);
        var throwing = _rig.Add(new PanGestureRecognizer());
        throwing.StateChanged += _ => throw new InvalidOperationException("boom");
        var other = _rig.Add(new PanGestureRecognizer());
        // Without this permission the first pan would shut the second one out, and the test could
        // not tell that from damage done by the exception.
        other.AllowSimultaneousRecognition(throwing);

        Touch.Press(500, 300);
        Touch.MoveTo(560, 300);

        Assert.Equal(["A PanGestureRecognizer state callback failed."], errors);
        Assert.Equal(Began, throwing.State);
        Assert.Equal([Began], _rig.StatesOf(other));
    }

    [Fact]
    public void ARecogniserBelongsToOneSystem()
    {
        var pan = _rig.Add(new PanGestureRecognizer());
        // Adding to the same system again changes nothing, while a second system refuses a
        // recogniser that already has an owner.
        _rig.Gestures.Add(pan);
        Assert.Single(_rig.Gestures.Recognizers);
        Assert.Throws<InvalidOperationException>(() => new GestureSystem(Touch.Game).Add(pan));
    }
}
