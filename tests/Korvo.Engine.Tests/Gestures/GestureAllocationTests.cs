/*
 * Measures that touch input and gesture recognition allocate no memory once running. Three
 * recognisers share one rig, and everyGesture drives them through drags, modifier keys and the
 * wheel.
 */
using Korvo.Engine.Gestures;
using Korvo.Engine.Input;
using Korvo.Engine.Tests.Support;

namespace Korvo.Engine.Tests.Gestures;

public class GestureAllocationTests
{
    [Fact]
    public void TouchesAndGesturesAllocateNothingPerFrame()
    {
        var rig = new GestureRig();
        var pinch = new PinchGestureRecognizer();
        var pan = new PanGestureRecognizer { MinimumNumberOfTouches = 2, MaximumNumberOfTouches = 2 };
        var rotate = new PanGestureRecognizer { MaximumNumberOfTouches = 1 };
        var calls = 0;
        pinch.StateChanged += _ => calls++;
        pan.StateChanged += _ => calls++;
        rotate.StateChanged += _ => calls++;
        rig.Gestures.Add(pinch);
        rig.Gestures.Add(pan);
        rig.Gestures.Add(rotate);
        pan.AllowSimultaneousRecognition(pinch);
        // A first run before measuring keeps one-time allocations, such as growing lists and
        // compiling methods, out of the count.
        everyGesture(rig.Touch);

        Assert.Equal(0, SteadyAllocation.Bytes(() => everyGesture(rig.Touch)));
        // Zero bytes would prove little if no gesture had been recognised, so the callbacks must
        // have run.
        Assert.True(calls > 10);
    }

    private static void everyGesture(TouchRig touch)
    {
        touch.Press(300, 300);
        touch.MoveTo(400, 300);
        touch.Release();
        touch.Hold(Key.LeftControl);
        touch.Press(500, 300);
        touch.MoveTo(560, 300);
        // Shift joins Ctrl in mid-drag, and both are let go before the touch is released.
        touch.Hold(Key.LeftShift);
        touch.MoveTo(560, 360);
        touch.Hold(Key.LeftShift, false);
        touch.Hold(Key.LeftControl, false);
        touch.Release();
        touch.MoveTo(640, 360);
        touch.Wheel(1);
        touch.Wheel(-2);
        touch.FrameUntilNoTouches();
    }
}
