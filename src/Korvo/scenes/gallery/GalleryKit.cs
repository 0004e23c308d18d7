using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;

namespace Korvo.Scenes.Gallery;

/// <summary>
/// Builders for the gallery's widgets in its look. Positions are given from the parent's top left corner in
/// canvas units with y growing downwards, as one reads a page; the toolkit's own y grows upwards.
/// </summary>
internal static class GalleryKit
{
    /// <summary>An object of the given size whose top left corner sits at (x, y) from the parent's top left.</summary>
    public static RectTransform Box(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var rt = parent.CreateChild(name);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>An object covering its parent, inset by the given margins.</summary>
    public static RectTransform Fill(RectTransform parent, string name, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        var rt = parent.CreateChild(name);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image Shape(RectTransform rt, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 12f)
    {
        var image = rt.Add<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        return image;
    }

    public static Label Text(RectTransform rt, string text, float size = GalleryTheme.BODY_SIZE, Color? color = null,
        HorizontalTextAlignment align = HorizontalTextAlignment.Left, VerticalTextAlignment vertical = VerticalTextAlignment.Top)
    {
        var label = rt.Add<Label>();
        label.RichTextOptions = GalleryTheme.Text;
        label.FontSize = size;
        label.Color = color ?? GalleryTheme.Body;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = vertical;
        label.Text = text;
        return label;
    }

    /// <summary>A panel with a heading: the rounded ground and the title; children go in the returned panel.</summary>
    public static RectTransform Group(RectTransform parent, string name, string title, float x, float y, float width, float height)
    {
        var panel = Box(parent, name, x, y, width, height);
        Shape(panel, GalleryTheme.Panel, ImageShape.RoundedRectangle, 14f);
        Text(Box(panel, name + "Title", 20f, 14f, width - 40f, 34f), title, GalleryTheme.HEADING_SIZE, GalleryTheme.Blue).FontStyle = TextStyleFlags.Bold;
        return panel;
    }

    /// <summary>A caption under or beside a sample.</summary>
    public static Label Caption(RectTransform parent, string name, string text, float x, float y, float width,
        HorizontalTextAlignment align = HorizontalTextAlignment.Center) =>
        Text(Box(parent, name, x, y, width, 26f), text, GalleryTheme.CAPTION_SIZE, GalleryTheme.Faint, align);

    /// <summary>A rounded button with a centred caption, tinted through the gallery's colour block.</summary>
    public static Button Button(RectTransform parent, string name, string caption, float x, float y, float width, float height,
        Color? color = null, Color? textColor = null)
    {
        var rt = Box(parent, name, x, y, width, height);
        Shape(rt, color ?? GalleryTheme.Gold, ImageShape.RoundedRectangle, 10f);
        var button = rt.Add<Button>();
        button.Colors = GalleryTheme.Controls;
        Text(Fill(rt, name + "Caption", 8f, 0f, 8f, 0f), caption, GalleryTheme.BODY_SIZE, textColor ?? GalleryTheme.Ink,
            HorizontalTextAlignment.Center, VerticalTextAlignment.Middle).FontStyle = TextStyleFlags.Bold;
        return button;
    }

    /// <summary>
    /// A toggle row: a box (round for <paramref name="round"/>, as options of a group look) with its mark, and a
    /// caption. The whole row takes the pointer through a transparent image.
    /// </summary>
    public static Toggle Toggle(RectTransform parent, string name, string caption, float x, float y, float width, bool round)
    {
        const float side = 34f;
        var rt = Box(parent, name, x, y, width, 44f);
        Shape(rt, Color.Clear);
        var box = Box(rt, name + "Box", 0f, 5f, side, side);
        var boxImage = Shape(box, GalleryTheme.Raised, round ? ImageShape.Circle : ImageShape.RoundedRectangle, 7f);
        Image mark;
        if (round)
        {
            mark = Shape(Fill(box, name + "Mark", 9f, 9f, 9f, 9f), GalleryTheme.Gold, ImageShape.Circle);
        }
        else
        {
            mark = Shape(Fill(box, name + "Mark", 4f, 4f, 4f, 4f), GalleryTheme.Gold);
            mark.Sprite = new IconSprite(IconKind.Check);
            mark.PreserveAspect = true;
        }
        Text(Box(rt, name + "Caption", side + 14f, 0f, width - side - 14f, 44f), caption, GalleryTheme.BODY_SIZE,
            vertical: VerticalTextAlignment.Middle);
        var toggle = rt.Add<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Colors = GalleryTheme.Controls;
        toggle.Graphic = mark;
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a gold fill up to the value and a round handle.</summary>
    public static Slider Slider(RectTransform parent, string name, float x, float y, float width)
    {
        const float handle = 32f;
        var rt = Box(parent, name, x, y, width, handle);
        Shape(rt, Color.Clear);
        var track = Fill(rt, name + "Track", 0f, 11f, 0f, 11f);
        Shape(track, GalleryTheme.Raised, ImageShape.RoundedRectangle, 5f);
        var fillArea = Fill(rt, name + "FillArea", handle / 2f, 11f, handle / 2f, 11f);
        // From half a handle before the start (under the track's round end) to the handle's centre.
        var fill = fillArea.CreateChild(name + "Fill");
        fill.Pivot = new Vector2(1f, 0.5f);
        fill.SizeDelta = new Vector2(handle / 2f, 0f);
        Shape(fill, GalleryTheme.Gold, ImageShape.RoundedRectangle, 5f);
        var handleArea = Fill(rt, name + "HandleArea", handle / 2f, 0f, handle / 2f, 0f);
        var knob = handleArea.CreateChild(name + "Handle");
        knob.SizeDelta = new Vector2(handle, 0f);
        var knobImage = Shape(knob, GalleryTheme.Body, ImageShape.Circle);
        var slider = rt.Add<Slider>();
        slider.TargetGraphic = knobImage;
        slider.Colors = GalleryTheme.Controls;
        slider.FillRect = fill;
        slider.HandleRect = knob;
        return slider;
    }

    /// <summary>A vertical scrollbar along the right edge of <paramref name="parent"/>, handle at the top for value 1.</summary>
    public static Scrollbar VerticalScrollbar(RectTransform parent, string name, float width, float top, float bottom, float right)
    {
        var rt = parent.CreateChild(name);
        rt.AnchorMin = new Vector2(1f, 0f);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.OffsetMin = new Vector2(-right - width, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        Shape(rt, GalleryTheme.Inset, ImageShape.RoundedRectangle, width / 2f);
        var area = Fill(rt, name + "SlidingArea", 2f, 2f, 2f, 2f);
        var handle = area.CreateChild(name + "Handle");
        handle.SizeDelta = Vector2.Zero;
        var handleImage = Shape(handle, GalleryTheme.Faint, ImageShape.RoundedRectangle, width / 2f - 2f);
        var bar = rt.Add<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = handle;
        bar.TargetGraphic = handleImage;
        bar.Colors = GalleryTheme.Controls;
        return bar;
    }

    /// <summary>"HeartOutline" as "Heart Outline", so long names can wrap between words.</summary>
    public static string Words(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
