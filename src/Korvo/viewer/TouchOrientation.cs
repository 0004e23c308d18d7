namespace Korvo.Viewer;

/// <summary>The way a followed finger is dragging.</summary>
public enum TouchOrientation
{
    NOT_ASSIGNED = 0,
    HORIZONTAL = 1,
    VERTICAL = 2,
}
