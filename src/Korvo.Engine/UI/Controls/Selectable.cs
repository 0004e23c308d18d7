using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// The base of controls (buttons, toggles, sliders, scrollbars): whether it can be used, and a look per state —
/// normal, highlighted under the pointer, pressed, disabled — shown by tinting <see cref="TargetGraphic"/> (the
/// graphic on the same object unless set). A control is usable when <see cref="Interactable"/> is on and every
/// canvas group above lets interaction through; an unusable control ignores the pointer and looks disabled.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetGraphicSet;
    private ColorBlock _colors = ColorBlock.Default;
    private SelectableTransition _transition = SelectableTransition.ColorTint;
    private SelectionState _shownState = (SelectionState)(-1);
    private int _enabledInFrame = -1;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Set in the frame the control came on (built disabled, say): no frame showed the old look, so none fades from it.
            RefreshState(instant: AttachedObject is not null && Game.Time.FrameCount == _enabledInFrame);
        }
    }

    /// <summary>The graphic the colour transition tints.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphicSet = true;
            if (_targetGraphic == value) return;
            _targetGraphic = value;
            RefreshState(instant: true);
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            RefreshState(instant: true);
        }
    }

    public SelectableTransition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            RefreshState(instant: true);
        }
    }

    public RectTransform RectTransform => SceneObject.GetOrAddRectTransform();

    /// <summary>The pointer is over the control.</summary>
    protected bool IsPointerInside { get; private set; }

    /// <summary>The pointer went down on the control and has not come up.</summary>
    protected bool IsPointerDown { get; private set; }

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The control is on, and no canvas group above it forbids interaction.</summary>
    public bool IsInteractable() => _interactable && AttachedObject is { } obj && CanvasGroup.AllowsInteraction(obj);

    /// <summary>Forgets that the pointer is over or pressing the control, so it shows its normal look until the pointer comes back.</summary>
    public void ClearHighlight()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        RefreshState(instant: true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary) return;
        IsPointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary) return;
        IsPointerDown = false;
        RefreshState(instant: false);
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        if (!_targetGraphicSet) _targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        _enabledInFrame = Game.Time.FrameCount;
        RefreshState(instant: true);
    }

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        _shownState = SelectionState.Normal;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    /// <summary>Shows the look of the current state if it changed (or at once with <paramref name="instant"/>).</summary>
    internal void RefreshState(bool instant)
    {
        if (AttachedObject is null || !IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        if (state == _shownState && !instant) return;
        _shownState = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state; the base tints the target graphic. Override for other looks.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != SelectableTransition.ColorTint || _targetGraphic is null) return;
        var tint = _colors.For(state);
        var m = _colors.ColorMultiplier;
        tint = new Color(tint.R * m, tint.G * m, tint.B * m, tint.A * m);
        _targetGraphic.CrossFadeColor(tint, instant ? 0f : _colors.FadeDuration);
    }
}
