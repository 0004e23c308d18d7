/*
 * Builds the viewer's controls from small pieces: Place and Fill make child rectangles, and the
 * other methods add images, labels, buttons, layout sizes or the seek slider to a rectangle the
 * caller hands in. ViewerRig calls them while it assembles the viewer, then attaches the listeners
 * to what they return. Nothing is kept here but the shared colours. The child names "Icon" and
 * "Track" matter, because ViewerRig finds those objects by name afterwards.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Viewer;

namespace Korvo.Scenes;

/// <summary>The look of the viewer's controls: dark translucent plates, light icons, an orange accent.</summary>
internal static class ViewerControls
{
    /// <summary>The repeated part of the move on the seek slider.</summary>
    public static readonly Color LoopColor = Color.FromBytes(120, 190, 255, 110);
    public static readonly Color PlateColor = Color.FromBytes(18, 20, 26, 210);
    public static readonly Color ButtonColor = Color.FromBytes(44, 48, 60);
    public static readonly Color IconColor = Color.FromBytes(236, 238, 242);
    public static readonly Color AccentColor = Color.FromBytes(240, 122, 34);
    public static readonly Color TrackColor = Color.FromBytes(74, 80, 96);
    public static readonly Color LabelColor = Color.FromBytes(228, 230, 235);

    /// <summary>A rectangle at a fixed anchor point of its parent.</summary>
    public static RectTransform Place(RectTransform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = parent.CreateChild(name);
        // With both anchors on one point, SizeDelta is the real size and not a difference from the
        // parent's.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(RectTransform parent, string name)
    {
        var rt = parent.CreateChild(name);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Draws on the given rectangle itself, not on a child; the image is returned so that callers
    /// can stop it taking presses or make it a toggle's graphic.
    /// </summary>
    public static Image Plate(RectTransform rt, Color color, float radius = 18f)
    {
        var image = rt.Add<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = radius;
        image.Color = color;
        return image;
    }

    /// <summary>An icon centred in its parent, taking no pointer.</summary>
    public static Image IconImage(RectTransform parent, string name, IconDesign kind, float inset)
    {
        var rt = Fill(parent, name);
        // Opposite signs pull all four sides inwards: an inset of 18 in an 84 unit square leaves a
        // 48 unit icon.
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        var image = rt.Add<Image>();
        image.Sprite = new IconSprite(kind);
        image.Color = IconColor;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A round button with an icon.</summary>
    public static Button IconButton(RectTransform rt, IconDesign kind)
    {
        var plate = rt.Add<Image>();
        plate.Shape = ImageShape.Circle;
        plate.Color = ButtonColor;
        var button = rt.Add<Button>();
        // The inset comes from SizeDelta, so the size must be set before this call: 104 wide gives
        // about 25 on each side.
        IconImage(rt, "Icon", kind, rt.SizeDelta.X * 0.24f);
        return button;
    }

    public static Label Caption(RectTransform parent, string text, float size, Color color)
    {
        var rt = Fill(parent, "Label");
        var label = rt.Add<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        return label;
    }

    /// <summary>
    /// The minimum equals the preferred width, so a row cannot squeeze the element; a flexible
    /// width above 0, as the seek slider has, lets it take the space left over.
    /// </summary>
    public static LayoutElement Sized(RectTransform rt, float width, float height, float flexibleWidth = 0f)
    {
        var element = rt.Add<LayoutElement>();
        element.PreferredWidth = width;
        element.MinWidth = width;
        element.PreferredHeight = height;
        element.FlexibleWidth = flexibleWidth;
        return element;
    }

    /// <summary>The seek slider: a thin track with an accent fill and a round handle, pressable over its whole height.</summary>
    public static MySlider SeekSlider(RectTransform rt)
    {
        var hit = rt.Add<Image>();
        // Invisible, but it catches presses above and below the thin track.
        hit.Color = Color.Clear;
        var slider = rt.Add<MySlider>();

        var track = rt.CreateChild("Track");
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        // Being 36 narrower leaves 18 at each end, half the handle's width, so the handle stays
        // inside the slider at 0 and at 1.
        track.SizeDelta = new Vector2(-36f, 12f);
        Plate(track, TrackColor, 6f).RaycastTarget = false;

        var fillArea = track.CreateChild("Fill Area");
        fillArea.Stretch();
        var fill = fillArea.CreateChild("Fill");
        fill.Stretch();
        Plate(fill, AccentColor, 6f).RaycastTarget = false;

        // Created after the fill area, so the handle is drawn over the fill.
        var handleArea = track.CreateChild("Handle Slide Area");
        handleArea.Stretch();
        var handle = handleArea.CreateChild("Handle");
        handle.AnchorMin = handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(36f, 36f);
        var knob = handle.Add<Image>();
        knob.Shape = ImageShape.Circle;
        knob.Color = IconColor;

        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        return slider;
    }
}
