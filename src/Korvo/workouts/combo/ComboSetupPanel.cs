/*
 * Edits the options of the next combo session and hands them to the ComboCaller. Buttons and keys
 * end in the same few methods, which replace the immutable _options record and then call refresh
 * to redraw the rows from it. Construct has to run before Show, or the panel keeps its current
 * options and reports nothing to call. Edits live only in _options until StartSession saves them,
 * so cancelling and reopening brings back the stored choices.
 */
using Korvo.Catalogue;
using Korvo.Engine.Animation;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Training.Combo;

/// <summary>
/// The combo caller's choices: style, defences, difficulty (the pace), round length, rest, rounds and the seed,
/// each a row stepped with its arrows, or by keyboard (Up and Down pick a row, Left and Right change it, digits
/// type the seed, N draws a new one, Enter starts). The choices are kept for the next time.
/// </summary>
public sealed class ComboSetupPanel : TarselPopup
{
    /// <summary>
    /// The order is also the index into _rows and the order in which Up and Down travel, so the
    /// scene's rows must match it.
    /// </summary>
    public enum Row { Style, Defences, Difficulty, RoundLength, Rest, Rounds, Seed }

    public const string TITLE = "Combo caller";
    public const string NOTHING_TO_CALL = "These choices leave nothing to call.";

    /// <summary>One row of choices as the scene built it.</summary>
    public sealed class RowView
    {
        public Image? Background;
        public Label? Value, Note;
        public Button? Less, More;
    }

    /// <summary>
    /// Indexed by Row, and needed before Awake, which attaches the arrow listeners. A shorter array
    /// is allowed: set skips the rows it lacks.
    /// </summary>
    public RowView[] _rows = [];
    public Button? _startButton, _cancelButton, _newSeedButton;
    public Label? _summaryLabel;
    public Color _rowColor = Color.Clear, _focusedRowColor = Color.White.WithAlpha(0.08f);
    public ComboCaller? _caller;

    private IStoredPreferences? _preferences;
    private CategoriesAccessor? _catalogue;
    private MotionLibrary? _motions;
    private ComboOptions _options = ComboOptions.Default;
    private Row _focused = Row.Style;
    /// <summary>
    /// True while typed digits are being appended to the seed; when false, the next digit starts a
    /// new seed.
    /// </summary>
    private bool _typingSeed;

    public void Construct(IStoredPreferences preferences, CategoriesAccessor catalogue, MotionLibrary motions)
    {
        _preferences = preferences;
        _catalogue = catalogue;
        _motions = motions;
    }

    public ComboOptions Options => _options;

