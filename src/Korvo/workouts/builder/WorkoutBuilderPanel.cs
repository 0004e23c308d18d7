/*
 * Edits one WorkoutDraft through buttons, row clicks, dragging and keys, and redraws the panel
 * from it after each change. Open loads the draft and notes its fingerprint, which later tells
 * whether anything is unsaved; Save or RequestLeave ends in close, which raises Left. The focus
 * decides which handler Update gives the keys to, and digits typed for a step wait in a buffer
 * until commitSeconds writes them to the selected step. Construct supplies the catalogue that the
 * first Open needs for its move list, and Attach the library without which Save does nothing.
 */
using System.Numerics;
using System.Text;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Pooling;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.UI;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// Where a user makes a workout: a name and a difficulty, moves picked from the catalogue (found as they type,
/// as the menu's search finds them), breaks, each step's seconds, the order (dragged by a step's grip, or
/// Ctrl with Up and Down), the rounds and the rest between them. Save checks it all and says what is wrong;
/// leaving with changes not saved asks first.
/// <para>Keys: Tab goes name, moves, steps; in the name or the move search letters are typed; Up and Down pick a move
/// or a step; Enter adds the picked move or types the step's seconds; Left and Right shorten and lengthen it;
/// Delete removes it; Ctrl+D doubles it; Ctrl+B adds a break; Ctrl+S saves; Escape leaves.</para>
/// </summary>
public sealed class WorkoutBuilderPanel : TarselPopup
{
    public const string TITLE_NEW = "New workout";
    public const string TITLE_EDIT = "Edit workout";
    public const string NAME_PLACEHOLDER = "Name your workout";
    public const string SEARCH_PLACEHOLDER = "Find a move or combination";
    public const string NO_STEPS = "Pick moves on the left to add them here.";
    public const string STEP_PREFIX = "BuilderStep_";
    public const string PICK_PREFIX = "Pick_";
    public const string STEP_ROW = "BuilderStepRow";
    public const string PICK_ROW = "BuilderPickRow";
    public const string NAME_TAKEN = "Another workout already has this name.";
    public const string SAVE_FAILED = "The workout cannot be written to the disk. Nothing was lost: it is still here.";
    /// <summary>
    /// Four digits reach 9999 at most, so what is typed fits an int; whether the step may be that
    /// long is checked when it is committed.
    /// </summary>
    private const int MAX_SECONDS_DIGITS = 4;

    public enum Focus { Name, Search, Steps, Seconds }

    // Set by the scene's assembly.
    public Label? _title, _nameText, _searchText, _roundsText, _restText, _totalText, _problemsText, _emptyText;
    public Image? _nameEdge, _searchEdge, _stepsEdge;
    public Button? _nameField, _searchField, _addBreakButton, _roundsMinus, _roundsPlus, _restMinus, _restPlus, _saveButton, _cancelButton;
    public Button[] _difficultyButtons = [];
    public RectTransform? _picks, _steps, _restRow;
    public ScrollRect? _picksScroll, _stepsScroll;
    public ObjectPool? _pool;
    public QuestionBox? _question;
    public Color _plate = Color.FromBytes(46, 50, 58), _selectedPlate = Color.FromBytes(70, 76, 88);
    public Color _chosen = Color.FromBytes(196, 140, 24), _notChosen = Color.FromBytes(46, 50, 58);

