using System.Drawing;

namespace Korvo.Engine.Scenes;

/// <summary>A component that knows where its object is on the screen, in window pixels.</summary>
public interface IScreenArea
{
    bool TryGetScreenRect(out RectangleF rect);
}
