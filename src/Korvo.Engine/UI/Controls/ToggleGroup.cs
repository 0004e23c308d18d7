namespace Korvo.Engine.UI;

/// <summary>
/// Keeps at most one of its active toggles on: a toggle switched on switches the others off (telling their
/// listeners, unless it was set without notifying). With <see cref="AllowSwitchOff"/> off, the last toggle on
/// cannot be switched off, and when the group starts with toggles but none on, the first is switched on.
/// </summary>
public sealed class ToggleGroup : Scenes.Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>The registered (active) toggles, in order of registration.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].IsOn) return true;
        }
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].IsOn) return _toggles[i];
        }
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            for (var i = _toggles.Count - 1; i >= 0 && i < _toggles.Count; i--) _toggles[i].SetFromGroup(false, notify);
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherToggleOn(Toggle toggle)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i] != toggle && _toggles[i].IsOn) return true;
        }
        return false;
    }

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        for (var i = _toggles.Count - 1; i >= 0 && i < _toggles.Count; i--)
        {
            var other = _toggles[i];
            if (other == toggle || !other.IsOn) continue;
            var allow = AllowSwitchOff;
            AllowSwitchOff = true;
            try { other.SetFromGroup(false, notify); }
            finally { AllowSwitchOff = allow; }
        }
    }

    protected internal override void Start() => ensureValidState();

    protected internal override void OnEnable()
    {
        if (Started) ensureValidState();
    }

    private void ensureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
        // More than one on (toggles set while the group was off): keep the first.
        var first = GetFirstActiveToggle();
        if (first is not null) NotifyToggleOn(first, notify: true);
    }
}