    private WorkoutLibrary? _library;
    private CategoriesAccessor? _catalogue;
    private MoveSearch? _search;
    private WorkoutDraft _draft = new();
    /// <summary>
    /// The draft's fingerprint when it was opened or last saved; a different one now means unsaved
    /// changes.
    /// </summary>
    private string _baseline = "";
    /// <summary>
    /// Raw text as typed. The name is copied to the draft at each change, whereas the seconds reach
    /// their step only through commitSeconds.
    /// </summary>
    private readonly StringBuilder _name = new(), _query = new(), _typedSeconds = new();
    /// <summary>
    /// The catalogue's moves, one for each animationName, filled the first time the builder opens
    /// with a catalogue.
    /// </summary>
    private readonly List<MoveData> _allMoves = new();
    private List<MoveData> _found = new();
    private readonly List<BuilderStepRow> _stepRows = new();
    private readonly List<BuilderPickRow> _pickRows = new();
    private Focus _focus = Focus.Name;
    /// <summary>
    /// The selected step is -1 while the draft has no steps; the highlighted index points into the
    /// found moves and is 0 even when none are found.
    /// </summary>
    private int _selected = -1, _highlighted;
    /// <summary>
    /// Index of the step being dragged, or -1 when there is no drag.
    /// </summary>
    private int _dragging = -1;
    /// <summary>
    /// Problems stay hidden until a save is tried or seconds out of bounds are typed, so a new
    /// workout does not open with complaints. The reveal flag asks Update to scroll the selected
    /// row into view.
    /// </summary>
    private bool _showProblems, _revealSelected;
    private long _openedInFrame = -1;

    public WorkoutDraft Draft => _draft;
    public Focus CurrentFocus => _focus;
    public int SelectedStep => _selected;
    public IReadOnlyList<MoveData> Found => _found;
    public bool HasUnsavedChanges => IsShowing && _draft.Fingerprint() != _baseline;
    public bool Asking => _question is { IsOpen: true };
    /// <summary>The problems shown now (after a save was refused), one a line.</summary>
    public string ProblemsText => _problemsText?.Text ?? "";

    /// <summary>Raised when the builder has closed, saved or not; the saved workout, or null.</summary>
    public event Action<TrainingProgramsData?>? Left;

    public void Construct(CategoriesAccessor catalogue) => _catalogue = catalogue;

    public void Attach(WorkoutLibrary library) => _library = library;

    protected override void Awake()
    {
        base.Awake();
        _nameField?.OnClick.AddListener(() => focus(Focus.Name));
        _searchField?.OnClick.AddListener(() => focus(Focus.Search));
        _addBreakButton?.OnClick.AddListener(AddBreak);
        // Goes through change, which commits typed seconds first and redraws afterwards.
        _roundsMinus?.OnClick.AddListener(() => change(() => _draft.NudgeRounds(-1)));
        _roundsPlus?.OnClick.AddListener(() => change(() => _draft.NudgeRounds(+1)));
        _restMinus?.OnClick.AddListener(() => change(() => _draft.NudgeRoundRest(-1)));
        _restPlus?.OnClick.AddListener(() => change(() => _draft.NudgeRoundRest(+1)));
        _saveButton?.OnClick.AddListener(() => Save());
        _cancelButton?.OnClick.AddListener(RequestLeave);
        for (var i = 0; i < _difficultyButtons.Length; i++)
        {
            // A copy for each pass: the lambda would otherwise share the loop's variable, and
            // every button would set the value it ends on. Difficulties count from 1, so the first
            // button sets 1.
            var level = i + 1;
            _difficultyButtons[i].OnClick.AddListener(() => change(() => _draft.Difficulty = level));
        }
        Game.Quitting += saveOnQuit;
    }

    /// <summary>
    /// The handler is removed with the panel, or the event would keep the destroyed panel alive and
    /// call it at quit.
    /// </summary>
    protected override void OnDestroy() => Game.Quitting -= saveOnQuit;

    /// <summary>Closing the window cannot wait for an answer: changes that can be saved are saved rather than lost.</summary>
    private void saveOnQuit()
    {
        if (!HasUnsavedChanges || _library is null) return;
        commitSeconds();
        if (problems().Count > 0)
        {
            // Nobody can be asked any more, so the reasons go to the log and the changes are
            // dropped.
            TarselLog.LogWarning("The workout being built was not saved at quit: " + string.Join(" ", problems()));
            return;
        }
        // The baseline moves only when the library returns a workout; after a failed write the
        // draft still counts as changed.
        if (_library.Save(_draft) is not null) _baseline = _draft.Fingerprint();
    }

