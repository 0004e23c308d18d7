using Korvo.Catalogue;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Training;

/// <summary>
/// One step of the round being built: its place, name and seconds, and its buttons (shorter, longer, up, down,
/// remove). The grip at its left edge drags it to another place. Rows are pooled and bound again to a step by
/// place; the buttons ask the builder, which knows the step by the row's <see cref="Index"/>.
/// </summary>
public sealed class BuilderStepRow : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Action { Select, EditSeconds, Shorter, Longer, Up, Down, Remove }

    // Set by the row's template.
    public Image? _plate, _edge;
    public Label? _place, _name, _seconds;
    public Button? _select, _secondsButton, _shorter, _longer, _up, _down, _remove;
    public SceneObject? _grip;

    public WorkoutBuilderPanel? Owner { get; set; }
    public int Index { get; private set; }

    protected override void Awake()
    {
        _select?.OnClick.AddListener(() => Owner?.RowAction(this, Action.Select));
        _secondsButton?.OnClick.AddListener(() => Owner?.RowAction(this, Action.EditSeconds));
        _shorter?.OnClick.AddListener(() => Owner?.RowAction(this, Action.Shorter));
        _longer?.OnClick.AddListener(() => Owner?.RowAction(this, Action.Longer));
        _up?.OnClick.AddListener(() => Owner?.RowAction(this, Action.Up));
        _down?.OnClick.AddListener(() => Owner?.RowAction(this, Action.Down));
        _remove?.OnClick.AddListener(() => Owner?.RowAction(this, Action.Remove));
    }

    /// <summary>Shows step <paramref name="index"/>; the names of the row and its buttons carry the place, for scripts.</summary>
    public void Bind(int index, WorkoutDraft.Step step, bool selected, bool focused, bool typing, string typed, Color plate, Color selectedPlate)
    {
        Index = index;
        SceneObject.Name = WorkoutBuilderPanel.STEP_PREFIX + (index + 1);
        name(_shorter, "StepShorter_", index);
        name(_longer, "StepLonger_", index);
        name(_up, "StepUp_", index);
        name(_down, "StepDown_", index);
        name(_remove, "StepRemove_", index);
        name(_secondsButton, "StepSeconds_", index);
        if (_grip is not null) _grip.Name = "StepGrip_" + (index + 1);
        if (_place is not null) _place.Text = (index + 1).ToString();
        if (_name is not null)
        {
            _name.Text = step.Name;
            _name.FontStyle = step.IsBreak ? Engine.Text.TextStyleFlags.Italic : Engine.Text.TextStyleFlags.Bold;
        }
        if (_seconds is not null) _seconds.Text = typing ? typed + "|" : step.Seconds + " s";
        if (_plate is not null) _plate.Color = selected ? selectedPlate : plate;
        _edge?.SceneObject.SetActive(selected && focused);
    }

    private static void name(Button? button, string prefix, int index)
    {
        if (button is not null) button.SceneObject.Name = prefix + (index + 1);
    }

    public void OnBeginDrag(PointerEventData eventData) => Owner?.DragBegan(this);

    public void OnDrag(PointerEventData eventData) => Owner?.DraggedTo(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => Owner?.DragEnded();
}

/// <summary>A move of the catalogue offered to the round: a click (or Enter on the highlighted one) adds it.</summary>
public sealed class BuilderPickRow : Component
{
    public Image? _plate;
    public Label? _name, _short;
    public Button? _button;

    public WorkoutBuilderPanel? Owner { get; set; }
    public MoveData? Move { get; private set; }

    protected override void Awake() => _button?.OnClick.AddListener(() =>
    {
        if (Move is not null) Owner?.AddMove(Move);
    });

    public void Bind(MoveData move, bool highlighted, Color plate, Color highlightedPlate)
    {
        Move = move;
        SceneObject.Name = WorkoutBuilderPanel.PICK_PREFIX + move.animationName;
        if (_name is not null) _name.Text = move.displayName;
        // The short form only where it says more than the name.
        if (_short is not null) _short.Text = string.Equals(move.ButtonLabel, move.displayName, StringComparison.OrdinalIgnoreCase) ? "" : move.ButtonLabel;
        if (_plate is not null) _plate.Color = highlighted ? highlightedPlate : plate;
    }
}