    public Row Focused => _focused;

    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < _rows.Length; i++)
        {
            // A copy for each pass: the listeners would otherwise share i, which equals
            // _rows.Length once the loop has ended.
            var row = (Row)i;
            _rows[i].Less?.OnClick.AddListener(() => Step(row, -1));
            _rows[i].More?.OnClick.AddListener(() => Step(row, +1));
        }
        _startButton?.OnClick.AddListener(StartSession);
        _cancelButton?.OnClick.AddListener(() => Hide(true));
        _newSeedButton?.OnClick.AddListener(NewSeed);
    }

    public override void Show(bool animated = true)
    {
        // Loading again while the panel is open would throw away edits not yet saved.
        if (IsShowing) return;
        if (_preferences is not null) _options = ComboChoices.Load(_preferences);
        _focused = Row.Style;
        _typingSeed = false;
        refresh();
        base.Show(animated);
    }

    /// <summary>Changes a row by one step (the style and the defences flip; the seed counts on).</summary>
    public void Step(Row row, int direction)
    {
        _focused = row;
        _typingSeed = false;
        var o = _options;
        // Clamped stops the lengths and rounds at their ends, such as 600 + 30 back to 600.
        // Difficulty needs its own clamp first, since Clamped turns an undefined value into
        // Medium, and a step up from Hard would land there. The seed wraps instead: 0 stepped down
        // gives 999999, and 999999 stepped up gives 0.
        _options = (row switch
        {
            Row.Style => o with { Style = o.Style == ComboStyle.Boxing ? ComboStyle.Kickboxing : ComboStyle.Boxing },
            Row.Defences => o with { Defences = !o.Defences },
            Row.Difficulty => o with { Difficulty = (ComboDifficulty)Math.Clamp((int)o.Difficulty + direction, 1, 3) },
            Row.RoundLength => o with { RoundSeconds = o.RoundSeconds + direction * ComboOptions.ROUND_STEP },
            Row.Rest => o with { RestSeconds = o.RestSeconds + direction * ComboOptions.REST_STEP },
            Row.Rounds => o with { Rounds = o.Rounds + direction },
            _ => o with { Seed = (o.Seed + direction + ComboOptions.MAX_SEED + 1) % (ComboOptions.MAX_SEED + 1) },
        }).Clamped();
        refresh();
    }

    public void NewSeed()
    {
        // NewSeed draws from 1 to MAX_SEED, so no clamping is needed.
        _options = _options with { Seed = ComboOptions.NewSeed() };
        _typingSeed = false;
        refresh();
    }

    /// <summary>Takes the seed of a session to repeat (from the history, or typed).</summary>
    public void SetSeed(int seed)
    {
        _options = (_options with { Seed = seed }).Clamped();
        refresh();
    }

    /// <summary>Keeps the choices and starts the session; a choice with nothing to call says so and stays.</summary>
    public void StartSession()
    {
        // Saved before Begin, because the Show after a refused start reloads the options from the
        // preferences and must find these.
        if (_preferences is not null) ComboChoices.Save(_preferences, _options);
        if (_caller is null) return;
        Hide(false);
        if (_caller.Begin(_options)) return;
        Show(false);
        // Set after Show, whose refresh writes the same label.
        if (_summaryLabel is not null) _summaryLabel.Text = NOTHING_TO_CALL;
    }

    protected override void Update()
    {
        if (!IsShowing || IsFading) return;
        var input = Game.Input;
        // At most one of these keys acts per frame, while the loop below takes every character
        // typed in it, in order.
        if (input.GetKeyDown(Key.Down)) focus(+1);
        else if (input.GetKeyDown(Key.Up)) focus(-1);
        else if (input.GetKeyDown(Key.Left)) Step(_focused, -1);
        else if (input.GetKeyDown(Key.Right)) Step(_focused, +1);
        else if (input.GetKeyDown(Key.Enter)) StartSession();
        else if (_focused == Row.Seed && input.GetKeyDown(Key.Backspace)) typeSeed(null);
        foreach (var c in input.TypedText)
        {
            if (c is >= '0' and <= '9')
            {
                // Focus moves first so that the refresh inside typeSeed highlights the seed row.
                _focused = Row.Seed;
                typeSeed(c);
            }
            else if (c is 'n' or 'N') NewSeed();
        }
    }

    private void focus(int direction)
    {
        // Stops at the first and last row rather than wrapping.
        _focused = (Row)Math.Clamp((int)_focused + direction, 0, _rows.Length - 1);
        _typingSeed = false;
        refresh();
    }

    /// <summary>The first digit typed replaces the seed, later ones are added; Backspace takes the last one away.</summary>
    private void typeSeed(char? digit)
    {
        // With 12 being typed, a 5 gives 125 and Backspace gives 1. A digit that would pass
        // MAX_SEED is ignored, as after 100000, so the seed stays in range without Clamped.
        var seed = _options.Seed;
        if (digit is null) seed /= 10;
        else if (!_typingSeed) seed = digit.Value - '0';
        else if (seed * 10L + (digit.Value - '0') <= ComboOptions.MAX_SEED) seed = seed * 10 + (digit.Value - '0');
        _typingSeed = digit is not null;
        _options = _options with { Seed = seed };
        refresh();
    }

    private void refresh()
    {
        var o = _options;
        // The same filter that ComboSession.Prepare uses, so the count shown is the size of the
        // pool a session would get.
        var pool = _catalogue is not null && _motions is not null ? ComboLibrary.Calls(_catalogue, _motions, o) : [];
        // Average throws on an empty sequence, hence the test. At Hard a typical 2 s gives 2.8 and
        // 3.8, shown as "a call every 3–4 s".
        var typical = pool.Count == 0 ? 0f : pool.Average(c => c.BusySeconds);
        var pace = ComboPace.For(o.Difficulty);
        set(Row.Style, o.StyleName, o.Style == ComboStyle.Kickboxing ? "punches, kicks, knees and elbows" : "punches and their combinations");
        set(Row.Defences, o.Defences ? "On" : "Off", o.Defences ? "defences are called too" : "strikes only");
        set(Row.Difficulty, o.DifficultyName, pool.Count == 0 ? "" : pace.Describe(typical));
        set(Row.RoundLength, WorkoutDisplay.timeText(o.RoundSeconds), "");
        set(Row.Rest, o.RestSeconds == 0 ? "None" : WorkoutDisplay.timeText(o.RestSeconds), "between rounds");
        // Rest falls only between rounds, so there is one fewer than rounds: 3 rounds of 120 s
        // with 60 s rest make 360 + 120 = 480 s.
        var total = o.Rounds * o.RoundSeconds + (o.Rounds - 1) * o.RestSeconds;
        set(Row.Rounds, o.Rounds.ToString(System.Globalization.CultureInfo.InvariantCulture), "in all " + WorkoutDisplay.timeText(total));
        set(Row.Seed, o.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "");
        // Repaints all rows, so the one that lost the focus gets its plain colour back.
        for (var i = 0; i < _rows.Length; i++)
            if (_rows[i].Background is { } background) background.Color = (Row)i == _focused ? _focusedRowColor : _rowColor;
        if (_summaryLabel is not null)
            _summaryLabel.Text = pool.Count == 0 ? NOTHING_TO_CALL : $"{pool.Count} moves and combinations to call";
    }

    private void set(Row row, string value, string note)
    {
        var i = (int)row;
        if (i >= _rows.Length) return;
        if (_rows[i].Value is { } v) v.Text = value;
        if (_rows[i].Note is { } n) n.Text = note;
    }
}
