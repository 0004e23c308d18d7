using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>
/// A slider that tells a listener when a press on it begins and when it ends, around its own handling, so
/// that whoever drives its value can stand still while the user holds it.
/// </summary>
public sealed class MySlider : Slider
{
    public Action<PointerEventData>? OnDragBegan;
    public Action? OnDragEnded;

    public override void OnPointerDown(PointerEventData eventData)
    {
        OnDragBegan?.Invoke(eventData);
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        OnDragEnded?.Invoke();
    }
}
