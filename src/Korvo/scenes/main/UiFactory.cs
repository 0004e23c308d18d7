/*
 * Creates the panels, labels, icons and buttons that the screens are put together from, and sets
 * their rectangles in one of two ways: Place pins a fixed size to a point, StretchIn fills the
 * parent less insets. Both return the rectangle so that calls can be chained. Button combines
 * Icon, Text and both placements.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;

namespace Korvo.Scenes;

/// <summary>Small builders for the interface pieces the scenes repeat.</summary>
public static class UiFactory
{
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // With both anchors on one point the size delta is the real size, and the position runs
        // from that point to the pivot; y grows upwards, so a distance below the top is negative.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static RectTransform StretchIn(this RectTransform rt, float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f);
        rt.OffsetMin = new Vector2(left, bottom);
        // Insets are given as positive distances inwards; the right and top ones are negated
        // because offsets from the upper right anchor point outwards.
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image Panel(RectTransform parent, string name, Color color, float corner = 0f) =>
        UIParts.Box(parent, name, color, corner);

    public static Label Text(RectTransform parent, string name, string text, float size, Color color,
        HorizontalTextAlignment align = HorizontalTextAlignment.Left, TextStyleFlags style = TextStyleFlags.None)
    {
        var label = parent.CreateChild(name).Add<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.FontStyle = style;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        return label;
    }

    public static Image Icon(RectTransform parent, string name, IconDesign icon, Color color, float size)
    {
        var image = parent.CreateChild(name).Add<Image>();
        image.Sprite = new IconSprite(icon);
        image.PreserveAspect = true;
        image.Color = color;
        // Lets a click on the icon reach the button or panel beneath it.
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = new Vector2(size);
        return image;
    }

    /// <summary>A rounded button with an optional icon on the left and a label.</summary>
    public static Button Button(RectTransform parent, string name, string text, IconDesign? icon = null,
        Color? background = null, float textSize = Theme.BodySize)
    {
        var rt = parent.CreateChild(name);
        var image = rt.Add<Image>();
        image.Color = background ?? Theme.PanelRaised;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = Theme.Corner;
        var button = rt.Add<Button>();
        button.TargetGraphic = image;
        var left = 28f;
        if (icon is { } kind)
        {
            Icon(rt, "Icon", kind, Theme.Text, textSize * 1.1f).RectTransform
                .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(textSize * 1.1f));
            // The caption starts after the icon and a gap of 18: at text size 26 the icon is 28.6
            // wide, so 24 + 28.6 + 18 = 70.6.
            left = 24f + textSize * 1.1f + 18f;
        }
        // An empty text makes no "Label" child, so callers that look one up must pass a caption or
        // add the label themselves.
        if (text.Length > 0) Text(rt, "Label", text, textSize, Theme.Text).RectTransform.StretchIn(left: left, right: 20f);
        return button;
    }
}
