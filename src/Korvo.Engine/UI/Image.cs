using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.UI;

/// <summary>The shape an <see cref="Image"/> without a sprite fills.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>Corners of <see cref="Image.CornerRadius"/> units, the same at any size (what a sliced sprite gives).</summary>
    RoundedRectangle,

    /// <summary>The ellipse inside the rectangle (a circle when it is square).</summary>
    Circle,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A coloured rectangle, rounded rectangle or circle, or a <see cref="Sprite"/> (texture or code-drawn icon) tinted
/// with <see cref="Graphic.Color"/>. <see cref="FillAmount"/> below 1 shows only part of it, from the left or the
/// bottom (or the other end with <see cref="FillFromEnd"/>); <see cref="OutlineWidth"/> above 0 strokes the
/// rectangle shapes instead of filling them.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private ISprite? _sprite;
    private float _fillAmount = 1f;

    public ISprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            if (AttachedObject is not null) Game.UI.MarkLayoutForRebuild(RectTransform);
        }
    }

    public ImageShape Shape { get; set; }

    /// <summary>Corner radius of <see cref="ImageShape.RoundedRectangle"/> in interface units (limited to half the shorter side).</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Above 0: draw the outline of a rectangle or rounded rectangle this many units wide instead of filling it.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Fit a sprite inside the rectangle at its own aspect ratio instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The shown share, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>Fill from the right (horizontal) or the top (vertical).</summary>
    public bool FillFromEnd { get; set; }

    public override bool IsRaycastHit(Vector2 screenPoint)
    {
        if (Shape != ImageShape.Circle || _sprite is not null) return true;
        var rect = RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return false;
        var dx = (screenPoint.X - (rect.X + rect.Width * 0.5f)) / (rect.Width * 0.5f);
        var dy = (screenPoint.Y - (rect.Y + rect.Height * 0.5f)) / (rect.Height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }

    protected internal override void OnDraw(in GraphicDrawArgs args)
    {
        if (_fillAmount <= 0f) return;
        var rect = args.Rect;
        if (_sprite is { } sprite && PreserveAspect) rect = fitAspect(rect, sprite.Size);
        var partial = _fillAmount < 1f;
        if (partial) args.Renderer.PushClip(fillRect(rect));
        drawShape(args, rect);
        if (partial) args.Renderer.PopClip();
    }

    private void drawShape(in GraphicDrawArgs args, RectangleF rect)
    {
        var renderer = args.Renderer;
        if (_sprite is { } sprite)
        {
            sprite.Draw(renderer, rect, args.Color);
            return;
        }
        var unit = MathF.Min(args.Scale.X, args.Scale.Y);
        switch (Shape)
        {
            case ImageShape.Circle:
                renderer.FillEllipse(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f),
                    rect.Width * 0.5f, rect.Height * 0.5f, args.Color);
                break;
            case ImageShape.RoundedRectangle:
                if (OutlineWidth > 0f) renderer.StrokeRoundedRectangle(rect, CornerRadius * unit, OutlineWidth * unit, args.Color);
                else renderer.FillRoundedRectangle(rect, CornerRadius * unit, args.Color);
                break;
            default:
                if (OutlineWidth > 0f) renderer.StrokeRoundedRectangle(rect, 0f, OutlineWidth * unit, args.Color);
                else renderer.FillRectangle(rect.X, rect.Y, rect.Width, rect.Height, args.Color);
                break;
        }
    }

    private RectangleF fillRect(RectangleF rect)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            var width = rect.Width * _fillAmount;
            return FillFromEnd
                ? new RectangleF(rect.Right - width, rect.Y, width, rect.Height)
                : new RectangleF(rect.X, rect.Y, width, rect.Height);
        }
        // Screen y grows downwards: filling from the bottom keeps the lower part.
        var height = rect.Height * _fillAmount;
        return FillFromEnd
            ? new RectangleF(rect.X, rect.Y, rect.Width, height)
            : new RectangleF(rect.X, rect.Bottom - height, rect.Width, height);
    }

    private static RectangleF fitAspect(RectangleF rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        var scale = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        var w = size.X * scale;
        var h = size.Y * scale;
        return new RectangleF(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    void ILayoutElement.CalculateLayoutInputHorizontal() { }

    void ILayoutElement.CalculateLayoutInputVertical() { }

    float ILayoutElement.MinWidth => 0f;
    float ILayoutElement.PreferredWidth => _sprite?.Size.X ?? 0f;
    float ILayoutElement.FlexibleWidth => -1f;
    float ILayoutElement.MinHeight => 0f;
    float ILayoutElement.PreferredHeight => _sprite?.Size.Y ?? 0f;
    float ILayoutElement.FlexibleHeight => -1f;
    int ILayoutElement.LayoutPriority => 0;
}
