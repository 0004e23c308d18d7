using System.Numerics;
using Korvo.Engine.Text;

namespace Korvo.Engine.UI.Notices;

/// <summary>Small placing helpers for the notices' trees.</summary>
internal static class NoticeLayout
{
    public static RectTransform Fill(this RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Box(RectTransform parent, string name, Rendering.Color color, float corner)
    {
        var image = parent.CreateChild(name).Add<Image>();
        image.Color = color;
        if (corner > 0f)
        {
            image.Shape = ImageShape.RoundedRectangle;
            image.CornerRadius = corner;
        }
        return image;
    }

    public static Label Text(RectTransform parent, string name, string text, float size, Rendering.Color color,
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

    public static Button Button(RectTransform parent, string name, string text, NoticeLook look, Rendering.Color? background = null)
    {
        var rt = parent.CreateChild(name);
        var image = rt.Add<Image>();
        image.Color = background ?? look.Button;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = look.Corner * 0.6f;
        var button = rt.Add<Button>();
        button.TargetGraphic = image;
        var onAccent = background is { } b && b == look.Accent;
        Text(rt, name + "Text", text, look.SmallSize, onAccent ? look.AccentText : look.Text).RectTransform.Fill(8f);
        return button;
    }
}
