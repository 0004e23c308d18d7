/*
 * Lays out the workout builder and the question box, and supplies the row factories for the
 * builder's two lists. Build registers those factories with an object pool, creates the controls
 * inside one large box and passes them to a WorkoutBuilderPanel, which gets the given QuestionBox
 * as well; the question box therefore has to be built first. Rows are made empty, with their
 * labels and buttons handed to a row component. The private helpers at the end wrap UiFactory for
 * this layout, which is written in fixed positions measured from the box's edges.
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
/// The workout builder's look: the name and difficulty along the top, the catalogue's moves with their search on
/// the left, the steps of a round on the right with the rounds under them, the problems and the save and cancel
/// buttons along the bottom; and the question box that lies over every workout screen.
/// </summary>
public static class WorkoutBuilderScreen
{
    public static readonly Color Problem = Color.FromBytes(255, 120, 120);
    private const float STEP_HEIGHT = 76f;
    private const float PICK_HEIGHT = 64f;

    /// <summary>
    /// The question box is passed in rather than built here because the workouts list uses the same
    /// one for its delete question. Positions below are inside a box of 1820 by 950, so resizing it
    /// means checking both columns and the bottom row.
    /// </summary>
    public static WorkoutBuilderPanel Build(RectTransform root, Game game, QuestionBox question)
    {
        var pool = new ObjectPool(game, holderName: "BuilderPool");
        // The keys are the panel's own constants, and the rows are named by them too, so panel,
        // pool and row agree on one name. The factories run when the pool needs a new row.
        pool.Register(WorkoutBuilderPanel.STEP_ROW, stepRow);
        pool.Register(WorkoutBuilderPanel.PICK_ROW, pickRow);

        var rt = root.CreateChild("WorkoutBuilder").StretchIn();
        rt.Add<CanvasGroup>();
        // Added before the box, so it is drawn behind it and dims the screen under the builder.
        UiFactory.Panel(rt, "Shade", Theme.Shade).RectTransform.StretchIn();
        var box = UiFactory.Panel(rt, "WorkoutBuilderBox", Theme.Panel, 24f).RectTransform
            .Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 34f), new Vector2(1820f, 950f));

        var title = text(box, "BuilderTitle", WorkoutBuilderPanel.TITLE_NEW, Theme.TitleSize, Theme.Text, style: TextStyleFlags.Bold);
        topLeft(title.RectTransform, 48f, -24f, 420f, 70f);

        // Name and difficulty.
        topLeft(text(box, "BuilderNameCaption", "Name", Theme.SmallSize, Theme.TextFaint).RectTransform, 48f, -100f, 110f, 72f);
        var name = field(box, "BuilderNameField", 160f, -100f, 860f, out var nameText, out var nameEdge);
        topLeft(text(box, "BuilderDifficultyCaption", "Difficulty", Theme.SmallSize, Theme.TextFaint).RectTransform, 1070f, -100f, 150f, 72f);
        var levels = new Button[3];
        // The index runs from 0 but difficulties from 1, so button i stands for difficulty i + 1;
        // the panel receives the array in that order.
        for (var i = 0; i < 3; i++)
        {
            levels[i] = button(box, "BuilderDifficulty" + (i + 1), WorkoutsListPanel.DifficultyName(i + 1), Theme.SmallSize);
            // With a width of 176 and a step of 186 the buttons start at 1226, 1412 and 1598, 10
            // apart, and the last ends at 1774.
            topLeft(levels[i].RectTransform, 1226f + i * 186f, -100f, 176f, 72f);
        }

        // The moves to pick from.
        topLeft(text(box, "BuilderMovesCaption", "Add moves", Theme.SmallSize, Theme.TextFaint, style: TextStyleFlags.Bold).RectTransform,
            48f, -184f, 500f, 48f);
        var search = field(box, "BuilderSearchField", 48f, -234f, 740f, out var searchText, out var searchEdge);
        // Fixed width, flexible height: both anchors sit on the left edge, so the x offsets 48 and
        // 788 give a width of 740, the same as the search field above. The height follows the box:
        // 950 - 172 - 318 = 460.
        var picksView = box.CreateChild("BuilderPicks");
        picksView.AnchorMin = Vector2.Zero;
        picksView.AnchorMax = new Vector2(0f, 1f);
        picksView.Pivot = new Vector2(0f, 0.5f);
        picksView.OffsetMin = new Vector2(48f, 172f);
        picksView.OffsetMax = new Vector2(788f, -318f);
        picksView.Add<Image>().Color = Theme.Background;
        var picks = VerticalScrollList.Create(picksView, picksView, "BuilderPickRows", spacing: 6f, padding: Padding.All(8));
        // Rows keep the height their LayoutElement asks for; otherwise a short list would stretch
        // them to fill the view.
        picks.Column.ChildForceExpandHeight = false;
        picks.Scroll.MovementType = MovementType.Clamped;
        var pickHint = text(box, "BuilderPickHint", "Click a move, or type and press Enter: it goes after the chosen step.", Theme.SmallSize - 6f,
            Theme.TextFaint);
        // Spans 128 to 168 above the box's bottom, just under the list that starts at 172 and just
        // over the problems text that ends at 124.
        pickHint.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 128f), new Vector2(740f, 40f));

        // The steps of a round.
        topLeft(text(box, "BuilderStepsCaption", "Steps of a round", Theme.SmallSize, Theme.TextFaint, style: TextStyleFlags.Bold).RectTransform,
            836f, -184f, 500f, 48f);
        var total = text(box, "BuilderTotal", "", Theme.SmallSize, Theme.Accent, HorizontalTextAlignment.Right, TextStyleFlags.Bold);
        total.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-48f, -184f), new Vector2(560f, 48f));
        // Stretches with the box in both directions: from 836 on the left to 48 short of the right
        // edge it is 936 wide. Its bottom at 340 leaves the space below for the break button and
        // the steppers.
        var stepsView = box.CreateChild("BuilderSteps");
        stepsView.AnchorMin = Vector2.Zero;
        stepsView.AnchorMax = Vector2.One;
        stepsView.Pivot = new Vector2(0.5f);
        stepsView.OffsetMin = new Vector2(836f, 340f);
        stepsView.OffsetMax = new Vector2(-48f, -234f);
        stepsView.Add<Image>().Color = Theme.Background;
        // Hidden when built; the panel gets it as _stepsEdge, next to the edges of the two text
        // fields.
        var stepsEdge = outline(stepsView, "BuilderStepsEdge");
        var steps = VerticalScrollList.Create(stepsView, stepsView, "BuilderStepRows", spacing: 6f, padding: Padding.All(8));
        steps.Column.ChildForceExpandHeight = false;
        steps.Scroll.MovementType = MovementType.Clamped;
        // A sibling of the rows laid over the whole view, not a row itself, so it does not scroll
        // or take part in the column. Its raycasts are off so that it does not block the list
        // under it.
        var empty = text(stepsView, "BuilderNoSteps", WorkoutBuilderPanel.NO_STEPS, Theme.SmallSize, Theme.TextFaint, HorizontalTextAlignment.Center);
        empty.RectTransform.StretchIn();
        empty.RaycastTarget = false;

        var addBreak = UiFactory.Button(box, "BuilderAddBreak", "Add a break", IconKind.Timer, Theme.PanelRaised, Theme.SmallSize);
        addBreak.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(836f, 250f), new Vector2(300f, 72f));
        var keysHint = text(box, "BuilderKeysHint", "Drag a step or Ctrl+Up/Down to reorder; Left/Right change its time.", Theme.SmallSize - 6f,
            Theme.TextFaint, HorizontalTextAlignment.Right);
        // Takes 620 leftwards from the right margin, so it begins at 1152, 16 after the break
        // button's end at 836 + 300 = 1136. Both need adjusting together.
        keysHint.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 250f), new Vector2(620f, 72f));
        keysHint.WordWrap = true;

        // The two stepper rows stand side by side, 836 to 1256 and 1276 to 1776, and their tops at
        // 236 stay under the break button at 250.
        var roundsRow = box.CreateChild("BuilderRoundsRow").Place(Vector2.Zero, Vector2.Zero, new Vector2(836f, 164f), new Vector2(420f, 72f));
        var (roundsMinus, rounds, roundsPlus) = stepper(roundsRow, "Rounds", "BuilderRounds", 130f, 80f);
        var restRow = box.CreateChild("BuilderRestRow").Place(Vector2.Zero, Vector2.Zero, new Vector2(1276f, 164f), new Vector2(500f, 72f));
        // The rest row is kept as well as its parts, because the panel takes the row itself as
        // _restRow.
        var (restMinus, rest, restPlus) = stepper(restRow, "Rest between", "BuilderRest", 190f, 110f);

        // Problems and the way out.
        var problems = text(box, "BuilderProblems", "", Theme.SmallSize - 4f, Problem);
        // Several problems can need several lines: they wrap within 1100 and grow down from the
        // top of a box 100 high.
        problems.WordWrap = true;
        problems.VerticalAlignment = VerticalTextAlignment.Top;
        problems.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 24f), new Vector2(1100f, 100f));
        var cancel = button(box, "BuilderCancelButton", "Cancel", Theme.BodySize);
        // Measured from the right edge, save covers 48 to 348 and cancel 372 to 662, which leaves
        // cancel's left edge 10 beyond the end of the problems text.
        cancel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-372f, 36f), new Vector2(290f, 92f));
        var save = UiFactory.Button(box, "BuilderSaveButton", "Save   (Ctrl+S)", IconKind.Check, Theme.AccentDark, Theme.SmallSize + 2f);
        save.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 36f), new Vector2(300f, 92f));

        var panel = new WorkoutBuilderPanel
        {
            isModal = true,
            _title = title,
            _nameText = nameText,
            _searchText = searchText,
            _roundsText = rounds,
            _restText = rest,
            _totalText = total,
            _problemsText = problems,
            _emptyText = empty,
            _nameEdge = nameEdge,
            _searchEdge = searchEdge,
            _stepsEdge = stepsEdge,
            _nameField = name,
            _searchField = search,
            _addBreakButton = addBreak,
            _roundsMinus = roundsMinus,
            _roundsPlus = roundsPlus,
            _restMinus = restMinus,
            _restPlus = restPlus,
            _saveButton = save,
            _cancelButton = cancel,
            _difficultyButtons = levels,
            _picks = picks.Content,
            _steps = steps.Content,
            _restRow = restRow,
            _picksScroll = picks.Scroll,
            _stepsScroll = steps.Scroll,
            _pool = pool,
            _question = question,
            _plate = Theme.PanelRaised,
            _selectedPlate = Color.FromBytes(70, 64, 44),
            _chosen = Theme.AccentDark,
            _notChosen = Theme.PanelRaised,
        };
        // The panel is attached once it is complete and its object is hidden after that, so the
        // builder stays out of sight until it is opened.
        rt.SceneObject.AddComponent(panel);
        rt.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>A question over everything of the workouts (built last, so it lies on top).</summary>
    public static QuestionBox BuildQuestion(RectTransform root)
    {
        var rt = root.CreateChild("QuestionBox").StretchIn();
        UiFactory.Panel(rt, "Shade", Theme.Shade).RectTransform.StretchIn();
        var box = UiFactory.Panel(rt, "QuestionBoxBody", Theme.Panel, 24f).RectTransform
            .Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(980f, 400f));
        // The helper makes its outlines hidden; here the edge is a permanent frame, so it is
        // switched on at once.
        outline(box, "QuestionEdge").SceneObject.SetActive(true);
        var title = text(box, "QuestionTitle", "", Theme.TitleSize, Theme.Text, style: TextStyleFlags.Bold);
        topLeft(title.RectTransform, 48f, -36f, 884f, 70f);
        var body = text(box, "QuestionText", "", Theme.SmallSize + 2f, Theme.TextFaint);
        body.WordWrap = true;
        body.VerticalAlignment = VerticalTextAlignment.Top;
        topLeft(body.RectTransform, 48f, -124f, 884f, 120f);
        var answers = new Button[3];
        var captions = new Label[3];
        // There are three buttons, but a question may have fewer answers: the delete question
        // passes two. The first one carries the accent colour.
        for (var i = 0; i < 3; i++)
        {
            answers[i] = button(box, "QuestionAnswer" + (i + 1), "", Theme.SmallSize + 2f, i == 0 ? Theme.AccentDark : Theme.PanelRaised);
            // Starts at 48, 348 and 648 with a width of 284, so the third ends at 932 and leaves
            // the same margin of 48 on the right of the 980 box.
            answers[i].RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(48f + i * 300f, 40f), new Vector2(284f, 92f));
            // The captions are empty here, yet a label is found, because the button helper adds
            // one when there is neither caption nor icon.
            captions[i] = answers[i].SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        }
        var question = rt.SceneObject.AddComponent(new QuestionBox { _title = title, _body = body, _answers = answers, _captions = captions });
        rt.SceneObject.SetActive(false);
        return question;
    }

    /// <summary>
    /// Makes one blank step row for the pool. The labels hold no text yet; the BuilderStepRow
    /// attached at the end holds the references through which a step's values reach them.
    /// </summary>
    private static SceneObject stepRow(Game game)
    {
        var rt = game.CreateUIObject(WorkoutBuilderPanel.STEP_ROW);
        // The list's column reads the height from here; the width comes from the column.
        rt.Add<LayoutElement>().PreferredHeight = STEP_HEIGHT;
        rt.Pivot = new Vector2(0.5f, 1f);
        var plate = rt.Add<Image>();
        plate.Color = Theme.PanelRaised;
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = Theme.Corner;
        var select = rt.Add<Button>();
        select.TargetGraphic = plate;
        var edge = outline(rt, "StepEdge");

        // The grip: three bars that say "drag me"; the whole row drags.
        var grip = rt.CreateChild("StepGrip").Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(36f, 40f));
        for (var i = 0; i < 3; i++)
        {
            var bar = UiFactory.Panel(grip, "Bar" + i, Theme.TextFaint, 2f);
            bar.RaycastTarget = false;
            // The bars hang at 6, 18 and 30 below the grip's top, and the last ends at 35 of its
            // 40.
            bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f - i * 12f), new Vector2(32f, 5f));
        }
        var place = text(rt, "StepPlace", "", Theme.SmallSize - 2f, Theme.TextFaint, HorizontalTextAlignment.Right);
        place.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(48f, 60f));
        var name = text(rt, "StepName", "", Theme.SmallSize, Theme.Text, style: TextStyleFlags.Bold);
        // The right inset of 470 keeps a long name off the buttons, the leftmost of which reaches
        // 462 from the right edge. A wider or additional button needs a larger inset.
        name.RectTransform.StretchIn(left: 124f, right: 470f);
        name.WordWrap = false;

        // Right is the positive distance between the button's right edge and the row's. Reading
        // leftwards the buttons cover 10 to 70, 80 to 140, 146 to 206, 226 to 282, 288 to 400 and
        // 406 to 462.
        Button small(string objectName, string caption, IconDesign? icon, float right, float width)
        {
            var b = button(rt, objectName, caption, Theme.SmallSize, Theme.PanelPressed, icon);
            b.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-right, 0f), new Vector2(width, 56f));
            return b;
        }
        var remove = small("StepRemove", "", IconKind.Close, 10f, 60f);
        var down = small("StepDown", "", IconKind.ChevronDown, 80f, 60f);
        var up = small("StepUp", "", IconKind.ChevronUp, 146f, 60f);
        var longer = small("StepLonger", "+", null, 226f, 56f);
        // The number of seconds is a button too, so it can be clicked. It has neither caption nor
        // icon, so the helper gives it the empty label that is fetched and recoloured below; the
        // icon buttons have no label.
        var secondsButton = small("StepSeconds", "", null, 288f, 112f);
        secondsButton.TargetGraphic!.Color = Theme.Background;
        var seconds = secondsButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        seconds.Color = Theme.Accent;
        seconds.FontStyle = TextStyleFlags.Bold;
        var shorter = small("StepShorter", "-", null, 406f, 56f);

        rt.SceneObject.AddComponent(new BuilderStepRow
        {
            _plate = plate, _edge = edge, _place = place, _name = name, _seconds = seconds, _select = select, _secondsButton = secondsButton,
            _shorter = shorter, _longer = longer, _up = up, _down = down, _remove = remove, _grip = grip.SceneObject,
        });
        return rt.SceneObject;
    }

    /// <summary>
    /// Makes one blank row of the move catalogue, on the same plate as a step row but without
    /// controls of its own: the whole row is the button that picks the move.
    /// </summary>
    private static SceneObject pickRow(Game game)
    {
        var rt = game.CreateUIObject(WorkoutBuilderPanel.PICK_ROW);
        rt.Add<LayoutElement>().PreferredHeight = PICK_HEIGHT;
        rt.Pivot = new Vector2(0.5f, 1f);
        var plate = rt.Add<Image>();
        plate.Color = Theme.PanelRaised;
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = Theme.Corner;
        var pick = rt.Add<Button>();
        pick.TargetGraphic = plate;
        var name = text(rt, "PickName", "", Theme.SmallSize, Theme.Text);
        name.RectTransform.StretchIn(left: 22f, right: 230f);
        name.WordWrap = false;
        var shortForm = text(rt, "PickShort", "", Theme.SmallSize - 4f, Theme.Blue, HorizontalTextAlignment.Right);
        // Right-aligned, sharing the row with the name, whose right inset of 230 makes room for
        // it; the two insets belong together.
        shortForm.RectTransform.StretchIn(left: 480f, right: 18f);
        shortForm.WordWrap = false;
        rt.SceneObject.AddComponent(new BuilderPickRow { _plate = plate, _name = name, _short = shortForm, _button = pick });
        return rt.SceneObject;
    }

    /// <summary>A box that takes typed text once clicked: its text, and an accent edge shown while it has the keys.</summary>
    private static Button field(RectTransform parent, string name, float x, float y, float width, out Label text, out Image edge)
    {
        // The field is a button with a label, not an engine text input: the click is reported by
        // the button, and the caller has to write typed characters into the label it gets back.
        var rt = parent.CreateChild(name);
        topLeft(rt, x, y, width, 72f);
        var plate = rt.Add<Image>();
        plate.Color = Theme.Background;
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = Theme.Corner;
        var button = rt.Add<Button>();
        button.TargetGraphic = plate;
        text = UiFactory.Text(rt, name + "Text", "", Theme.SmallSize + 2f, Theme.Text);
        text.RectTransform.StretchIn(left: 22f, right: 22f);
        text.WordWrap = false;
        // A click on the text has to reach the plate, or the field could be chosen just beside its
        // text.
        text.RaycastTarget = false;
        edge = outline(rt, name + "Edge");
        return button;
    }

    /// <summary>A caption, minus, the value and plus.</summary>
    private static (Button Minus, Label Value, Button Plus) stepper(RectTransform row, string caption, string name, float captionWidth, float valueWidth)
    {
        // The parts are laid end to end from the row's left. For the rounds, with widths 130 and
        // 80, minus starts at 130, the value at 194 and plus at 274, ending at 338 of the row's
        // 420.
        text(row, name + "Caption", caption, Theme.SmallSize, Theme.TextFaint).RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(captionWidth, 64f));
        var minus = button(row, name + "Minus", "-", Theme.BodySize, Theme.PanelPressed);
        minus.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(captionWidth, 0f), new Vector2(64f, 64f));
        var value = text(row, name + "Value", "", Theme.BodySize, Theme.Accent, HorizontalTextAlignment.Center, TextStyleFlags.Bold);
        value.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(captionWidth + 64f, 0f), new Vector2(valueWidth, 64f));
        var plus = button(row, name + "Plus", "+", Theme.BodySize, Theme.PanelPressed);
        plus.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(captionWidth + 64f + valueWidth, 0f), new Vector2(64f, 64f));
        return (minus, value, plus);
    }

    /// <summary>
    /// Makes a hidden accent frame that fills its parent; whoever holds the returned image turns
    /// its object on to show focus or selection.
    /// </summary>
    private static Image outline(RectTransform parent, string name)
    {
        var edge = UiFactory.Panel(parent, name, Theme.Accent, Theme.Corner);
        edge.OutlineWidth = 3f;
        edge.RaycastTarget = false;
        edge.RectTransform.StretchIn();
        // Keeps a layout group on the parent from giving the frame a slot of its own, which would
        // undo the stretching.
        edge.RectTransform.Add<LayoutElement>().IgnoreLayout = true;
        edge.SceneObject.SetActive(false);
        return edge;
    }

    /// <summary>
    /// Here y runs from the parent's top edge and is negative for a place below it: -100 means 100
    /// down.
    /// </summary>
    private static void topLeft(RectTransform rt, float x, float y, float width, float height) =>
        rt.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, y), new Vector2(width, height));

    private static Label text(RectTransform parent, string name, string value, float size, Color color,
        HorizontalTextAlignment align = HorizontalTextAlignment.Left, TextStyleFlags style = TextStyleFlags.None) =>
        UiFactory.Text(parent, name, value, size, color, align, style);

    /// <summary>A button with its caption centred (or an icon alone).</summary>
    private static Button button(RectTransform parent, string name, string caption, float size, Color? background = null, IconDesign? icon = null)
    {
        // The factory leaves captions left-aligned, with room for an icon. Three cases are then
        // corrected: an icon alone is centred, an empty button gets a label, and a plain caption
        // is centred. An icon with a caption stays as the factory made it.
        var b = UiFactory.Button(parent, name, caption, icon, background ?? Theme.PanelRaised, size);
        // Keeps the 1.1 size ratio of the factory, so the icon moves to the centre without
        // changing size.
        if (icon is not null && caption.Length == 0 && b.SceneObject.FindChild("Icon")?.GetRectTransform() is { } glyph)
            glyph.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 1.1f));
        if (caption.Length == 0 && icon is null)
        {
            // An empty caption still gets a label, for the value it will show.
            UiFactory.Text(b.RectTransform, "Label", "", size, Theme.Text, HorizontalTextAlignment.Center).RectTransform.StretchIn();
        }
        else if (b.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label && icon is null)
        {
            label.HorizontalAlignment = HorizontalTextAlignment.Center;
            label.RectTransform.StretchIn();
        }
        return b;
    }
}
