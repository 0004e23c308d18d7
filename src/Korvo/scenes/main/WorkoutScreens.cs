/*
 * Builds the workout screens and wires them to the controller that runs a workout. Build comes
 * first: it creates the hidden and visible panels in drawing order, fills a shared row pool and
 * returns the panels in this record. Connect then creates the speech, cue and training objects,
 * links them to the panels and appends back key handlers to the menu. It ends by connecting the
 * builder and the history, whose handlers go to the front of that list. Navigation between screens
 * lives here in event listeners; the panels themselves just report clicks, requests and closings.
 */
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Pooling;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Engine.UI.Presets;
using Korvo.Training;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>
/// The workout screens of the main scene: the list of workouts, the start panel with its step list, the running
/// display (its move names and times where the menu stands, the big counter over the figure), the pause and
/// completion panels.
/// </summary>
public sealed record WorkoutScreens(WorkoutsListPanel List, WorkoutStartPanel Start, WorkoutDisplay Display, PausePanel Pause,
    WorkoutCompletePanel Complete, Button InfoButton)
{
    /// <summary>
    /// The same bytes as Theme.Accent but a separate value: changing the theme's accent leaves the
    /// step time and the completion icon as they are.
    /// </summary>
    public static readonly Color Cue = Color.FromBytes(255, 196, 64);

    /// <summary>The training cues' switches, opened from the workouts list.</summary>
    public CueSettingsPanel? CueSettings { get; init; }

    /// <summary>Where the user makes and edits workouts, opened from the list.</summary>
    public WorkoutBuilderPanel? Builder { get; init; }

    /// <summary>The question (unsaved changes, a delete) over every workout screen.</summary>
    public QuestionBox? Question { get; init; }

    /// <summary>Every finished session, opened from the list and from the completion panel.</summary>
    public HistoryPanel? History { get; init; }

    /// <summary>The list's and the completion panel's ways to the history.</summary>
    private Button? _listHistoryButton, _completeHistoryButton;

    /// <summary>
    /// The order of the calls is the order of drawing: later children of root lie over earlier
    /// ones, so the running display comes first and the dialogs after it. The given workouts fill
    /// the list at once, before Connect is called.
    /// </summary>
    public static WorkoutScreens Build(RectTransform root, Game game, IReadOnlyList<TrainingProgramsData> workouts)
    {
        // Three row kinds share one factory and differ in key, height and colour. The keys come
        // from TPStepData, so a new kind of step needs its own registration here.
        var pool = new ObjectPool(game, holderName: "WorkoutPool");
        pool.Register(TPStepData.MOVE_DISPLAY_ITEM, g => stepRow(g, TPStepData.MOVE_DISPLAY_ITEM, 56f, Theme.Text));
        pool.Register(TPStepData.WARMUP_DISPLAY_ITEM, g => stepRow(g, TPStepData.WARMUP_DISPLAY_ITEM, 56f, Theme.Blue));
        pool.Register(TPStepData.BREAK_DISPLAY_ITEM, g => stepRow(g, TPStepData.BREAK_DISPLAY_ITEM, TpStepDisplayItem.BREAK_HEIGHT, Theme.TextFaint));

        var display = buildDisplay(root);
        var list = buildList(root, workouts, out var info, out var cues, out var listHistory);
        var start = buildStartPanel(root, pool);
        var pause = buildPausePanel(root);
        var complete = buildCompletePanel(root, out var completeHistory);
        // Set afterwards because the display is built before the completion panel, which has to
        // lie above it.
        display._workoutCompletePopup = complete;
        // The question comes before the builder because the builder keeps a reference to it, and
        // that puts it below the builder for now.
        var question = WorkoutBuilderScreen.BuildQuestion(root);
        var builder = WorkoutBuilderScreen.Build(root, game, question);
        // The history screen receives null when no TrainingHistory service is registered.
        var history = HistoryScreen.Build(root, game, game.Services?.GetService(typeof(TrainingHistory)) as TrainingHistory);
        // The builder and the history were added after the question; moving it to the end puts it
        // back on top, so that it covers whatever asked it.
        question.SceneObject.SetAsLastSibling();
        return new WorkoutScreens(list, start, display, pause, complete, info)
        {
            CueSettings = cues, Builder = builder, Question = question, History = history,
            _listHistoryButton = listHistory, _completeHistoryButton = completeHistory,
        };
    }

    /// <summary>
    /// The controller with its screens, the move player and speech; the start panel's cancel returns to the list,
    /// and the back key closes the list, cancels the start panel and closes the completion panel.
    /// </summary>
    public TrainingPrograms Connect(Game game, Viewer.MultipleAnimatorsManager player, Catalogue.MenuManager menu)
    {
        // Speech gets one wrapper, shared by the cues and the controller created next.
        var tts = game.CreateObject("Speech").AddComponent<TTSWrapper>();
        var cues = game.CreateObject("TrainingCues").AddComponent(new TrainingCues { _tts = tts });
        // Without a registered accessor the controller gets a fresh one, while a missing history
        // stays null. The controller is not attached to a scene object here; the caller receives
        // it.
        var programs = new TrainingPrograms
        {
            _allWorkouts = game.Services?.GetService(typeof(TPsAccessor)) as TPsAccessor ?? new TPsAccessor(),
            _workoutStartPanel = Start,
            _workoutDisplay = Display,
            _workoutPausePopup = Pause,
            _animationManager = player,
            _warmupMove = WorkoutLoader.WarmupMove(),
            _tts = tts,
            _cues = cues,
            _history = game.Services?.GetService(typeof(TrainingHistory)) as TrainingHistory,
        };
        // The completion panel uses the very history object the controller has, so both see the
        // same sessions.
        Complete._history = programs._history;
        List._trainingPrograms = programs;
        // Back from a workout the figure shows again what the title and hint name, or stands ready.
        programs.WorkoutLeft += () =>
        {
            // With no move selected in the menu there is nothing to animate, so the figure goes to
            // its default stance.
            if (menu.CurrentSelectedData is { } move) player.SetAnimation(move);
            else player.SetDefaultStance();
        };
        // Cancelling leads back to the list by two routes: the button through this listener, and
        // the back key through its own handler, which calls CancelClicked and shows the list
        // itself.
        Start._cancelBtn?.OnClick.AddListener(() => List.Show(true));
        // The cue switches lie over the list: the back key closes them first.
        menu.backHandlers.Add(() =>
        {
            // True means the key was used, false passes it on. The pattern also covers a missing
            // panel. This handler has to stay before the list's, because the list is still showing
            // under the switches and would otherwise be closed instead.
            if (CueSettings is not { IsShowing: true } cueSettings) return false;
            cueSettings.Show(false);
            return true;
        });
        menu.backHandlers.Add(() => closeWhenShowing(List, () => List.Hide(true)));
        menu.backHandlers.Add(() => closeWhenShowing(Start, () =>
        {
            Start.CancelClicked();
            List.Show(true);
        }));
        menu.backHandlers.Add(() => closeWhenShowing(Complete, () => Complete.Hide(true)));
        // Both calls insert at index 0, so the later one ends up first: the history's handler,
        // then the question and builder, then the handlers that were in the list before, with
        // those added above at the end.
        connectBuilder(game, menu);
        connectHistory(menu);
        return programs;
    }

    /// <summary>
    /// The list's new, edit, copy and delete buttons, the builder they open (in place of the list, which comes back
    /// built again after a save) and the question a delete asks. The builder and the question answer the back key first.
    /// </summary>
    private void connectBuilder(Game game, Catalogue.MenuManager menu)
    {
        // Needs the two panels and both services. If one is missing nothing is connected: the list
        // keeps the rows from Build, and its new, edit, copy and delete requests have no listener
        // from here.
        if (Builder is not { } builder || Question is not { } question
            || game.Services?.GetService(typeof(CustomWorkoutStore)) is not CustomWorkoutStore store
            || game.Services.GetService(typeof(TPsAccessor)) is not TPsAccessor workouts) return;
        var library = new WorkoutLibrary(store, workouts);
        builder.Attach(library);
        // Has to be set before the rebuild below. The rows made in Build had no such test and
        // counted as built in, with just a copy button; the rebuild gives the user's own workouts
        // their edit and delete buttons.
        List._isCustom = library.IsCustom;
        // Tells the list when something above it owns the keyboard; it is asked anew at each call,
        // so it follows the panels' present state.
        List._keysTaken = () => question.IsOpen || builder.IsShowing || CueSettings is { IsShowing: true };
        List.Rebuild(library.All);
        // A change in the library rebuilds the rows from the full set, so the handlers below do
        // not touch rows themselves.
        library.Changed += () => List.Rebuild(library.All);
        // Shared by new and edit: null opens the builder on a new workout, otherwise on the given
        // one. The list is hidden first and comes back through the builder's Left event.
        void open(TrainingProgramsData? workout)
        {
            List.Hide(false);
            builder.Open(workout);
        }
        List.NewRequested += () => open(null);
        List.EditRequested += open;
        List.CopyRequested += workout =>
        {
            // Copy returns null when the file cannot be written, which is told to the user;
            // otherwise the list is moved to the new workout by its id.
            if (library.Copy(workout) is { } copy) List.RevealSoon(copy.id);
            else game.Notices.ShowToast("The copy cannot be written to the disk.");
        };
        // Asking does not delete: the library is called from the first answer's action, and the
        // second does nothing, so the workout stays.
        List.DeleteRequested += workout => question.Ask("Delete the workout?",
            $"\"{workout.name}\" is removed for good. Its sessions stay in the history.",
            ("Delete", () =>
            {
                // A false result means the workout could not be deleted from the disk.
                if (!library.Delete(workout)) game.Notices.ShowToast("The workout cannot be deleted from the disk.");
            }),
            ("Keep it", static () => { }));
        // Runs when the builder is left, with or without a save. The list is shown in both cases,
        // and a saved workout is then brought into view; null means there is none to reveal.
        builder.Left += saved =>
        {
            List.Show(true);
            if (saved is not null) List.RevealSoon(saved.id);
        };
        // The order inside the expression matters: the question can lie over the builder, so it
        // gets the key first, and the builder is not asked when the question has used it.
        menu.backHandlers.Insert(0, () => question.AnswerBack() || builder.AnswerBack());
    }

    /// <summary>The history opens over the list (and goes back to it) or after a finished workout (and goes back to the menu).</summary>
    private void connectHistory(Catalogue.MenuManager menu)
    {
        if (History is not { } history) return;
        // Captured by the three listeners below as their shared memory of where the history was
        // opened from. Each opening sets it, so an earlier visit cannot decide where the next one
        // returns.
        var fromList = false;
        _listHistoryButton?.OnClick.AddListener(() =>
        {
            fromList = true;
            List.Hide(false);
            history.Show(true);
        });
        _completeHistoryButton?.OnClick.AddListener(() =>
        {
            fromList = false;
            // The completion panel is closed for good here: with fromList false, Closed shows
            // nothing and the menu is what remains.
            Complete.Hide(true);
            history.Show(true);
        });
        history.Closed += () =>
        {
            if (fromList) List.Show(true);
        };
        // Inserted in front because the history is opened in place of other panels and should get
        // the key before their handlers.
        menu.backHandlers.Insert(0, () => closeWhenShowing(history, history.Close));
    }

    /// <summary>
    /// Turns a panel into a back key handler: a hidden panel answers false so that the next handler
    /// is tried, a showing one is closed and answers true.
    /// </summary>
    private static bool closeWhenShowing(TarselViewController panel, Action close)
    {
        if (!panel.IsShowing) return false;
        close();
        return true;
    }

    private static Label text(RectTransform parent, string name, string value, float size, Color color,
        HorizontalTextAlignment align = HorizontalTextAlignment.Left, TextStyleFlags style = TextStyleFlags.None) =>
        UiFactory.Text(parent, name, value, size, color, align, style);

    /// <summary>
    /// The common frame of the list, pause and completion panels: a full-screen root with a dimming
    /// shade and a centred box. The root is returned to carry the panel component, the box to take
    /// the content.
    /// </summary>
    private static RectTransform modal(RectTransform root, string name, Vector2 boxSize, out RectTransform box)
    {
        var rt = root.CreateChild(name).StretchIn();
        rt.Add<CanvasGroup>();
        UiFactory.Panel(rt, "Shade", Theme.Shade).RectTransform.StretchIn();
        box = UiFactory.Panel(rt, name + "Box", Theme.Panel, 24f).RectTransform
            .Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, boxSize);
        // Hidden before the callers add their content, so labels looked up later must be searched
        // for with inactive objects included.
        rt.SceneObject.SetActive(false);
        return rt;
    }

    private static Button button(RectTransform parent, string name, string caption, IconKind? icon, Color background)
    {
        var b = UiFactory.Button(parent, name, caption, icon, background);
        // Without an icon there is nothing for the left-aligned caption to make room for, so it is
        // centred. The label can be under a hidden modal already, hence includeInactive. An empty
        // caption has no label, and the button stays as it is.
        if (icon is null && b.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.HorizontalAlignment = HorizontalTextAlignment.Center;
            label.RectTransform.StretchIn();
        }
        return b;
    }

    /// <summary>
    /// Builds what is seen while a workout runs: a side column with names and times on the left,
    /// and call and counter over the figure on the right. The texts start empty and are filled
    /// through the references given to WorkoutDisplay.
    /// </summary>
    private static WorkoutDisplay buildDisplay(RectTransform root)
    {
        var rt = root.CreateChild("WorkoutDisplay").StretchIn();
        rt.Add<CanvasGroup>();

        // Where the menu stands while no workout runs: the names and times, readable from a few metres away.
        var side = UiFactory.Panel(rt, "WorkoutSidePanel", Theme.Panel).RectTransform;
        side.AnchorMin = Vector2.Zero;
        side.AnchorMax = new Vector2(0f, 1f);
        side.Pivot = new Vector2(0f, 0.5f);
        // The vertical anchors already span the screen, so 0 adds nothing to the height; the width
        // is fixed at the menu's.
        side.SizeDelta = new Vector2(Theme.MenuWidth, 0f);
        // The captions have fixed texts, the values change. Both are 560 wide from x 40, which
        // leaves 40 on the right of the 640 panel too; y is the distance below the panel's top, so
        // a taller value pushes the entries after it down by hand.
        Label caption(string name, string value, float y) =>
            text(side, name, value, Theme.SmallSize, Theme.TextFaint, style: TextStyleFlags.Bold).RectTransform
                .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(560f, 40f)).GetComponent<Label>()!;
        Label value(string name, float y, float height, float size, Color color)
        {
            var label = text(side, name, "", size, color, style: TextStyleFlags.Bold);
            // Move names can be longer than one line; the heights passed in allow for wrapping.
            label.WordWrap = true;
            label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(560f, height));
            return label;
        }
        caption("NowCaption", "NOW", -40f);
        var current = value("WorkoutCurrentMove", -84f, 170f, 60f, Theme.Text);
        caption("NextCaption", "NEXT", -280f);
        var next = value("WorkoutNextMove", -324f, 120f, 42f, Theme.Blue);
        caption("StepCaption", "THIS STEP", -480f);
        var step = value("WorkoutStepTime", -520f, 150f, 132f, Cue);
        caption("TotalCaption", "WORKOUT LEFT", -690f);
        var total = value("WorkoutTotalTime", -730f, 90f, 72f, Theme.Text);
        var pauseButton = UiFactory.Button(side, "WorkoutPauseButton", "Pause   (Space)", IconKind.Pause, Theme.AccentDark);
        pauseButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(560f, 110f));

        // Over the figure: the call to action near the top, the countdown numbers large in the middle. The call
        // comes in at four times its size: sized and placed so that even then it stays above the timer and
        // between the view's buttons, clear of the count beneath it.
        // Beside the side panel at every window shape, as the view is: centred over the figure.
        var view = rt.CreateChild("WorkoutCueArea").StretchIn(left: Theme.MenuWidth);
        var cta = text(view, "WorkoutCTA", "", 32f, Color.White, HorizontalTextAlignment.Center, TextStyleFlags.Bold);
        // The pivot is the centre, so growing spreads evenly from it. At four times its size the
        // 32 font is 128 high and covers about 86 to 214 below the top.
        cta.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0f, -150f), new Vector2(1200f, 120f));
        // Transparent instead of inactive: the label exists from the start and shows once its
        // alpha is raised. The counter below is treated the same way.
        cta.Color = Color.White.WithAlpha(0f);
        var counter = text(view, "WorkoutCounter", "", 300f, Color.White, HorizontalTextAlignment.Center, TextStyleFlags.Bold);
        // Centred 20 above the middle and 360 high, so it spans from 200 above to 160 below the
        // view's centre.
        counter.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(900f, 360f));
        counter.Color = Color.White.WithAlpha(0f);
        counter.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(6f, -6f);
        cta.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(3f, -3f);

        var display = new WorkoutDisplay
        {
            _ctaLabel = cta,
            _counterLabel = counter,
            _currentMoveLabel = current,
            _nextMoveLabel = next,
            _stepTimeLabel = step,
            _totalTimeLabel = total,
            _pauseButton = pauseButton,
        };
        rt.SceneObject.AddComponent(display);
        return display;
    }

    /// <summary>
    /// Builds the list dialog with its header buttons, the scrolling rows and the cue settings on
    /// top of them. The buttons that other screens react to leave through out parameters; the rest
    /// go to the panel.
    /// </summary>
    private static WorkoutsListPanel buildList(RectTransform root, IReadOnlyList<TrainingProgramsData> workouts, out Button info, out CueSettingsPanel cues,
        out Button history)
    {
        var rt = modal(root, "WorkoutsList", new Vector2(1480f, 920f), out var box);
        text(box, "WorkoutsListTitle", "Workouts", Theme.TitleSize, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -28f), new Vector2(240f, 70f));
        var close = UiFactory.Button(box, "WorkoutsCloseButton", "", IconKind.Close, Theme.PanelRaised);
        // The header is placed from the right edge inwards: close covers 28 to 116, info 136 to
        // 396, cues 412 to 702, new 718 to 988 and history 1004 to 1214. Widening one button means
        // moving those to its left.
        close.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-28f, -28f), new Vector2(88f, 72f));
        info = UiFactory.Button(box, "WorkoutsInfoButton", "Learn more", IconKind.Info, Theme.PanelRaised, Theme.SmallSize);
        info.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-136f, -28f), new Vector2(260f, 72f));
        var cuesButton = UiFactory.Button(box, "CueSettingsButton", CueSettingsPanel.TITLE, IconKind.Timer, Theme.PanelRaised, Theme.SmallSize);
        cuesButton.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-412f, -28f), new Vector2(290f, 72f));
        var newButton = UiFactory.Button(box, "NewWorkoutButton", "New workout", IconKind.Check, Theme.AccentDark, Theme.SmallSize);
        newButton.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-718f, -28f), new Vector2(270f, 72f));
        history = UiFactory.Button(box, "HistoryButton", "History", IconKind.Timer, Theme.PanelRaised, Theme.SmallSize);
        history.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-1004f, -28f), new Vector2(210f, 72f));

        var viewport = box.CreateChild("WorkoutsViewport").StretchIn(left: 28f, right: 40f, top: 120f, bottom: 28f);
        viewport.Add<Image>().Color = new Color(0f, 0f, 0f, 0.003921569f);
        var content = VerticalScrollList.Create(viewport, viewport, "WorkoutRows", spacing: 14f);
        // Keeps the rows at their preferred height of 150 when there are too few to fill the view.
        content.Column.ChildForceExpandHeight = false;
        content.Scroll.MovementType = MovementType.Clamped;

        // Inside the row: the list's clip would cut a ring drawn round it.
        var ring = MenuSearchBar.FocusRing(viewport).StretchIn(left: 2f, right: 2f, bottom: 2f, top: 2f);
        var panel = new WorkoutsListPanel
        {
            isModal = true, _closeButton = close, _newButton = newButton, _scroll = content.Scroll, _ring = ring, _ringHome = viewport,
        };
        // Held in a local because a lambda cannot capture the out parameter cues. Built after the
        // viewport in the same box, so the settings cover the list when shown.
        var cuePanel = cueSettings(box);
        cuesButton.OnClick.AddListener(() => cuePanel.Show(true));
        cues = cuePanel;
        // The panel calls this for a row whenever it rebuilds. _isCustom is read at that moment,
        // not now: while it is null the comparison gives false and the row counts as built in;
        // once Connect has set it, the next rebuild tells the two kinds apart.
        panel._rowFactory = workout => listRow(content.Content, workout, panel._isCustom?.Invoke(workout) == true);
        rt.SceneObject.AddComponent(panel);
        // Has to follow the row factory's assignment, as the rebuild makes its rows with it.
        panel.Rebuild(workouts);
        return panel;
    }

    /// <summary>A workout's row: name, difficulty, length and description; a copy button, and edit and delete on the user's own.</summary>
    private static WorkoutsListPanel.Row listRow(RectTransform content, TrainingProgramsData workout, bool custom)
    {
        // The id in the name keeps rows apart even when two workouts share a title, as a copy may.
        var row = content.CreateChild(WorkoutsListPanel.ROW_PREFIX + workout.id);
        row.Add<LayoutElement>().PreferredHeight = 150f;
        var plate = row.Add<Image>();
        plate.Color = Theme.PanelRaised;
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = Theme.Corner;
        var rowButton = row.Add<Button>();
        rowButton.TargetGraphic = plate;
        text(row, "Name", workout.name, Theme.BodySize + 2f, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -16f), new Vector2(980f, 50f));
        text(row, "Difficulty", (custom ? "Yours · " : "") + WorkoutsListPanel.DifficultyName(workout.difficulty), Theme.SmallSize, Theme.Accent,
            HorizontalTextAlignment.Right, TextStyleFlags.Bold).RectTransform
            .Place(Vector2.One, Vector2.One, new Vector2(-200f, -18f), new Vector2(300f, 44f));
        // Left empty here and handed over in the Row, so the list can write the length in later.
        var length = text(row, "Length", "", Theme.SmallSize, Theme.Text, HorizontalTextAlignment.Right);
        length.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-28f, -18f), new Vector2(150f, 44f));
        var description = text(row, "Description", workout.description, Theme.SmallSize - 2f, Theme.TextFaint);
        description.WordWrap = true;
        description.VerticalAlignment = VerticalTextAlignment.Top;
        // A custom row has edit and copy buttons reaching 618 from the right. In a row 1412 wide
        // they begin at 794, and the description, from 28 with a width of 740, ends at 768; a
        // built-in row has room for 980.
        description.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -70f), new Vector2(custom ? 740f : 980f, 74f));
        Button action(string name, string caption, float right)
        {
            var b = button(row, name, caption, null, Theme.PanelPressed);
            // The helper makes captions in the body size of 34; 24 suits a button of 140.
            if (b.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.FontSize = Theme.SmallSize - 2f;
            b.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-right, 16f), new Vector2(140f, 60f));
            return b;
        }
        // Copy takes the corner place at 28 in a built-in row. In a custom row delete stands
        // there, up to 168, copy begins at 328 and edit at 478, so a gap of 160 separates delete
        // from the other two.
        var copy = action("WorkoutCopyButton", "Copy", custom ? 328f : 28f);
        // Built-in workouts can be copied but not changed, so their row carries neither an edit
        // nor a delete button.
        if (!custom) return new WorkoutsListPanel.Row(workout, rowButton, length, Copy: copy);
        var edit = action("WorkoutEditButton", "Edit", 478f);
        var delete = action("WorkoutDeleteButton", "Delete", 28f);
        // Delete stands apart from the others, so that it is not hit by mistake.
        delete.TargetGraphic!.Color = Color.FromBytes(96, 44, 48);
        return new WorkoutsListPanel.Row(workout, rowButton, length, edit, copy, delete);
    }

    /// <summary>
    /// Builds the dialog shown before a workout. Instead of one box it has an area with two panels:
    /// the basic information and, behind it, the details with settings and steps. The step rows
    /// come from the pool given by Build.
    /// </summary>
    private static WorkoutStartPanel buildStartPanel(RectTransform root, ObjectPool pool)
    {
        var rt = root.CreateChild("WorkoutStartPanel").StretchIn();
        rt.Add<CanvasGroup>();
        UiFactory.Panel(rt, "Shade", Theme.Shade).RectTransform.StretchIn();
        // The basic information and, sliding out from under its right edge, the settings and the steps.
        var area = rt.CreateChild("StartPanelArea").Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(-330f, 0f), new Vector2(700f, 620f));

        // Created before the basic panel, so it is drawn behind it. At rest it covers 20 to 660
        // across and is 391 high, fully hidden by the basic panel's 700 by 620.
        var details = UiFactory.Panel(area, "WorkoutDetails", Theme.PanelRaised, 24f).RectTransform;
        details.AnchorMin = details.AnchorMax = new Vector2(0f, 0.5f);
        details.Pivot = new Vector2(0f, 0.5f);
        details.SizeDelta = new Vector2(640f, 391f);
        details.AnchoredPosition = new Vector2(20f, 0f);
        var settingsRect = details.CreateChild("WorkoutSettings").StretchIn(left: 40f, right: 28f);
        // Turns the full stretch into a strip along the top: the width still follows the parent,
        // the height no longer does. The insets are restated for it: -68 is 40 + 28, and the x
        // shift of 6 is half their difference.
        settingsRect.AnchorMin = new Vector2(0f, 1f);
        settingsRect.Pivot = new Vector2(0.5f, 1f);
        settingsRect.SizeDelta = new Vector2(-68f, 150f);
        settingsRect.AnchoredPosition = new Vector2(6f, -20f);
        // The settings and the step list each get their own group, so the panel can fade or block
        // them separately from the sliding background.
        var settingsGroup = settingsRect.Add<CanvasGroup>();
        // The rest first: a warm-up workout hides the switch below it.
        var warmupRow = settingsRect.CreateChild("WarmupRow").Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -76f), new Vector2(560f, 64f));
        var warmup = onOffSwitch(warmupRow, "WarmupToggle");
        text(warmupRow, "WarmupCaption", "Warm-up (Jumping Jacks)", Theme.SmallSize, Theme.Text).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(440f, 56f));
        text(settingsRect, "ShortBreakCaption", "Rest between moves", Theme.SmallSize, Theme.Text).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(300f, 56f));
        var slider = shortBreakSlider(settingsRect);
        var seconds = text(settingsRect, "ShortBreakSeconds", "5s", Theme.SmallSize, Theme.Accent, HorizontalTextAlignment.Right, TextStyleFlags.Bold);
        seconds.RectTransform.Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(80f, 56f));

        // Starts at 186, 16 under the settings strip, which ends at 20 + 150 = 170; the list gets
        // the remaining 391 - 186 - 28 = 177.
        var listView = details.CreateChild("WorkoutSteps").StretchIn(left: 40f, right: 28f, top: 186f, bottom: 28f);
        var listGroup = listView.Add<CanvasGroup>();
        listView.Add<Image>().Color = new Color(0f, 0f, 0f, 0.003921569f);
        var steps = VerticalScrollList.Create(listView, listView, "WorkoutStepRows", spacing: 4f);
        steps.Column.ChildForceExpandHeight = false;
        steps.Scroll.MovementType = MovementType.Clamped;
        var scroll = steps.Scroll;

        // Has to come after the details in the same area, otherwise they would be drawn over it.
        var basic = UiFactory.Panel(area, "WorkoutBasicInfo", Theme.Panel, 24f).RectTransform.StretchIn();
        basic.Add<Shadow>().EffectDistance = new Vector2(10f, -10f);
        var title = text(basic, "WorkoutTitle", "", Theme.TitleSize + 4f, Theme.Text, style: TextStyleFlags.Bold);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f, -32f), new Vector2(620f, 70f));
        var intro = text(basic, "WorkoutIntro", "", Theme.SmallSize, Theme.TextFaint);
        intro.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f, -108f), new Vector2(620f, 44f));
        var description = text(basic, "WorkoutDescription", "", Theme.SmallSize + 2f, Theme.Text);
        description.WordWrap = true;
        description.VerticalAlignment = VerticalTextAlignment.Top;
        description.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f, -176f), new Vector2(612f, 230f));
        // The icon is found again by its child name below, and the panel also gets the down and up
        // chevrons as the button's two states.
        var detailsButton = UiFactory.Button(basic, "WorkoutDetailsButton", "Steps and settings", IconKind.ChevronDown, Theme.PanelRaised, Theme.SmallSize);
        detailsButton.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(44f, 156f), new Vector2(612f, 76f));
        var cancel = button(basic, "WorkoutCancelButton", "Cancel", null, Theme.PanelRaised);
        cancel.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(44f, 44f), new Vector2(290f, 92f));
        var startButton = UiFactory.Button(basic, "WorkoutStartButton", "Start", IconKind.Play, Theme.AccentDark);
        startButton.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-44f, 44f), new Vector2(290f, 92f));

        var panel = new WorkoutStartPanel
        {
            isModal = true,
            _basicInfoBg = basic,
            _startBtn = startButton,
            _cancelBtn = cancel,
            _detailsBtn = detailsButton,
            _detailsBtnImage = detailsButton.SceneObject.FindChild("Icon")?.GetComponent<Image>(),
            _detailsBtnNormal = new IconSprite(IconKind.ChevronDown),
            _detailsBtnPressed = new IconSprite(IconKind.ChevronUp),
            _titleLabel = title,
            _introLabel = intro,
            _descriptionLabel = description,
            _warmupToggle = warmup,
            _detailedInfoBg = details,
            _shortBreakSecondsLabel = seconds,
            _shortBreakSlider = slider,
            _detailsScrollView_Content = listGroup,
            _settingsCanvasGroup = settingsGroup,
            _detailsScrollView = scroll,
            _pool = pool,
        };
        // The panel is complete before it is attached, and hidden last, after the keyboard helper
        // has been added to the same object.
        rt.SceneObject.AddComponent(panel);
        // Tab, the arrows and Enter as in the settings; Enter alone starts the workout.
        rt.SceneObject.AddComponent(new PanelKeys { content = area, ring = MenuSearchBar.FocusRing(area, "StartFocusRing"), defaultButton = startButton });
        rt.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>The cue switches over the workouts list, hidden until its button is pressed.</summary>
    private static CueSettingsPanel cueSettings(RectTransform box)
    {
        // Fills the list's box completely, so the rows and header under it cannot be seen or
        // clicked while the switches are open.
        var rt = UiFactory.Panel(box, "CueSettingsPanel", Theme.Panel, 24f).RectTransform.StretchIn();
        text(rt, "CueSettingsTitle", CueSettingsPanel.TITLE, Theme.TitleSize, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -28f), new Vector2(700f, 70f));
        // The index sets the place: rows start at 150 and follow at steps of 96, so the fourth
        // runs from 438 to 510 below the top. The switch is named without the "Row" suffix its
        // parent carries.
        Toggle row(string name, string caption, int index)
        {
            var r = rt.CreateChild(name + "Row").Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -150f - index * 96f), new Vector2(1100f, 72f));
            var toggle = onOffSwitch(r, name);
            text(r, name + "Caption", caption, Theme.BodySize, Theme.Text).RectTransform
                .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(980f, 64f));
            return toggle;
        }
        var beeps = row("CueBeepsToggle", "Beep in the last three seconds of each step and rest", 0);
        var ends = row("CueEndSoundsToggle", "Sound at the end of each round and of the workout", 1);
        var half = row("CueHalfTimeToggle", "Say \"half time\" in rounds of 20 s or more", 2);
        var ten = row("CueTenSecondsToggle", "Say \"ten seconds\" before a round of 20 s or more ends", 3);
        var done = UiFactory.Button(rt, "CueSettingsDoneButton", "Done", IconKind.Check, Theme.AccentDark);
        done.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 44f), new Vector2(290f, 92f));
        var panel = rt.SceneObject.AddComponent(new CueSettingsPanel
        {
            _beeps = beeps, _endSounds = ends, _halfTime = half, _tenSeconds = ten, _doneButton = done,
        });
        // Gives the dialog its own focus ring and makes Done the default button.
        rt.SceneObject.AddComponent(new PanelKeys { content = rt, ring = MenuSearchBar.FocusRing(rt, "CueFocusRing"), defaultButton = done });
        rt.SceneObject.SetActive(false);
        return panel;
    }

    private static Toggle onOffSwitch(RectTransform parent, string name)
    {
        // At 92 by 48 the factory rounds the knob's inset from 4.32 to 4, which gives a knob of 40
        // and a travel of 92 - 40 - 8 = 44.
        var toggle = SwitchFactory.Build(parent, name, new Vector2(92f, 48f));
        // Place writes the size as well as the position, so the size has to be given a second time
        // and must match the one the switch was built for, or the knob's travel would no longer
        // fit.
        toggle.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(92f, 48f));
        toggle.IsOn = true;
        return toggle;
    }

    /// <summary>
    /// Assembles the slider from track, fill and handle. The range and the value are not set here,
    /// so the panel that receives it has to provide them.
    /// </summary>
    private static Slider shortBreakSlider(RectTransform parent)
    {
        var rt = parent.CreateChild("ShortBreakSlider").Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(290f, 0f), new Vector2(170f, 56f));
        // Invisible, but it gives the slider a surface of 170 by 56 to press, far taller than the
        // track of 10.
        rt.Add<Image>().Color = Color.Clear;
        var track = rt.CreateChild("Track");
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        // Shortens the track by the handle's width, 16 at each end, so that the handle's edge
        // stays inside the slider when its centre reaches an end.
        track.SizeDelta = new Vector2(-32f, 10f);
        UiFactory.Panel(track, "TrackImage", Theme.Divider, 5f).RectTransform.StretchIn();
        var fillArea = track.CreateChild("Fill Area").StretchIn();
        var fill = fillArea.CreateChild("Fill").StretchIn();
        var fillImage = fill.Add<Image>();
        fillImage.Color = Theme.AccentDark;
        // Presses on the filled part go through to the slider's own surface.
        fillImage.RaycastTarget = false;
        var handleArea = track.CreateChild("Handle Slide Area").StretchIn();
        var handle = handleArea.CreateChild("Handle");
        handle.AnchorMin = handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(32f, 32f);
        var knob = handle.Add<Image>();
        knob.Shape = ImageShape.Circle;
        knob.Color = Theme.Text;
        var slider = rt.Add<Slider>();
        // The rest is chosen in whole seconds, so the handle stops at no fractions.
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>
    /// Makes one blank row for the start panel's step list, on behalf of the pool. Moves, warm-ups
    /// and breaks differ just in the arguments; breaks take their height from TpStepDisplayItem,
    /// the others use 56.
    /// </summary>
    private static SceneObject stepRow(Game game, string name, float height, Color color)
    {
        var rt = game.CreateUIObject(name);
        var element = rt.Add<LayoutElement>();
        element.PreferredHeight = height;
        rt.Pivot = new Vector2(0.5f, 1f);
        var nameLabel = text(rt, "StepName", "", Theme.SmallSize, color);
        nameLabel.RectTransform.StretchIn(left: 8f, right: 150f);
        var duration = text(rt, "StepDuration", "", Theme.SmallSize, color, HorizontalTextAlignment.Right);
        duration.RectTransform.StretchIn(left: 400f, right: 8f);
        // The layout element goes to the item along with the labels, so the row's height can be
        // changed after it is built.
        var item = new TpStepDisplayItem { _moveNameLabel = nameLabel, _durationLabel = duration, _layoutElement = element };
        rt.SceneObject.AddComponent(item);
        return rt.SceneObject;
    }

    private static PausePanel buildPausePanel(RectTransform root)
    {
        var rt = modal(root, "WorkoutPausePanel", new Vector2(820f, 420f), out var box);
        text(box, "PauseTitle", "Paused", Theme.TitleSize + 10f, Theme.Text, HorizontalTextAlignment.Center, TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(700f, 80f));
        text(box, "PauseBody", "The clock stands still. Space resumes.", Theme.SmallSize + 2f, Theme.TextFaint, HorizontalTextAlignment.Center)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(700f, 50f));
        var stop = button(box, "WorkoutStopButton", "Stop workout", null, Theme.PanelRaised);
        // Stop is pivoted at its right edge and resume at its left, 14 to either side of the
        // centre line, so the pair stays centred with a gap of 28 whatever the box's width.
        stop.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-14f, 48f), new Vector2(330f, 100f));
        var resume = UiFactory.Button(box, "WorkoutResumeButton", "Resume", IconKind.Play, Theme.AccentDark);
        resume.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(14f, 48f), new Vector2(330f, 100f));
        var panel = new PausePanel { isModal = true, stopButton = stop, resumeButton = resume };
        rt.SceneObject.AddComponent(panel);
        return panel;
    }

    /// <summary>
    /// Builds the panel shown at the end of a workout. The history button leaves through the out
    /// parameter because its click is handled in connectHistory; the others belong to the panel.
    /// </summary>
    private static WorkoutCompletePanel buildCompletePanel(RectTransform root, out Button history)
    {
        var rt = modal(root, "WorkoutCompletePanel", new Vector2(820f, 500f), out var box);
        UiFactory.Icon(box, "CompleteIcon", IconKind.Check, Cue, 96f).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(96f));
        text(box, "CompleteTitle", "Workout complete", Theme.TitleSize + 6f, Theme.Text, HorizontalTextAlignment.Center, TextStyleFlags.Bold)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -148f), new Vector2(740f, 76f));
        text(box, "CompleteBody", "Well done. Shake out, breathe, drink some water.", Theme.SmallSize + 2f, Theme.TextFaint,
            HorizontalTextAlignment.Center).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -228f), new Vector2(740f, 50f));
        var back = button(box, "WorkoutCompleteButton", "Done", null, Theme.AccentDark);
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(330f, 100f));
        // Empty until the panel fills it; the history it needs arrives later, when Connect sets
        // it.
        var summary = text(box, "HistorySummary", "", Theme.SmallSize, Theme.Accent, HorizontalTextAlignment.Center);
        summary.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -276f), new Vector2(740f, 44f));
        var export = UiFactory.Button(box, "HistoryExportButton", "Export CSV", null, Theme.PanelRaised, Theme.SmallSize);
        export.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28f, 28f), new Vector2(200f, 64f));
        history = UiFactory.Button(box, "CompleteHistoryButton", "History", null, Theme.PanelRaised, Theme.SmallSize);
        // Mirrors the export button at the other corner. In the 820 box the two end at 228 and
        // begin at 592, and the centred Done button covers 245 to 575, so 17 is left on each side
        // of it.
        history.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(28f, 28f), new Vector2(200f, 64f));
        var panel = new WorkoutCompletePanel { isModal = true, backButton = back, _historySummary = summary, _exportButton = export };
        rt.SceneObject.AddComponent(panel);
        return panel;
    }
}
