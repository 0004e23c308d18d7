/*
 * Builds the history panel's widgets and hands them, with the history and a pool of rows, to a
 * HistoryPanel component that starts switched off. The rows are not made here: the pool gets a
 * factory that builds one empty row with its view component, and the panel holds the pool and the
 * list's content to fill. Column heads and row cells go through the same layout method, so a
 * change to a column's place moves both.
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

namespace Korvo.Scenes;

/// <summary>The history panel's look: title, streak and total, export and close, the column heads and the scrolling sessions.</summary>
public static class HistoryScreen
{
    private const float ROW_HEIGHT = 64f;
    // Where each column begins, from the row's left edge; the last two are right-aligned to their ends.
    private const float NAME_X = 420f;
    /// <summary>
    /// This and the next are distances from the row's right edge to the column's right end, so both
    /// columns stay at that edge when the row's width changes.
    /// </summary>
    private const float LENGTH_RIGHT = 250f;
    private const float ROUNDS_RIGHT = 40f;

    /// <summary>
    /// The history may be null and is passed on unchecked, so the panel has to cope with having
    /// none.
    /// </summary>
    public static HistoryPanel Build(RectTransform root, Game game, TrainingHistory? history)
    {
        var pool = new ObjectPool(game, holderName: "HistoryPool");
        // The key is the panel's own constant, which is also the name each row object gets; the
        // panel must ask the pool for rows by it.
        pool.Register(HistoryPanel.ROW_TEMPLATE, row);

        var rt = root.CreateChild("HistoryPanel").StretchIn();
        rt.Add<CanvasGroup>();
        UiFactory.Panel(rt, "Shade", Theme.Shade).RectTransform.StretchIn();
        // Raised by 34: in a height of 1080 the 920 high box leaves 46 above and 114 below.
        var box = UiFactory.Panel(rt, "HistoryBox", Theme.Panel, 24f).RectTransform
            .Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 34f), new Vector2(1500f, 920f));
        UiFactory.Text(box, "HistoryTitle", "History", Theme.TitleSize, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -28f), new Vector2(400f, 70f));
        var summary = UiFactory.Text(box, "HistoryStreak", "", Theme.BodySize, Theme.Accent, style: TextStyleFlags.Bold);
        summary.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -104f), new Vector2(900f, 56f));
        var close = UiFactory.Button(box, "HistoryCloseButton", "", IconKind.Close, Theme.PanelRaised);
        close.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-28f, -28f), new Vector2(88f, 72f));
        var export = UiFactory.Button(box, "HistoryPanelExportButton", "Export CSV", IconKind.Share, Theme.PanelRaised, Theme.SmallSize);
        // The close button takes 28 to 116 from the right edge, so 136 leaves a gap of 20 beside
        // it.
        export.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-136f, -28f), new Vector2(260f, 72f));
        var status = UiFactory.Text(box, "HistoryStatus", "", Theme.SmallSize - 4f, Theme.TextFaint, HorizontalTextAlignment.Right);
        status.WordWrap = true;
        status.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-28f, -108f), new Vector2(900f, 56f));

        var heads = box.CreateChild("HistoryHeads");
        heads.AnchorMin = new Vector2(0f, 1f);
        heads.AnchorMax = Vector2.One;
        heads.Pivot = new Vector2(0.5f, 1f);
        // A strip 44 high, from 170 to 214 below the box's top; the rows' view begins at 222, so
        // moving one means moving the other.
        heads.OffsetMin = new Vector2(40f, -214f);
        heads.OffsetMax = new Vector2(-56f, -170f);
        columns(heads, "Head", "Date", "Workout", "Length", "Rounds", Theme.SmallSize - 4f, Theme.TextFaint, TextStyleFlags.Bold);

        var view = box.CreateChild("HistoryRows").StretchIn(left: 28f, right: 40f, top: 222f, bottom: 28f);
        // The alpha is 1/255, so the image is present but not visible to the eye.
        view.Add<Image>().Color = new Color(0f, 0f, 0f, 0.003921569f);
        var list = VerticalScrollList.Create(view, view, "HistoryRowList", spacing: 4f);
        // Rows keep their own height instead of spreading out when there are few. At 64 each with
        // 4 between, ten need 676 of the view's 670, so the tenth already has to be scrolled to.
        list.Column.ChildForceExpandHeight = false;
        list.Scroll.MovementType = MovementType.Clamped;
        var empty = UiFactory.Text(view, "HistoryEmpty", HistoryPanel.EMPTY, Theme.BodySize, Theme.TextFaint, HorizontalTextAlignment.Center);
        empty.RectTransform.StretchIn();
        // The text covers the whole list, so it must let the pointer through to the rows and the
        // scrolling.
        empty.RaycastTarget = false;

        var panel = new HistoryPanel
        {
            isModal = true,
            _history = history,
            _summary = summary,
            _status = status,
            _empty = empty,
            _exportButton = export,
            _closeButton = close,
            _rows = list.Content,
            _scroll = list.Scroll,
            _pool = pool,
        };
        rt.SceneObject.AddComponent(panel);
        rt.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Called by the pool for a new row. The cells start empty, and the view component keeps the
    /// labels and the plate so that they can be filled later without a search.
    /// </summary>
    private static SceneObject row(Game game)
    {
        var rt = game.CreateUIObject(HistoryPanel.ROW_TEMPLATE);
        rt.Add<LayoutElement>().PreferredHeight = ROW_HEIGHT;
        rt.Pivot = new Vector2(0.5f, 1f);
        var plate = rt.Add<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = 10f;
        plate.Color = Theme.PanelRaised;
        var (date, name, length, rounds) = columns(rt, "Cell", "", "", "", "", Theme.SmallSize, Theme.Text, TextStyleFlags.None);
        name.FontStyle = TextStyleFlags.Bold;
        // A long name ends in an ellipsis before the length column: one line's height, the lines it wraps to cut.
        name.WordWrap = true;
        // Wrapping alone would let further lines run out below the row; top alignment keeps the
        // first line as the one that stays in view.
        name.CutToRect = true;
        name.VerticalAlignment = VerticalTextAlignment.Top;
        // The rectangle is always 1.5 times the font size high. With a size of 24, top is 20 and
        // bottom is 64 - 20 - 36 = 8, which leaves 36 for one line. The left and right margins
        // must repeat those set in columns, since this call replaces them.
        var top = (ROW_HEIGHT - name.FontSize) / 2f;
        name.RectTransform.StretchIn(left: NAME_X, right: LENGTH_RIGHT + 200f, top: top, bottom: ROW_HEIGHT - top - name.FontSize * 1.5f);
        rounds.Color = Theme.Accent;
        rt.SceneObject.AddComponent(new HistoryRowView { _date = date, _name = name, _length = length, _rounds = rounds, _plate = plate });
        return rt.SceneObject;
    }

    /// <summary>
    /// Date, length and rounds have fixed widths; the name takes what is left between them.
    /// </summary>
    private static (Label Date, Label Name, Label Length, Label Rounds) columns(RectTransform parent, string prefix, string date, string name,
        string length, string rounds, float size, Color color, TextStyleFlags style)
    {
        // No cell takes the pointer, so it reaches what lies behind the text. Wrapping is off
        // here, and a row turns it on again for its name.
        Label cell(string id, string value, HorizontalTextAlignment align)
        {
            var label = UiFactory.Text(parent, prefix + id, value, size, color, align, style);
            label.WordWrap = false;
            label.RaycastTarget = false;
            return label;
        }
        var d = cell("Date", date, HorizontalTextAlignment.Left);
        d.RectTransform.StretchIn(left: 24f);
        // Moving the right anchor to the left edge turns the stretched cell into a fixed one, from
        // 24 to 400, which ends 20 before the name.
        d.RectTransform.AnchorMax = new Vector2(0f, 1f);
        d.RectTransform.OffsetMax = new Vector2(NAME_X - 20f, 0f);
        var n = cell("Name", name, HorizontalTextAlignment.Left);
        n.RectTransform.StretchIn(left: NAME_X, right: LENGTH_RIGHT + 200f);
        var l = cell("Length", length, HorizontalTextAlignment.Right);
        l.RectTransform.StretchIn(right: LENGTH_RIGHT);
        l.RectTransform.AnchorMin = new Vector2(1f, 0f);
        // Measured from the right edge, the column runs from 430 to 250; the name stops at 450,
        // which leaves 20 between them.
        l.RectTransform.OffsetMin = new Vector2(-LENGTH_RIGHT - 180f, 0f);
        var r = cell("Rounds", rounds, HorizontalTextAlignment.Right);
        r.RectTransform.StretchIn(right: ROUNDS_RIGHT);
        r.RectTransform.AnchorMin = new Vector2(1f, 0f);
        // Likewise from 200 to 40, so 50 units separate it from the length.
        r.RectTransform.OffsetMin = new Vector2(-ROUNDS_RIGHT - 160f, 0f);
        return (d, n, l, r);
    }
}
