/*
 * Builds the combo caller's display, setup panel and done panel, then connects them to the caller
 * that runs the rounds. `Build` comes first and only creates objects and fills the panels' fields;
 * `Connect` then creates the `ComboCaller`, links it with the panels and the workouts' shared
 * services, and registers the back key. The two dialogs start switched off. The private helpers
 * keep the layout alike: `dialog` makes the shaded box, `centred` a button with its caption in the
 * middle, and `text` a label.
 */
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Training;
using Korvo.Training.Combo;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>
/// The combo caller's screens in the main scene: its choices, the running display (the call large over the
/// figure, the round and its clock where the menu stands) and the done panel. The pause panel is the workouts' own.
/// </summary>
public sealed record ComboScreens(ComboSetupPanel Setup, ComboDisplay Display, ComboDonePanel Done)
{
    /// <summary>
    /// Read in parallel with `RowNames` by index, so both need the same length and order. The order
    /// must also follow `ComboSetupPanel.Row`, because the seed's row is found by casting that enum
    /// to an index.
    /// </summary>
    public static readonly string[] RowCaptions = ["Style", "Defences", "Difficulty", "Round length", "Rest", "Rounds", "Seed"];
    /// <summary>
    /// Sets the number of rows built, and gives the prefix for the object names: "ComboRest" yields
    /// "ComboRestRow", "ComboRestLess", "ComboRestValue" and "ComboRestMore".
    /// </summary>
    public static readonly string[] RowNames = ["ComboStyle", "ComboDefences", "ComboDifficulty", "ComboRoundLength", "ComboRest", "ComboRounds", "ComboSeed"];

    public static ComboScreens Build(RectTransform root)
    {
        // Created before the two dialogs, so it is the earlier sibling and they lie over it.
        var display = buildDisplay(root);
        var setup = buildSetup(root);
        var done = buildDone(root);
        return new ComboScreens(setup, display, done);
    }

    /// <summary>The caller with its screens, the move player, speech, cues and history; the back key closes its panels.</summary>
    public ComboCaller Connect(Game game, Viewer.MultipleAnimatorsManager player, Catalogue.MenuManager menu, WorkoutScreens workouts,
        TrainingPrograms programs)
    {
        // The caller takes speech, cues and history from the workouts' `programs` and shares their
        // pause panel, so nothing is created twice. It is filled here but joins the scene at the
        // end of the method, once the panels and callbacks know it.
        var caller = new ComboCaller
        {
            _display = Display,
            _player = player,
            _tts = programs._tts,
            _cues = programs._cues,
            _history = programs._history,
            _pausePanel = workouts.Pause,
            _donePanel = Done,
        };
        Setup._caller = caller;
        // Under the pause panel, as the workouts' display is.
        Display.SceneObject.SetSiblingIndex(workouts.Display.SceneObject.SiblingIndex + 1);
        Done._history = programs._history;
        // Without a history screen the button would have nothing to open, so it is hidden instead.
        // With one, the callback shows it only when called.
        if (workouts.History is { } history) Done._openHistory = () => history.Show(true);
        else Done._historyButton?.SceneObject.SetActive(false);
        // The workouts controller keeps out of the workout states while the caller runs its session in them.
        programs._otherSessionRunning = () => caller.IsRunning;
        // Returns true only when it has closed the panel. False reports that the key press was not
        // used here.
        menu.backHandlers.Add(() =>
        {
            if (!Setup.IsShowing) return false;
            Setup.Hide(true);
            return true;
        });
        // Leaves through the panel's own `Done` rather than hiding it directly, unlike the setup
        // panel above.
        menu.backHandlers.Add(() =>
        {
            if (!Done.IsShowing) return false;
            Done.Done();
            return true;
        });
        // Comes last, so that the caller's fields, the panels' links and the back handlers are all
        // in place before the component starts working.
        game.CreateObject("ComboCaller").AddComponent(caller);
        return caller;
    }

    /// <summary>One of the panels is up, and the keys are its own.</summary>
    public bool TakesKeys => Setup.IsShowing || Done.IsShowing;

    private static Label text(RectTransform parent, string name, string value, float size, Color color,
        HorizontalTextAlignment align = HorizontalTextAlignment.Left, TextStyleFlags style = TextStyleFlags.None) =>
        UiFactory.Text(parent, name, value, size, color, align, style);

