/*
 * Checks how an IconSprite shown by an Image becomes triangle commands: where they land, which
 * colour they take, when they are mapped anew and what size a layout is told. A test puts the
 * sprite on a panel, steps the rig and reads the recorded commands or the sprite's MapCount.
 * Expected positions come from mappedBounds, which works them out from the icon's own vertices.
 */
using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.UI;

public class IconSpriteTests
{
    [Theory]
    // At 1920 × 1080 a unit is a pixel; the box is centred, so its top left is (960 - w/2, 540 - h/2).
    [InlineData(200f, 100f, false, 860f, 490f, 200f, 100f)]
    [InlineData(200f, 100f, true, 910f, 490f, 100f, 100f)]
    [InlineData(60f, 180f, true, 930f, 510f, 60f, 60f)]
    public void The_icon_fills_the_image_rectangle_or_the_centred_square_when_it_keeps_its_aspect(
        float width, float height, bool preserveAspect, float x, float y, float w, float h)
    {
        var rig = new UIRig();
        // The square of an icon that keeps its aspect has the shorter side as its edge: 200 × 100
        // gives 100 × 100 starting at x = 960 - 50 = 910, and 60 × 180 gives 60 × 60 starting at y
        // = 540 - 30 = 510.
        var image = rig.Panel("icon", Vector2.Zero, new Vector2(width, height));
        image.Sprite = new IconSprite(IconKind.Play);
        image.PreserveAspect = preserveAspect;
        rig.Step();

        var drawn = Assert.Single(rig.Renderer.Commands);
        Assert.Equal(DrawCommandKind.Triangles, drawn.Kind);
        Assert.Equal(IconKind.Play.Geometry().TriangleCount, drawn.Count);
        var expected = mappedBounds(IconKind.Play.Geometry(), new RectangleF(x, y, w, h));
        // Compared to three decimals, because the two sides may round their float arithmetic
        // differently.
        Assert.Equal(expected.X, drawn.Bounds.X, 3);
        Assert.Equal(expected.Y, drawn.Bounds.Y, 3);
        Assert.Equal(expected.Width, drawn.Bounds.Width, 3);
        Assert.Equal(expected.Height, drawn.Bounds.Height, 3);
    }

    [Fact]
    public void The_icon_takes_the_image_colour_times_the_group_alpha_and_draws_nothing_when_transparent()
    {
        var rig = new UIRig();
        var image = rig.Panel("icon", Vector2.Zero, new Vector2(48f, 48f));
        image.Sprite = new IconSprite(IconKind.HeartFilled);
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        image.RectTransform.Add<CanvasGroup>().Alpha = 0.5f;
        rig.Step();

        var drawn = Assert.Single(rig.Renderer.Commands);
        // The group's opacity touches alpha alone: 0.8 × 0.5 = 0.4, while red, green and blue stay
        // as set on the image.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.4f), drawn.Color);

        image.Color = image.Color with { A = 0f };
        rig.Step();
        Assert.Empty(rig.Renderer.Commands);
    }

    [Fact]
    public void The_triangles_are_mapped_again_only_when_the_rectangle_changes_and_drawing_allocates_nothing()
    {
        var rig = new UIRig();
        var image = rig.Panel("icon", Vector2.Zero, new Vector2(64f, 64f));
        var sprite = new IconSprite(IconKind.Gear);
        image.Sprite = sprite;
        // Three frames but one mapping: the later frames reuse the triangles of the first. This
        // also gets the first mapping out of the way before allocation is measured.
        rig.Step(3);
        Assert.Equal(1, sprite.MapCount);

        Assert.Equal(0, SteadyAllocation.Bytes(() => rig.Step(20)));
        Assert.Equal(1, sprite.MapCount);
        // Kept as a number now, since the commands are replaced by those of later frames.
        var left = rig.Renderer.Commands[0].Bounds.X;

        image.RectTransform.AnchoredPosition = new Vector2(100f, 0f);
        rig.Step(2);
        // Two frames after a single move add one mapping, not two. Moving alone is enough to need
        // it, as the mapped triangles hold screen positions.
        Assert.Equal(2, sprite.MapCount);
        Assert.Equal(left + 100f, rig.Renderer.Commands[0].Bounds.X, 3);
    }

    [Fact]
    public void The_natural_size_is_a_square_of_the_given_units_and_a_layout_asks_for_it()
    {
        var sprite = new IconSprite(IconKind.StarFilled, 40f);
        Assert.Equal(new Vector2(40f, 40f), sprite.Size);
        Assert.Throws<ArgumentOutOfRangeException>(() => new IconSprite(IconKind.Play, -1f));

        var rig = new UIRig();
        var image = rig.Panel("icon", Vector2.Zero, Vector2.Zero);
        image.Sprite = sprite;
        // The panel has no size of its own, so the 40 must come from the sprite's natural size.
        Assert.Equal(40f, Korvo.Engine.UI.LayoutUtility.GetPreferredHeight(image.RectTransform));
    }

    /// <summary>
    /// Takes the vertices as fractions of the rectangle. Vertices from 0.25 to 0.75 across a
    /// rectangle at x = 910 and 100 wide give a left edge of 935 and a width of 50. An icon need
    /// not touch the edges of its rectangle, so the rectangle itself cannot serve as the expected
    /// bounds.
    /// </summary>
    private static RectangleF mappedBounds(IconGeometry geometry, RectangleF rect)
    {
        // Starting from the infinities lets the first vertex set both limits; a geometry without
        // vertices would leave them infinite.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in geometry.Vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return new RectangleF(rect.X + min.X * rect.Width, rect.Y + min.Y * rect.Height,
            (max.X - min.X) * rect.Width, (max.Y - min.Y) * rect.Height);
    }
}
