using System.Drawing;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Gestures;

/// <summary>A screen rectangle in window pixels that does not belong to any object.</summary>
public sealed class FixedScreenArea(RectangleF rect) : IScreenArea
{
    public RectangleF Rect { get; set; } = rect;

    public bool TryGetScreenRect(out RectangleF rect)
    {
        rect = Rect;
        return true;
    }
}
