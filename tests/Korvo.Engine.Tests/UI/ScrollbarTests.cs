/*
 * Drives a scrollbar through a simulated pointer and checks how its value, size and handle
 * position fit together. Each test gets a fresh rig from bar, which runs one frame so that the
 * layout is in place before anything is pressed. Screen y grows downwards.
 */
using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class ScrollbarTests
{
    // A vertical bar 400 units high at the centre (pixels 340..740), its handle a quarter of it.
    private static (UIRig Rig, Scrollbar Bar, RectTransform Handle) bar(SliderDirection direction)
    {
        var rig = new UIRig();
        var background = rig.Panel("bar", Vector2.Zero, new Vector2(30f, 400f));
        var area = background.RectTransform.CreateChild("area");
        area.Stretch();
        var handle = rig.Panel("handle", Vector2.Zero, Vector2.Zero, area).RectTransform;
        // With no size of its own, the handle spans exactly the anchors the scrollbar gives it.
        handle.SizeDelta = Vector2.Zero;
        var scrollbar = background.RectTransform.Add<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.Direction = direction;
        scrollbar.Size = 0.25f;
        rig.Step();
        return (rig, scrollbar, handle);
    }

    [Fact]
    public void The_handle_covers_its_size_at_its_value()
    {
        var (rig, scrollbar, handle) = bar(SliderDirection.BottomToTop);
        scrollbar.Value = 1f;

        // Size 0.25 at value 1 takes the last quarter of the bar, which bottom to top means pixels
        // 340 to 440.
        Assert.Equal(0.75f, handle.AnchorMin.Y, 0.0001f);
        Assert.Equal(1f, handle.AnchorMax.Y, 0.0001f);
        Assert.Equal(340f, handle.ScreenRect.Y, 0.01f);
        Assert.Equal(100f, handle.ScreenRect.Height, 0.01f);
        _ = rig;
    }

    [Fact]
    public void Dragging_the_handle_moves_the_value_by_the_distance_over_the_free_length()
    {
        var (rig, scrollbar, handle) = bar(SliderDirection.TopToBottom);
        var values = new List<float>();
        scrollbar.OnValueChanged.AddListener(values.Add);
        var grip = UIRig.CentreOf(handle);
        Assert.Equal(390f, grip.Y, 0.01f);

        // The free length is 300 units: 150 down is half of it.
        rig.Press(grip);
        rig.DragTo(grip + new Vector2(0f, 150f), frames: 3);
        rig.Release();

        Assert.Equal(0.5f, scrollbar.Value, 0.001f);
        Assert.Equal(0.5f, values[^1], 0.001f);
    }

    [Fact]
    public void A_press_beside_the_handle_pages_towards_it()
    {
        var (rig, scrollbar, _) = bar(SliderDirection.TopToBottom);

        // The handle starts at 340..440, so 700 lies past it and one click adds a page of 0.25. It
        // then covers 415..515, and 350 lies before it, which pages back to 0.
        rig.Click(new Vector2(960f, 700f));
        Assert.Equal(0.25f, scrollbar.Value, 0.001f);
        rig.Click(new Vector2(960f, 350f));
        Assert.Equal(0f, scrollbar.Value, 0.001f);
    }

    [Fact]
    public void Steps_snap_the_value()
    {
        var (_, scrollbar, _) = bar(SliderDirection.LeftToRight);
        // Five steps stop at 0, 0.25, 0.5, 0.75 and 1.
        scrollbar.NumberOfSteps = 5;
        scrollbar.Value = 0.3f;
        Assert.Equal(0.25f, scrollbar.Value, 0.0001f);
    }
}
