using Korvo.Engine.Input;

namespace Korvo.Engine.UI;

/// <summary>A control that runs <see cref="OnClick"/> when it is clicked while usable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary) return;
        Click();
    }

    /// <summary>Clicks the button as the user would: nothing happens while it is not usable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
