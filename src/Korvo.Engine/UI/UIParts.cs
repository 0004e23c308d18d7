/*
 * Places existing rectangles and builds simple graphics in single calls. Fill and At overwrite the
 * same five placement properties and return the rectangle for chaining. Box and Text each add a
 * new child object under the given parent and return its graphic, leaving the placing to the
 * caller.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;

namespace Korvo.Engine.UI;

/// <summary>One-line placing and the plainest parts (a filled box, a wrapped label) for trees built in code.</summary>
public static class UIParts
{
    /// <summary>
    /// With the anchors on opposite corners, SizeDelta is the difference from the parent's size, so
    /// the inset counts twice: 8 gives -16, leaving 184 of a 200-wide parent.
    /// </summary>
    public static RectTransform Fill(this RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    /// <summary>
    /// Both anchors share one point, so the size stands by itself and does not follow the parent's.
    /// </summary>
    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Box(RectTransform parent, string name, Color color, float corner)
    {
        var image = parent.CreateChild(name).Add<Image>();
        image.Color = color;
        // A corner of zero or less keeps the image's default shape.
        if (corner > 0f)
        {
            image.Shape = ImageShape.RoundedRectangle;
            image.CornerRadius = corner;
        }
        return image;
    }

    public static Label Text(RectTransform parent, string name, string text, float size, Color color,
        HorizontalTextAlignment align = HorizontalTextAlignment.Center, TextStyleFlags style = TextStyleFlags.None)
    {
        var label = parent.CreateChild(name).Add<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.FontStyle = style;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.WordWrap = true;
        return label;
    }
}
