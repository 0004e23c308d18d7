using Korvo.Engine.Input;

namespace Korvo.Engine.UI;

public enum ToggleTransition
{
    /// <summary>The mark appears and disappears at once.</summary>
    None,

    /// <summary>The mark fades in and out over 0.1 real seconds.</summary>
    Fade,
}

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> and reports the new state through <see cref="OnValueChanged"/>;
/// <see cref="Graphic"/> (the check mark) shows while on. In a <see cref="ToggleGroup"/> at most one toggle is on,
/// and when the group does not allow switching off, the one that is on stays on when clicked.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private const float FADE_DURATION = 0.1f;

    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            playEffect(instant: true);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => set(value, notify: true);
    }

    /// <summary>The group the toggle belongs to (registered while the toggle is active), or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (_isOn) value.NotifyToggleOn(this, notify: true);
            }
        }
    }

    /// <summary>Sets the state without calling the listeners (the group still switches the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary) return;
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.RegisterToggle(this);
            if (_isOn) _group.NotifyToggleOn(this, notify: true);
        }
        playEffect(instant: true);
    }

    protected internal override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    internal void SetFromGroup(bool value, bool notify) => set(value, notify);

    private void set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var group = _group is { IsActiveAndEnabled: true } g && IsActiveAndEnabled ? g : null;
        // The last toggle on in a group that must keep one on stays on.
        if (!value && group is not null && !group.AllowSwitchOff && !group.AnyOtherToggleOn(this)) return;
        _isOn = value;
        if (value) group?.NotifyToggleOn(this, notify);
        playEffect(ToggleTransition == ToggleTransition.None);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void playEffect(bool instant)
    {
        if (_graphic is null) return;
        _graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant || AttachedObject is null || !IsActiveAndEnabled ? 0f : FADE_DURATION);
    }
}