    /// <summary>
    /// Returns the full-size root and gives the box through `box`; content belongs in the box, the
    /// panel component on the root. The root is still active and has no controller, so the caller
    /// must add one and then switch the object off. The canvas group is already there when the
    /// controller is added.
    /// </summary>
    private static RectTransform dialog(RectTransform root, string name, Vector2 size, out RectTransform box)
    {
        var rt = root.CreateChild(name).StretchIn();
        rt.Add<CanvasGroup>();
        UiFactory.Panel(rt, name + "Shade", Theme.Shade).RectTransform.StretchIn();
        box = UiFactory.Panel(rt, name + "Box", Theme.Panel, 24f).RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        return rt;
    }

    /// <summary>
    /// The label is looked up even if inactive, then stretched over the whole button so that its
    /// text centres on it. Buttons with an icon are made with `UiFactory.Button` directly, since a
    /// stretched caption would run across the icon.
    /// </summary>
    private static Button centred(RectTransform parent, string name, string caption, Color background, float size = Theme.BodySize)
    {
        var b = UiFactory.Button(parent, name, caption, null, background, size);
        if (b.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.HorizontalAlignment = HorizontalTextAlignment.Center;
            label.RectTransform.StretchIn();
        }
        return b;
    }

    /// <summary>
    /// Builds the rows from the two name arrays, then the seed button, summary, key help and main
    /// buttons. Values, notes and summary start empty; the panel receives the labels to fill them.
    /// </summary>
    private static ComboSetupPanel buildSetup(RectTransform root)
    {
        var rt = dialog(root, "ComboSetupPanel", new Vector2(1280f, 920f), out var box);
        // Lifted clear of the banner along the bottom, which takes a larger share of a small window.
        box.AnchoredPosition = new Vector2(0f, 50f);
        text(box, "ComboSetupTitle", ComboSetupPanel.TITLE, Theme.TitleSize + 4f, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -30f), new Vector2(900f, 70f));
        var intro = text(box, "ComboSetupIntro", "Shadow-box to combinations called out loud. The same seed calls the same rounds again.", Theme.SmallSize, Theme.TextFaint);
        intro.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -100f), new Vector2(1100f, 44f));
        var close = UiFactory.Button(box, "ComboSetupCloseButton", "", IconKind.Close, Theme.PanelRaised);
        close.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-28f, -28f), new Vector2(84f, 84f));

        // One view for each name, at the same index, so the panel can address a row's parts by row
        // number.
        var rows = new ComboSetupPanel.RowView[RowNames.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = UiFactory.Panel(box, RowNames[i] + "Row", Color.Clear, Theme.Corner);
            // Rows are 76 high at a step of 84, which leaves gaps of 8. The seventh starts at 160
            // + 6 * 84 = 664 and ends at 740 from the top of the 920 high box. The summary's top
            // is at 920 - 178 = 742, so another row needs a taller box or a smaller step.
            row.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f - i * 84f), new Vector2(1184f, 76f));
            // The background only shows the focus colour. It lets touches through, and the row's
            // buttons take their own.
            row.RaycastTarget = false;
            var r = row.RectTransform;
            text(r, "Caption", RowCaptions[i], Theme.BodySize, Theme.Text).RectTransform
                .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(300f, 64f));
            // Across the row: this button covers 330 to 402, the value 412 to 632, the other
            // button 642 to 714, and the note starts at 740. Widening one part means moving those
            // to its right.
            var less = centred(r, RowNames[i] + "Less", "‹", Theme.PanelRaised, Theme.TitleSize);
            less.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(72f, 68f));
            var value = text(r, RowNames[i] + "Value", "", Theme.BodySize, Theme.Accent, HorizontalTextAlignment.Center, TextStyleFlags.Bold);
            value.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(412f, 0f), new Vector2(220f, 64f));
            var more = centred(r, RowNames[i] + "More", "›", Theme.PanelRaised, Theme.TitleSize);
            more.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(642f, 0f), new Vector2(72f, 68f));
            var note = text(r, "Note", "", Theme.SmallSize, Theme.TextFaint);
            note.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(740f, 0f), new Vector2(420f, 64f));
            rows[i] = new ComboSetupPanel.RowView { Background = row, Value = value, Note = note, Less = less, More = more };
        }
        // The seed's row draws a new one where the others have their note.
        var seedRow = rows[(int)ComboSetupPanel.Row.Seed];
        // Placed at the note's own position, 740, so this row's note has to stay empty or the two
        // would overlap. The button is a child of the row's background and moves with it.
        var newSeed = UiFactory.Button(seedRow.Background!.RectTransform, "ComboNewSeedButton", "New seed (N)", null, Theme.PanelRaised, Theme.SmallSize);
        newSeed.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(740f, 0f), new Vector2(206f, 68f));

        var summary = text(box, "ComboSetupSummary", "", Theme.SmallSize, Theme.Blue);
        summary.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(48f, 134f), new Vector2(1180f, 44f));
        var keys = text(box, "ComboSetupKeys", "↑ ↓ choose a row, ← → change it, digits type the seed, Enter starts", Theme.SmallSize - 4f, Theme.TextFaint);
        keys.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(48f, 30f), new Vector2(560f, 90f));
        keys.WordWrap = true;
        var cancel = centred(box, "ComboCancelButton", "Cancel", Theme.PanelRaised);
        // Measured from the right edge: the start button covers 48 to 368 and this one begins at
        // 388, which leaves 20 between them.
        cancel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-388f, 36f), new Vector2(290f, 88f));
        var start = UiFactory.Button(box, "ComboStartButton", "Start", IconKind.Play, Theme.AccentDark);
        start.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 36f), new Vector2(320f, 88f));

        // A clear row colour leaves the box visible behind rows without focus; the focused one
        // gets a raised ground. The fields are set before the component is added below.
        var panel = new ComboSetupPanel
        {
            isModal = true,
            _rows = rows,
            _startButton = start,
            _cancelButton = cancel,
            _newSeedButton = newSeed,
            _summaryLabel = summary,
            _rowColor = Color.Clear,
            _focusedRowColor = Theme.PanelRaised,
        };
        // Connected here because the panel has no reference to the corner button, whereas it is
        // given the start, cancel and seed buttons.
        close.OnClick.AddListener(() => panel.Hide(true));
        rt.SceneObject.AddComponent(panel);
        rt.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds a strip on the left for round, phase and clock, and an area beside it for calls and
    /// countdown. Unlike the dialogs, the object is still active when this returns.
    /// </summary>
    private static ComboDisplay buildDisplay(RectTransform root)
    {
        var rt = root.CreateChild("ComboDisplay").StretchIn();
        rt.Add<CanvasGroup>();

        // Where the menu stands: the round, its clock and the choices, readable from a few metres away.
        var side = UiFactory.Panel(rt, "ComboSidePanel", Theme.Panel).RectTransform;
        // Anchored to the left edge from bottom to top. The zero in `SizeDelta` then means the
        // parent's full height, while the width stays at `Theme.MenuWidth`.
        side.AnchorMin = Vector2.Zero;
        side.AnchorMax = new Vector2(0f, 1f);
        side.Pivot = new Vector2(0f, 0.5f);
        side.SizeDelta = new Vector2(Theme.MenuWidth, 0f);
        // Adds an empty, wrapping label to the side panel. `y` is negative and counts down from
        // the top, and nothing stacks the lines automatically, so heights must be kept in step by
        // hand: the choices start at 470 and are 90 high, which ends them at 560, just where the
        // seed begins.
        Label line(string name, float y, float height, float size, Color color, TextStyleFlags style = TextStyleFlags.Bold)
        {
            var label = text(side, name, "", size, color, style: style);
            label.WordWrap = true;
            label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(560f, height));
            return label;
        }
        // The only fixed text in the strip, so its label isn't kept; the others are handed to the
        // display, which fills them.
        line("ComboCaption", -40f, 40f, Theme.SmallSize, Theme.TextFaint).Text = "COMBO CALLER";
        var round = line("ComboRound", -90f, 70f, 52f, Theme.Text);
        var phase = line("ComboPhase", -180f, 60f, 40f, Theme.Accent);
        var clock = line("ComboClock", -250f, 170f, 150f, Theme.Accent);
        var choices = line("ComboChoices", -470f, 90f, Theme.SmallSize + 2f, Theme.Text, TextStyleFlags.None);
        var seed = line("ComboSeedLabel", -560f, 50f, Theme.SmallSize + 2f, Theme.Blue);
        var pause = UiFactory.Button(side, "ComboPauseButton", "Pause   (Space)", IconKind.Pause, Theme.AccentDark);
        // Clear of the banner's strip along the bottom.
        pause.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(560f, 110f));

        // Over the figure: the call large near the top, the countdown in the middle. Beside the side panel at every
        // window shape, as the view is, centred over the figure; the call in two lines at most (the longest move
        // names), above the timer and between the view's buttons even while it pops in at 1.12 times its size.
        var view = rt.CreateChild("ComboCueArea").StretchIn(left: Theme.MenuWidth);
        var call = text(view, "ComboCall", "", 64f, Color.White, HorizontalTextAlignment.Center, TextStyleFlags.Bold);
        call.WordWrap = true;
        // The pivot is the label's middle, so scaling grows it evenly to all sides. At rest it
        // covers 15 to 215 below the top edge; at 1.12 times it is 224 high and covers 3 to 227.
        // Moving it up by more than 3 would push its box past the edge during the pop.
        call.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -115f), new Vector2(760f, 200f));
        call.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(4f, -4f);
        var counter = text(view, "ComboCounter", "", 300f, Color.White, HorizontalTextAlignment.Center, TextStyleFlags.Bold);
        counter.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(900f, 360f));
        counter.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(6f, -6f);

        // Receives every label that changes, along with the pause button, which gets no listener
        // here. All are assigned before the component is added to the root.
        var display = new ComboDisplay
        {
            _callLabel = call,
            _counterLabel = counter,
            _roundLabel = round,
            _clockLabel = clock,
            _phaseLabel = phase,
            _choicesLabel = choices,
            _seedLabel = seed,
            _pauseButton = pause,
        };
        rt.SceneObject.AddComponent(display);
        return display;
    }

    /// <summary>
    /// Lays out the panel shown after the rounds, with summary and history line empty until the
    /// panel fills them. The history line ends at 310 + 44 = 354 from the top, and the lower
    /// buttons start at 520 - 144 = 376, so there are 22 units to spare.
    /// </summary>
    private static ComboDonePanel buildDone(RectTransform root)
    {
        var rt = dialog(root, "ComboDonePanel", new Vector2(1000f, 520f), out var box);
        UiFactory.Icon(box, "ComboDoneIcon", IconKind.Check, Theme.Accent, 88f).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(88f));
        text(box, "ComboDoneTitle", "Rounds done", Theme.TitleSize + 6f, Theme.Text, HorizontalTextAlignment.Center, TextStyleFlags.Bold)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -134f), new Vector2(900f, 70f));
        var summary = text(box, "ComboDoneSummary", "", Theme.SmallSize + 2f, Theme.Text, HorizontalTextAlignment.Center);
        summary.WordWrap = true;
        summary.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(920f, 96f));
        var history = text(box, "ComboDoneHistory", "", Theme.SmallSize, Theme.Accent, HorizontalTextAlignment.Center);
        history.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -310f), new Vector2(920f, 44f));
        var repeat = centred(box, "ComboRepeatButton", "Same seed again", Theme.PanelRaised);
        // Both lower buttons are anchored to the bottom centre, this one by its right edge and the
        // next by its left. Offsets of -14 and 14 keep a gap of 28 in the middle, whatever their
        // widths.
        repeat.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-14f, 44f), new Vector2(360f, 100f));
        var done = centred(box, "ComboDoneButton", "Done", Theme.AccentDark);
        done.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(14f, 44f), new Vector2(360f, 100f));
        // Kept in a field of the panel because `Connect` hides it when there is no history screen.
        var historyButton = UiFactory.Button(box, "ComboHistoryButton", "History", IconKind.Timer, Theme.PanelRaised, Theme.SmallSize);
        historyButton.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-28f, -28f), new Vector2(200f, 64f));
        var panel = new ComboDonePanel
        {
            isModal = true, _summaryLabel = summary, _historyLabel = history, _repeatButton = repeat, _doneButton = done, _historyButton = historyButton,
        };
        // Added while the object is active and switched off afterwards, so the panel is set up but
        // hidden until it is shown.
        rt.SceneObject.AddComponent(panel);
        rt.SceneObject.SetActive(false);
        return panel;
    }
}
