/*
 * Moves the lit toggle one place on with each click. Start switches them all off and calls
 * ButtonWasPressed itself, which finds none on and lights the first.
 */
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>A button that cycles through its toggles so that exactly one is on.</summary>
public sealed class TarselToggleButton : Button
{
    public List<Toggle> toggleObjects = new();

    protected override void Awake()
    {
        base.Awake();
        OnClick.AddListener(ButtonWasPressed);
    }

    protected override void Start()
    {
        base.Start();
        foreach (var toggle in toggleObjects) toggle.IsOn = false;
        ButtonWasPressed();
    }

    public void ButtonWasPressed()
    {
        var on = toggleObjects.FindIndex(static t => t.IsOn);
        if (on < 0)
        {
            if (toggleObjects.Count > 0) toggleObjects[0].IsOn = true;
            return;
        }
        toggleObjects[on].IsOn = false;
        // The remainder wraps the end round: with three toggles, index 2 leads to 3 % 3 = 0.
        toggleObjects[(on + 1) % toggleObjects.Count].IsOn = true;
    }
}
