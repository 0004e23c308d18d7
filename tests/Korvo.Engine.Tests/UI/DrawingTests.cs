/*
 * Checks what the interface hands to the renderer: the order, kind, colour, bounds and clip of the
 * draw commands. A test sets up panels on a UIRig, steps a frame and reads Renderer.Commands,
 * which then holds the calls of that latest frame. The last test instead raycasts against a
 * circular image.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void Canvases_draw_in_sort_order_and_a_switched_off_canvas_draws_nothing()
    {
        var rig = new UIRig();
        var top = rig.Game.CreateCanvas("top", sortOrder: 10);
        // The red panel is made before the blue one but expected after it, so creation order
        // cannot explain the result.
        rig.Panel("over", Vector2.Zero, new Vector2(10f, 10f), top.RectTransform).Color = new Color(1f, 0f, 0f);
        rig.Panel("under", Vector2.Zero, new Vector2(10f, 10f)).Color = new Color(0f, 0f, 1f);
        rig.Step();
        Assert.Equal([new Color(0f, 0f, 1f), new Color(1f, 0f, 0f)], colours(rig));

        top.Enabled = false;
        rig.Step();
        Assert.Equal([new Color(0f, 0f, 1f)], colours(rig));
    }

    [Fact]
    public void Parents_draw_before_their_children_and_children_in_their_order()
    {
        var rig = new UIRig();
        var parent = rig.Panel("parent", Vector2.Zero, new Vector2(100f, 100f));
        parent.Color = new Color(0.1f, 0f, 0f);
        var a = rig.Panel("a", Vector2.Zero, new Vector2(10f, 10f), parent.RectTransform);
        a.Color = new Color(0.2f, 0f, 0f);
        var b = rig.Panel("b", Vector2.Zero, new Vector2(10f, 10f), parent.RectTransform);
        b.Color = new Color(0.3f, 0f, 0f);

        // Moves b ahead of a among the children, hence the expected reds 0.1 (parent), 0.3 (b),
        // 0.2 (a).
        b.SceneObject.SetSiblingIndex(0);
        rig.Step();

        Assert.Equal([0.1f, 0.3f, 0.2f], colours(rig).Select(c => c.R));
    }

    [Fact]
    public void An_image_fills_its_shape_or_draws_its_texture_tinted()
    {
        var rig = new UIRig();
        var round = rig.Panel("round", Vector2.Zero, new Vector2(200f, 100f));
        round.Shape = ImageShape.RoundedRectangle;
        var dot = rig.Panel("dot", new Vector2(300f, 0f), new Vector2(50f, 50f));
        dot.Shape = ImageShape.Circle;
        var picture = rig.Panel("picture", new Vector2(-300f, 0f), new Vector2(64f, 32f));
        // Two pixels in one row, four bytes to a pixel.
        var texture = rig.Renderer.CreateTexture(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]);
        picture.Sprite = new TextureSprite(texture);
        picture.Color = new Color(1f, 1f, 1f, 0.5f);
        rig.Step();

        var kinds = rig.Renderer.Commands.Select(c => c.Kind).ToList();
        Assert.Equal([DrawCommandKind.RoundedRectangle, DrawCommandKind.Ellipse, DrawCommandKind.Texture], kinds);
        var drawn = rig.Renderer.Commands[2];
        Assert.Equal(texture.Id, drawn.Texture);
        Assert.Equal(0.5f, drawn.Color.A);
        // At one pixel a unit the centre is (960 - 300, 540) = (660, 540); half the size off it
        // gives the left edge 628 and the top 524. The bounds follow the panel, not the 2 × 1
        // texture.
        Assert.Equal(new System.Drawing.RectangleF(628, 524, 64, 32), drawn.Bounds);
    }

    [Fact]
    public void A_partly_filled_image_draws_within_a_clip_of_its_filled_share()
    {
        var rig = new UIRig();
        var bar = rig.Panel("bar", Vector2.Zero, new Vector2(400f, 20f));
        bar.FillAmount = 0.25f;
        rig.Step();

        var drawn = Assert.Single(rig.Renderer.Commands);
        // The bar starts at x = 960 - 200 = 760 and a quarter of its 400 units is 100, so the clip
        // keeps the left 100 pixels at full height.
        Assert.Equal(new System.Drawing.RectangleF(760, 530, 100, 20), drawn.Clip);
    }

    [Fact]
    public void The_circle_shape_is_hit_only_inside_the_circle()
    {
        var rig = new UIRig();
        var dot = rig.Panel("dot", Vector2.Zero, new Vector2(100f, 100f));
        dot.Shape = ImageShape.Circle;

        Assert.True(rig.Game.UI.Raycast(new Vector2(960f, 540f), out _));
        // This point is 45 pixels left of and 45 above the centre: inside the 100 × 100 square,
        // but about 64 from the centre and so beyond the radius of 50.
        Assert.False(rig.Game.UI.Raycast(new Vector2(915f, 495f), out _));
    }

    /// <summary>
    /// Colours in draw order, which lets a test recognise its panels by the colour it gave them.
    /// </summary>
    private static List<Color> colours(UIRig rig) => rig.Renderer.Commands.Select(c => c.Color).ToList();
}
