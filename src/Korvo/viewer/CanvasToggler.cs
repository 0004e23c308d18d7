using Korvo.Core;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>
/// Hides its canvas when the application enters one state and shows it again when it enters another, so
/// that parts of the interface get out of the way (for instance during a workout). Canvases here are roots
/// only: a part inside a canvas stands for a canvas of its own through a canvas group on its object, which is
/// then made invisible and taken out of the pointer's way, whatever else switches the part on and off.
/// </summary>
public sealed class CanvasToggler : Component
{
    public AppStates _toggleOffAppState = AppStates.UNSET;
    public AppStates _toggleOnAppState = AppStates.UNSET;
    public bool _turnOffAtStart;

    /// <summary>Also switches this component's own object off and on (the state listeners go on working).</summary>
    public bool _toggleGameObject;

    private Canvas? _canvas;
    private CanvasGroup? _group;
    private float _shownAlpha = 1f;
    private bool _isOn = true;
    private SimpleStateMachineBase<AppStates>.OnStateChanged? _turnOff;
    private SimpleStateMachineBase<AppStates>.OnStateChanged? _turnOn;

    /// <summary>False while the switch holds its canvas off.</summary>
    public bool IsOn => _isOn;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas is null) _group = GetComponent<CanvasGroup>();
        var machine = KorvoState.Machine;
        if (_toggleOffAppState != AppStates.UNSET)
        {
            _turnOff = _ => toggle(false);
            machine.AddStateChangeListener(_toggleOffAppState, _turnOff);
        }
        if (_toggleOnAppState != AppStates.UNSET)
        {
            _turnOn = _ => toggle(true);
            machine.AddStateChangeListener(_toggleOnAppState, _turnOn);
        }
    }

    protected override void Start()
    {
        if (_turnOffAtStart) toggle(false);
    }

    protected override void OnDestroy()
    {
        // The state machine outlives the scene; a destroyed canvas must not hear it.
        var machine = KorvoState.Machine;
        if (_turnOff is not null) machine.RemoveStateChangeListener(_toggleOffAppState, _turnOff);
        if (_turnOn is not null) machine.RemoveStateChangeListener(_toggleOnAppState, _turnOn);
    }

    private void toggle(bool on)
    {
        if (SceneObject.IsDestroyed) return;
        if (_canvas is not null) _canvas.Enabled = on;
        else if (_group is not null && on != _isOn)
        {
            if (!on) _shownAlpha = _group.Alpha;
            _group.Alpha = on ? _shownAlpha : 0f;
            _group.Interactable = on;
            _group.BlocksRaycasts = on;
        }
        _isOn = on;
        if (_toggleGameObject) SceneObject.SetActive(on);
    }
}