    /// <summary>Opens on a new workout (null) or on a copy of <paramref name="workout"/> to edit.</summary>
    public void Open(TrainingProgramsData? workout)
    {
        _draft = workout is null ? new WorkoutDraft() : WorkoutDraft.From(workout);
        // Taken straight after loading, before any edit, so that opening and leaving without a
        // change asks nothing.
        _baseline = _draft.Fingerprint();
        _name.Clear().Append(_draft.Name);
        _query.Clear();
        _typedSeconds.Clear();
        _showProblems = false;
        _dragging = -1;
        // An existing workout starts with its first step selected and the keys on its steps; a new
        // one has the keys on its name.
        _selected = _draft.Steps.Count > 0 ? 0 : -1;
        _focus = workout is null ? Focus.Name : Focus.Steps;
        _openedInFrame = Time.FrameCount;
        if (_title is not null) _title.Text = workout is null ? TITLE_NEW : TITLE_EDIT;
        // The search and the move list are built once and kept for later openings.
        if (_search is null && _catalogue is not null)
        {
            _search = new MoveSearch(_catalogue.Categories);
            // A move may stand in several categories; it is listed only where it is met first.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var category in _catalogue.Categories)
                foreach (var move in category.moves)
                    if (seen.Add(move.animationName)) _allMoves.Add(move);
        }
        // The query was cleared above, so this brings back the full list before the rows are
        // drawn.
        findMoves();
        Show(true);
        refresh();
        // A normalised position of 1 is the top of the list.
        if (_picksScroll is not null) _picksScroll.VerticalNormalizedPosition = 1f;
        if (_stepsScroll is not null) _stepsScroll.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Checks the draft and stores it; false (with the problems shown) when it cannot be saved.</summary>
    public bool Save()
    {
        if (!IsShowing || _library is null) return false;
        // Seconds still being typed are part of the draft the user wants saved, so they are
        // written before the check.
        commitSeconds();
        // Set before the check, so that the redraw after a refusal shows the problems, and later
        // redraws keep them current while the user corrects them.
        _showProblems = true;
        if (problems().Count > 0)
        {
            refresh();
            return false;
        }
        var saved = _library.Save(_draft);
        if (saved is null)
        {
            // The builder stays open with the draft untouched, so the user can try again.
            refresh(SAVE_FAILED);
            return false;
        }
        _baseline = _draft.Fingerprint();
        close(saved);
        return true;
    }

    /// <summary>Leaves at once when nothing changed, otherwise asks whether to save, throw away or keep editing.</summary>
    public void RequestLeave()
    {
        // A second request while the question shows is ignored rather than asking twice.
        if (!IsShowing || Asking) return;
        // Committed before the comparison, so seconds just typed count as a change.
        commitSeconds();
        if (!HasUnsavedChanges)
        {
            close(null);
            return;
        }
        var name = _draft.Name.Trim().Length > 0 ? "\"" + _draft.Name.Trim() + "\"" : "this workout";
        // Saving from the question can still be refused; the builder then stays open and shows
        // why.
        _question?.Ask("Save the changes?", $"The changes to {name} are not saved yet.",
            ("Save", () => Save()), ("Discard", () => close(null)), ("Keep editing", static () => { }));
    }

    /// <summary>The back key, while the builder shows: a question first, then a step's typed seconds, then the search, then leaving.</summary>
    public bool AnswerBack()
    {
        if (!IsShowing) return false;
        if (_question?.AnswerBack() == true) return true;
        if (_focus == Focus.Seconds)
        {
            // Cleared before the focus moves, because focus commits the buffer when it leaves the
            // seconds; empty, it leaves the step's length as it was.
            _typedSeconds.Clear();
            focus(Focus.Steps);
            return true;
        }
        // The first press empties the search and only the next one leaves; with an empty search
        // this is passed over.
        if (_focus == Focus.Search && _query.Length > 0)
        {
            _query.Clear();
            findMoves();
            refresh();
            return true;
        }
        RequestLeave();
        return true;
    }

    /// <summary>Adds a move after the selected step and selects it.</summary>
    public void AddMove(MoveData move)
    {
        if (!IsShowing) return;
        // The digits belong to the step still selected, so they are written before the selection
        // moves to the new one.
        commitSeconds();
        _selected = _draft.AddMove(move, _selected);
        // Only a request: the new step has no row until refresh has run, so the scrolling is left
        // to Update.
        _revealSelected = true;
        refresh();
    }

    public void AddBreak()
    {
        if (!IsShowing) return;
        commitSeconds();
        _selected = _draft.AddBreak(_selected);
        _revealSelected = true;
        refresh();
    }

    public void RowAction(BuilderStepRow row, BuilderStepRow.Action action)
    {
        var i = row.Index;
        // A row is pooled and knows its step only by index, so an index outside the draft is
        // ignored.
        if (i < 0 || i >= _draft.Steps.Count) return;
        if (action != BuilderStepRow.Action.EditSeconds) commitSeconds();
        _selected = i;
        switch (action)
        {
            case BuilderStepRow.Action.Select: _focus = Focus.Steps; break;
            case BuilderStepRow.Action.EditSeconds:
                commitSeconds();
                _selected = i;
                _typedSeconds.Clear();
                _focus = Focus.Seconds;
                break;
            case BuilderStepRow.Action.Shorter: _draft.Nudge(i, -1); break;
            case BuilderStepRow.Action.Longer: _draft.Nudge(i, +1); break;
            case BuilderStepRow.Action.Up: moveSelected(-1); break;
            case BuilderStepRow.Action.Down: moveSelected(+1); break;
            case BuilderStepRow.Action.Remove: remove(i); break;
        }
        refresh();
    }

    public void DragBegan(BuilderStepRow row)
    {
        // Committed while the old step is still selected, before the dragged one takes its place.
        commitSeconds();
        _dragging = _selected = row.Index;
        _focus = Focus.Steps;
        refresh();
    }

    /// <summary>The dragged step takes the place of the row under the pointer as it passes over it.</summary>
    public void DraggedTo(Vector2 pointer)
    {
        // Also called while no drag is on, in which case nothing moves.
        if (_dragging < 0) return;
        for (var i = 0; i < _stepRows.Count; i++)
        {
            var rect = _stepRows[i].SceneObject.GetRectTransform()!.ScreenRect;
            // Only the height of the pointer matters, so the step follows even when the pointer
            // slips off the side of the list.
            if (i == _dragging || pointer.Y < rect.Y || pointer.Y > rect.Y + rect.Height) continue;
            _draft.MoveStep(_dragging, i);
            // The drag is followed by index, not by row: rows stay where they are and are bound to
            // other steps. Dragging step 1 over row 3 moves it to 3, and the next move starts from
            // 3.
            _dragging = _selected = i;
            refresh();
            // One move a call, since the rows now show other steps than when the loop began.
            return;
        }
    }

    public void DragEnded() => _dragging = -1;

    /// <summary>A step held near the top or bottom edge of a long list scrolls it, so it can be carried past what shows.</summary>
    private void scrollWhileDragging()
    {
        if (_dragging < 0 || _stepsScroll is null || _steps is null) return;
        var view = _stepsScroll.Viewport.ScreenRect;
        // The height of the list that does not fit the view; with nothing hidden there is nothing
        // to scroll, and the division below would have no meaning.
        var overflow = _steps.Rect.Height - _stepsScroll.Viewport.Rect.Height;
        if (overflow <= 0f) return;
        var pointer = Game.Input.PointerPosition;
        // The top and bottom 12% of the view scroll: in a view 500 high that is 60 at each end.
        var edge = view.Height * 0.12f;
        // Screen Y grows downwards, so a pointer near the top has the small value and moves the
        // position towards 1, the top of the list.
        var direction = pointer.Y < view.Y + edge ? 1f : pointer.Y > view.Y + view.Height - edge ? -1f : 0f;
        if (direction == 0f) return;
        // About six rows a second, whatever the list's length.
        var speed = 6f * 82f / overflow;
        // The position is a share of the overflow, hence the division: an overflow of 984 gives
        // 492 / 984 = 0.5 a second, so the whole list passes in two. Unscaled time keeps it moving
        // when the time scale is 0.
        _stepsScroll.VerticalNormalizedPosition = Math.Clamp(_stepsScroll.VerticalNormalizedPosition + direction * speed * Time.UnscaledDeltaTime, 0f, 1f);
        // The rows have moved under a pointer that may be still, so the row beneath it is looked
        // up again.
        DraggedTo(pointer);
    }

    protected override void Update()
    {
        scrollWhileDragging();
        // The request stays pending until the selected step has a row, then is answered once.
        if (_revealSelected && _selected >= 0 && _selected < _stepRows.Count)
        {
            _revealSelected = false;
            _stepsScroll?.Reveal(_stepRows[_selected].SceneObject.GetRectTransform()!);
        }
        // The click or key that opened the builder is not typed into it; a question takes the keys while it shows.
        if (_openedInFrame == Time.FrameCount || Asking || IsFading && !interactable()) return;
        var input = Game.Input;
        if (input.ControlHeld)
        {
            if (input.GetKeyDown(Key.S)) Save();
            else if (input.GetKeyDown(Key.B)) AddBreak();
            else if (input.GetKeyDown(Key.D) && _focus is Focus.Steps or Focus.Seconds) change(() =>
            {
                // A negative result means no copy was made, and the selection stays where it was.
                var copy = _draft.DuplicateStep(_selected);
                if (copy >= 0) _selected = copy;
                _revealSelected = true;
            });
            else if (input.GetKeyDown(Key.Up)) keyMove(-1);
            else if (input.GetKeyDown(Key.Down)) keyMove(+1);
            // Ends the frame's key handling while Ctrl is held, so the letter of a shortcut is not
            // also typed into the name or the search.
            return;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            // This turns a focus on the seconds into one on the steps, so the switches below see
            // Steps and Tab goes on from there.
            commitSeconds();
            focus(input.ShiftHeld
                ? _focus switch { Focus.Name => Focus.Steps, Focus.Search => Focus.Name, _ => Focus.Search }
                : _focus switch { Focus.Name => Focus.Search, Focus.Search => Focus.Steps, _ => Focus.Name });
            return;
        }
        switch (_focus)
        {
            case Focus.Name: nameKeys(input); break;
            case Focus.Search: searchKeys(input); break;
            case Focus.Steps: stepKeys(input); break;
            case Focus.Seconds: secondsKeys(input); break;
        }
    }

    /// <summary>
    /// Asked only during a fade: keys count once the panel is as good as opaque, and a panel
    /// without a canvas group does not hold them back.
    /// </summary>
    private bool interactable() => _canvasGroup is null || _canvasGroup.Alpha > 0.99f;

    private void nameKeys(InputState input)
    {
        // The buffer takes ten characters more than the draft's limit. Angle brackets are refused
        // because the label showing the name also carries colour tags, and typed ones could be
        // read as markup.
        var changed = type(_name, input, WorkoutDraft.MAX_NAME_LENGTH + 10, static c => !char.IsControl(c) && c is not ('<' or '>'));
        if (changed) _draft.Name = _name.ToString();
        // Moving the focus redraws by itself, so a plain change needs its own refresh only without
        // Enter.
        if (input.GetKeyDown(Key.Enter)) focus(Focus.Search);
        else if (changed) refresh();
    }

    private void searchKeys(InputState input)
    {
        // A changed query ends the frame here with a new list, its first move highlighted and the
        // view at the top, so Enter in that same frame does not add a move the user has not seen
        // yet.
        if (type(_query, input, SearchField.MAX_LENGTH, static c => char.IsLetterOrDigit(c) || c is ' ' or '(' or ')' or '-' or ',' or '\''))
        {
            findMoves();
            refresh();
            if (_picksScroll is not null) _picksScroll.VerticalNormalizedPosition = 1f;
            return;
        }
        // With nothing found, highlight returns at once and the index 0 is not below the count, so
        // Enter adds nothing.
        if (input.GetKeyDown(Key.Down)) highlight(+1);
        else if (input.GetKeyDown(Key.Up)) highlight(-1);
        else if (input.GetKeyDown(Key.Enter) && _highlighted < _found.Count) AddMove(_found[_highlighted]);
    }

    private void stepKeys(InputState input)
    {
        // The Alt pairs are tested before the plain arrows, which would otherwise take the key and
        // change the selection instead of the order.
        if (input.AltHeld && input.GetKeyDown(Key.Up)) keyMove(-1);
        else if (input.AltHeld && input.GetKeyDown(Key.Down)) keyMove(+1);
        else if (input.GetKeyDown(Key.Down)) select(_selected + 1);
        else if (input.GetKeyDown(Key.Up)) select(_selected - 1);
        else if (input.GetKeyDown(Key.Home)) select(0);
        else if (input.GetKeyDown(Key.End)) select(_draft.Steps.Count - 1);
        else if (_selected < 0) return;
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Minus)) change(() => _draft.Nudge(_selected, -1));
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Equal)) change(() => _draft.Nudge(_selected, +1));
        else if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) change(() => remove(_selected));
        else if (input.GetKeyDown(Key.Enter)) focus(Focus.Seconds);
        else
        {
            // A digit starts typing the selected step's seconds (indexed: a frame without typing allocates nothing).
            var typed = input.TypedText;
            for (var i = 0; i < typed.Count; i++)
            {
                var c = typed[i];
                if (!char.IsAsciiDigit(c)) continue;
                // The focus is set directly because focus(Focus.Seconds) empties the buffer and
                // would lose this digit. Pressing 4 thus starts with "4" in place of the old
                // length; more digits follow in later frames.
                _typedSeconds.Clear().Append(c);
                _focus = Focus.Seconds;
                refresh();
                return;
            }
        }
    }

    private void secondsKeys(InputState input)
    {
        // Digits are taken before Enter is looked at, so one typed in the same frame still counts.
        var changed = type(_typedSeconds, input, MAX_SECONDS_DIGITS, char.IsAsciiDigit);
        if (input.GetKeyDown(Key.Enter))
        {
            commitSeconds();
            refresh();
        }
        else if (changed) refresh();
    }

    /// <summary>Appends what was typed (and takes a character back on Backspace); true when the text changed.</summary>
    private static bool type(StringBuilder text, InputState input, int max, Func<char, bool> allowed)
    {
        var changed = false;
        var typed = input.TypedText;
        for (var i = 0; i < typed.Count; i++)
        {
            var c = typed[i];
            // A character over the limit or not allowed is dropped, and the rest are still tried:
            // with a limit of 4, "1234" stays as it is when 5 is typed.
            if (text.Length >= max || !allowed(c)) continue;
            text.Append(c);
            changed = true;
        }
        // Backspace acts after the typed characters, so in one frame it takes back the last of
        // them.
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text.Length--;
            changed = true;
        }
        return changed;
    }

    /// <summary>Typed seconds become the step's length, as typed: a length out of bounds is shown as a problem, not changed behind the user's back.</summary>
    private void commitSeconds()
    {
        // Does nothing unless seconds are being typed, so callers can invoke it before any edit
        // without checking.
        if (_focus != Focus.Seconds) return;
        _focus = Focus.Steps;
        // Writes to the step selected at the time of the call. An empty buffer leaves the length
        // as it was: opening the seconds and pressing Enter changes nothing.
        if (_typedSeconds.Length > 0 && _selected >= 0 && _selected < _draft.Steps.Count && int.TryParse(_typedSeconds.ToString(), out var seconds))
        {
            _draft.Steps[_selected].Seconds = seconds;
            // Typing 0 stores 0 and turns the problems on, so the next redraw explains it.
            if (seconds < 1 || seconds > _draft.Steps[_selected].MaxSeconds) _showProblems = true;
        }
        _typedSeconds.Clear();
    }

    private void focus(Focus to)
    {
        if (_focus == Focus.Seconds && to != Focus.Seconds) commitSeconds();
        if (to == Focus.Seconds)
        {
            // Without a selected step there is nothing to type seconds for, and the focus stays
            // where it was.
            if (_selected < 0) return;
            _typedSeconds.Clear();
        }
        // Coming to the steps with none selected picks the first, so that the arrows and Delete
        // have something to act on.
        if (to == Focus.Steps && _selected < 0 && _draft.Steps.Count > 0) _selected = 0;
        _focus = to;
        refresh();
    }

    private void select(int index)
    {
        if (_draft.Steps.Count == 0) return;
        // Running past either end stays on the last or first step, and with nothing selected Down
        // asks for index 0.
        _selected = Math.Clamp(index, 0, _draft.Steps.Count - 1);
        _revealSelected = true;
        refresh();
    }

    private void keyMove(int direction)
    {
        // The order changes only while the keys belong to the steps; Ctrl with an arrow does
        // nothing in the name or the search.
        if (_focus is not (Focus.Steps or Focus.Seconds) || _selected < 0) return;
        commitSeconds();
        moveSelected(direction);
        _revealSelected = true;
        refresh();
    }

    private void moveSelected(int direction)
    {
        // The selection follows the step only when the draft reports that it moved.
        if (_draft.MoveStep(_selected, _selected + direction)) _selected += direction;
    }

    private void remove(int index)
    {
        _draft.Remove(index);
        // The step that slides into the gap is selected, or the new last one: removing index 4 of
        // five selects 3. Removing the only step gives -1.
        _selected = _draft.Steps.Count == 0 ? -1 : Math.Min(index, _draft.Steps.Count - 1);
    }

    private void change(Action edit)
    {
        if (!IsShowing) return;
        // Written before the edit runs, so the edit works on the new value: after typing 45,
        // Ctrl+D duplicates a step that already holds 45.
        commitSeconds();
        edit();
        refresh();
    }

    private void highlight(int direction)
    {
        if (_found.Count == 0) return;
        // Stops at both ends of the list instead of wrapping round.
        _highlighted = Math.Clamp(_highlighted + direction, 0, _found.Count - 1);
        refresh();
        // The rows are drawn first, and the check covers a panel that has no pool and so no rows.
        if (_highlighted < _pickRows.Count) _picksScroll?.Reveal(_pickRows[_highlighted].SceneObject.GetRectTransform()!);
    }

    private void findMoves()
    {
        var text = _query.ToString();
        // A query of blanks counts as none. The full list is copied, so the found list is separate
        // from the one kept for the next search.
        _found = text.Trim().Length == 0 || _search is null ? new List<MoveData>(_allMoves) : _search.Find(text);
        // The old index could lie beyond a shorter result.
        _highlighted = 0;
    }

    private List<string> problems()
    {
        var found = _draft.Problems();
        // An empty name is left to the draft's own checks; a taken one is put at the head of the
        // list.
        if (_library is not null && _draft.Name.Trim().Length > 0 && _library.NameTaken(_draft.Name, _draft.Id)) found.Insert(0, NAME_TAKEN);
        return found;
    }

    private void close(TrainingProgramsData? saved)
    {
        // Hides a question still open, since its buttons act on the draft being left.
        _question?.SceneObject.SetActive(false);
        _focus = Focus.Name;
        Hide(true);
        // Raised last, when the builder has been told to hide, with the stored workout or null
        // when it was left without saving.
        Left?.Invoke(saved);
    }

    /// <summary>Shows the draft as it stands: fields, both lists, the rounds, the length and, once a save was tried, its problems.</summary>
    private void refresh(string? failure = null)
    {
        var caret = "<color=#FFC440>|</color>";
        // The placeholder shows only for an empty field without the focus; with the focus an empty
        // field shows just the caret.
        if (_nameText is not null)
            _nameText.Text = _name.Length == 0 && _focus != Focus.Name ? $"<color=#969BA5>{NAME_PLACEHOLDER}</color>"
                : _name.ToString() + (_focus == Focus.Name ? caret : "");
        if (_searchText is not null)
            _searchText.Text = _query.Length == 0 && _focus != Focus.Search ? $"<color=#969BA5>{SEARCH_PLACEHOLDER}</color>"
                : _query.ToString() + (_focus == Focus.Search ? caret : "");
        _nameEdge?.SceneObject.SetActive(_focus == Focus.Name);
        _searchEdge?.SceneObject.SetActive(_focus == Focus.Search);
        _stepsEdge?.SceneObject.SetActive(_focus is Focus.Steps or Focus.Seconds);
        for (var i = 0; i < _difficultyButtons.Length; i++)
            if (_difficultyButtons[i].TargetGraphic is { } g) g.Color = _draft.Difficulty == i + 1 ? _chosen : _notChosen;
        refreshPicks();
        refreshSteps();
        if (_roundsText is not null) _roundsText.Text = _draft.Rounds.ToString();
        if (_restText is not null) _restText.Text = _draft.RoundRest + " s";
        // The rest falls between rounds, so with a single round its row is hidden.
        _restRow?.SceneObject.SetActive(_draft.Rounds > 1);
        if (_totalText is not null) _totalText.Text = lengthText();
        if (_problemsText is not null)
        {
            // A failure message is not stored: it takes the place of the problems for this redraw
            // and is gone at the next.
            var shown = failure is not null ? [failure] : _showProblems ? problems() : [];
            _problemsText.Text = string.Join("\n", shown);
        }
    }

    private string lengthText()
    {
        var steps = _draft.Steps.Count;
        var seconds = _draft.TotalSeconds(Workouts.ShortBreakTime);
        // 125 seconds read "2 min 05 s" and 45 read "45 s"; the two-digit format keeps the zero.
        var time = seconds >= 60 ? $"{seconds / 60} min {seconds % 60:D2} s" : $"{seconds} s";
        var rounds = _draft.Rounds == 1 ? "1 round" : $"{_draft.Rounds} rounds";
        return $"{steps} {(steps == 1 ? "step" : "steps")} · {rounds} · {time}";
    }

    private void refreshPicks()
    {
        if (_pool is null || _picks is null) return;
        // Brings the row count to that of the found moves, so the loop can index both lists alike.
        resize(_pickRows, _found.Count, PICK_ROW, _picks);
        for (var i = 0; i < _pickRows.Count; i++)
            _pickRows[i].Bind(_found[i], _focus == Focus.Search && i == _highlighted, _plate, _selectedPlate);
    }

    private void refreshSteps()
    {
        if (_pool is null || _steps is null) return;
        resize(_stepRows, _draft.Steps.Count, STEP_ROW, _steps);
        for (var i = 0; i < _stepRows.Count; i++)
        {
            var selected = i == _selected;
            // The typed digits go to each row, but only the selected one shows them, and only
            // while seconds are being typed.
            _stepRows[i].Bind(i, _draft.Steps[i], selected || i == _dragging, _focus is Focus.Steps or Focus.Seconds,
                selected && _focus == Focus.Seconds, _typedSeconds.ToString(), _plate, _selectedPlate);
        }
        _emptyText?.SceneObject.SetActive(_draft.Steps.Count == 0);
    }

    /// <summary>Takes rows from the pool or gives them back until there are <paramref name="count"/>, in order under <paramref name="parent"/>.</summary>
    private void resize<T>(List<T> rows, int count, string template, RectTransform parent) where T : Engine.Scenes.Component
    {
        // Rows are given back from the end, so those that stay keep their order and need only be
        // bound again.
        while (rows.Count > count)
        {
            _pool!.Return(rows[^1].SceneObject);
            rows.RemoveAt(rows.Count - 1);
        }
        while (rows.Count < count)
        {
            var row = _pool!.Take(template, parent.SceneObject).SceneObject.GetComponent<T>()
                      ?? throw new InvalidOperationException($"The pool's '{template}' has no {typeof(T).Name}.");
            // A row from the pool may sit anywhere among its siblings; put last, it stands on
            // screen where it stands in the list.
            row.SceneObject.SetAsLastSibling();
            // A row reports its clicks through Owner and does nothing without one, so it is set
            // each time a row is taken.
            switch (row)
            {
                case BuilderStepRow step: step.Owner = this; break;
                case BuilderPickRow pick: pick.Owner = this; break;
            }
            rows.Add(row);
        }
    }
}
