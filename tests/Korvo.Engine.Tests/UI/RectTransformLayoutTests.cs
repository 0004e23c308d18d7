/*
 * Checks the arithmetic that turns anchors, pivot, position and size into window pixels, and the
 * canvas scale it depends on. Interface coordinates are in canvas units with y pointing up, while
 * screen rectangles are in pixels with y pointing down from the top edge. Tests build objects with
 * UIRig, change them and read the rectangles, often without stepping a frame, so a changed
 * property has to show at the next read. The last tests cover what other code relies on: the
 * IScreenArea view of an object and clicks made by a script.
 */
using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class RectTransformLayoutTests
{
    // Anchors, pivot, anchored position and size delta → the pixel rectangle, at three window sizes: the reference
    // size, the same shape smaller (scale 2/3), and a taller window (scale 2/3, the canvas grows to 1536 units high).
    [Theory]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 1920, 1080, 860f, 490f, 200f, 100f)]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 1280, 720, 573.333f, 326.667f, 133.333f, 66.667f)]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 1280, 1024, 573.333f, 478.667f, 133.333f, 66.667f)]
    [InlineData("stretched with margins", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -50f, 1920, 1080, 50f, 25f, 1820f, 1030f)]
    [InlineData("stretched with margins", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -50f, 1280, 1024, 33.333f, 16.667f, 1213.333f, 990.667f)]
    [InlineData("top left", 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 300f, 80f, 1920, 1080, 20f, 30f, 300f, 80f)]
    [InlineData("top left", 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 300f, 80f, 1280, 1024, 13.333f, 20f, 200f, 53.333f)]
    [InlineData("bottom right", 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 100f, 1920, 1080, 1810f, 970f, 100f, 100f)]
    [InlineData("bottom right", 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 100f, 1280, 1024, 1206.667f, 950.667f, 66.667f, 66.667f)]
    [InlineData("top strip", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 100f, 1280, 1024, 0f, 0f, 1280f, 66.667f)]
    [InlineData("pivot off centre", 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 10f, 20f, 100f, 50f, 1920, 1080, 970f, 470f, 100f, 50f)]
    [InlineData("left third", 0f, 0f, 0.33f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1920, 1080, 0f, 0f, 633.6f, 1080f)]
    public void Anchors_and_pivot_place_the_rectangle_in_window_pixels(string name,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float x, float y, float w, float h,
        int windowWidth, int windowHeight, float left, float top, float width, float height)
    {
        var rig = new UIRig(windowWidth, windowHeight);
        var rt = rig.Root.CreateChild(name);
        // Anchors are fractions of the parent, counted from its bottom left. "left third" has no
        // size of its own and gets its width from them alone: 0.33 × 1920 = 633.6.
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        // Places the pivot relative to the anchor. For "bottom right" at 1920 × 1080 the pivot
        // corner lands at x 1910 and 10 above the bottom, so the 100-unit box has its left at 1810
        // and its top at 970.
        rt.AnchoredPosition = new Vector2(x, y);
        // Added to the span between the anchors, so a negative value means margins: stretched over
        // 1920 units, -100 gives 1820. At 1280 × 1024 that is 1820 × 2/3 = 1213.333 pixels.
        rt.SizeDelta = new Vector2(w, h);

        Assert.True(rt.TryGetScreenRect(out var rect));
        Assert.Equal(left, rect.X, 0.01f);
        Assert.Equal(top, rect.Y, 0.01f);
        Assert.Equal(width, rect.Width, 0.01f);
        Assert.Equal(height, rect.Height, 0.01f);
    }

    [Fact]
    public void A_resized_window_re_lays_the_tree_from_the_canvas_down()
    {
        var rig = new UIRig();
        var panel = rig.Box("panel", Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        // Moves only the left edge inwards; the right edge stays on the canvas edge, where the
        // child is anchored.
        panel.OffsetMin = new Vector2(100f, 0f);
        // Anchor and pivot are both the top right corner, so the child's right edge is 10 units
        // inside the panel's: 1920 - 10 - 50 = 1860.
        var child = rig.Box("child", new Vector2(-10f, -10f), new Vector2(50f, 50f), panel, anchor: new Vector2(1f, 1f), pivot: new Vector2(1f, 1f));
        rig.Step();
        Assert.Equal(new System.Drawing.RectangleF(1860, 10, 50, 50), child.ScreenRect);

        rig.Resize(2400, 1080);

        // Expand: the height still matches, the canvas is now 2400 units wide and the panel stretches with it.
        Assert.Equal(2400f, rig.Canvas.Size.X, 0.01f);
        // The child keeps its distance from the right edge: 2400 - 10 - 50 = 2340. The panel above
        // it is 2400 - 100 = 2300 wide.
        Assert.Equal(new System.Drawing.RectangleF(2340, 10, 50, 50), child.ScreenRect);
        Assert.Equal(2300f, panel.Rect.Width, 0.01f);
    }

    [Theory]
    [InlineData(CanvasScaleMode.Expand, 0f, 1280, 1024, 0.6667f)]
    [InlineData(CanvasScaleMode.Shrink, 0f, 1280, 1024, 0.9481f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0f, 1280, 1024, 0.6667f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 1280, 1024, 0.9481f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1280, 1024, 0.7950f)]
    [InlineData(CanvasScaleMode.Expand, 0f, 3840, 2160, 2f)]
    public void The_scale_mode_picks_pixels_per_unit(CanvasScaleMode mode, float match, int width, int height, float scale)
    {
        var rig = new UIRig(width, height);
        rig.Canvas.ScaleMode = mode;
        // Against the 1920 × 1080 reference, a 1280 × 1024 window has the ratios 0.6667 for width
        // and 0.9481 for height. Expand takes the smaller, Shrink the larger, and a match of 0 or
        // 1 picks width or height.
        rig.Canvas.MatchWidthOrHeight = match;

        // A match of 0.5 blends the ratios by multiplying, not by averaging: √(0.6667 × 0.9481) =
        // 0.7950, where the plain average would be 0.8074.
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 0.001f);
        // The tolerance is wider because the expected scale is rounded to four digits: 1280 /
        // 0.6667 gives 1919.9 instead of 1920.
        Assert.Equal(width / scale, rig.Canvas.Size.X, 0.1f);
    }

    [Fact]
    public void Local_scale_scales_an_object_and_its_children_around_its_pivot()
    {
        var rig = new UIRig();
        var parent = rig.Box("parent", Vector2.Zero, new Vector2(200f, 100f));
        var child = rig.Box("child", new Vector2(50f, 0f), new Vector2(20f, 20f), parent);

        parent.LocalScale = new Vector2(2f, 2f);

        // The centre stays at (960, 540) while the size doubles, so the left edge moves from 860
        // to 760.
        Assert.Equal(new System.Drawing.RectangleF(760, 440, 400, 200), parent.ScreenRect);
        // The child sits 50 units right of the parent's centre: 100 pixels at scale 2, and is twice its size.
        Assert.Equal(new System.Drawing.RectangleF(1040, 520, 40, 40), child.ScreenRect);
        Assert.Equal(new Vector2(2f, 2f), child.WorldScale);
    }

    [Fact]
    public void Moving_an_object_under_another_parent_moves_its_scene_object_and_re_lays_it()
    {
        var rig = new UIRig();
        var left = rig.Box("left", new Vector2(-500f, 0f), new Vector2(200f, 200f));
        var right = rig.Box("right", new Vector2(500f, 0f), new Vector2(200f, 200f));
        var item = rig.Box("item", Vector2.Zero, new Vector2(10f, 10f), left);
        // The left box is centred at 960 - 500 = 460, and the item is 10 wide.
        Assert.Equal(455f, item.ScreenRect.X, 0.01f);

        // The anchored position is kept, not the place on the screen, so the item jumps to the
        // centre of its new parent: 1460 - 5 = 1455.
        item.SetParent(right);

        // The scene tree and the interface tree must agree on the parent after the move.
        Assert.Same(right.SceneObject, item.SceneObject.Parent);
        Assert.Same(right, item.Parent);
        Assert.Equal(1455f, item.ScreenRect.X, 0.01f);
    }

    [Fact]
    public void Local_position_and_offsets_translate_to_anchored_position_and_size()
    {
        var rig = new UIRig();
        var rt = rig.Box("box", new Vector2(10f, 20f), new Vector2(100f, 50f), anchor: new Vector2(0f, 0f));

        // The local position is measured from the centre of the canvas, the anchored one from the
        // anchor in its bottom left corner at (-960, -540).
        Assert.Equal(new Vector2(-950f, -520f), rt.LocalPosition);
        rt.LocalPosition = new Vector2(-900f, -500f);
        Assert.Equal(new Vector2(60f, 40f), rt.AnchoredPosition);

        // Moves the top right corner and leaves the bottom left one at (10, 15), so the size
        // becomes (200 - 10, 100 - 15) and the anchored position shifts with it.
        rt.OffsetMax = new Vector2(200f, 100f);
        Assert.Equal(new Vector2(190f, 85f), rt.SizeDelta);
        // The rectangle is relative to the pivot; with a centred pivot it starts at minus half the
        // size.
        Assert.Equal(new UIRect(-95f, -42.5f, 190f, 85f), rt.Rect);
    }

    [Fact]
    public void The_screen_area_is_the_pixel_rectangle_of_an_active_object_under_an_enabled_canvas()
    {
        var rig = new UIRig(1280, 720);
        var rt = rig.Box("box", new Vector2(0f, 0f), new Vector2(300f, 150f));
        Korvo.Engine.Scenes.IScreenArea area = rt;

        Assert.True(area.TryGetScreenRect(out var rect));
        // The scale is 2/3, so 300 × 150 units make 200 × 100 pixels around (640, 360).
        Assert.Equal(new System.Drawing.RectangleF(540, 310, 200, 100), rect);

        rt.SceneObject.SetActive(false);
        Assert.False(area.TryGetScreenRect(out _));
        // Switched on again so that the next failure can only come from the disabled canvas.
        rt.SceneObject.SetActive(true);
        rig.Canvas.Enabled = false;
        Assert.False(area.TryGetScreenRect(out _));

        // Created without a parent, so there is no canvas to turn its units into pixels.
        var loose = rig.Game.CreateUIObject("loose");
        Assert.False(loose.TryGetScreenRect(out _));
    }

    [Fact]
    public void A_script_clicks_an_interface_object_at_its_centre()
    {
        var rig = new UIRig(1280, 720);
        var clicks = 0;
        rig.Button("OK_Button", new Vector2(300f, -200f), new Vector2(120f, 60f), onClick: () => clicks++);
        // The script knows only the object's name. At this window size the runner has to work out
        // the centre in pixels, about (840, 493), for the click to hit.
        var runner = new Korvo.Engine.Scripting.ScriptRunner([new Korvo.Engine.Scripting.ScriptStep.Click(1, "OK_Button")], "test", _ => { });

        // The frame limit keeps the test from running on if the script does not finish.
        var exit = rig.Host.Run(runner, maxFrames: 10);

        Assert.Equal(0, exit);
        Assert.Equal(1, clicks);
    }
}
