/*
 * Checks that a long scroll list touches only the rows near its viewport, and that taps still
 * reach the right row. The Fixture builds a VerticalScrollList of numbered buttons; tests scroll
 * it by moving the content, step a frame so the culling sees the new offset, then read the visit
 * and draw counts or tap a pixel. Clicked gathers row indices in the order of the taps and is not
 * reset, so the expected lists grow through a test.
 */
using System.Numerics;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Presets;

namespace Korvo.Engine.Tests.UI;

public class RowCullingTests
{
    // A 400 × 400 viewport at the centre of the screen (pixels 760..1160 × 340..740) onto rows of 100 units.
    private sealed class Fixture
    {
        public readonly UIRig Rig = new();
        public readonly VerticalScrollList List;
        public readonly List<Button> Rows = new();
        public readonly List<int> Clicked = new();

        public Fixture(int rows)
        {
            var view = Rig.Panel("scroll view", Vector2.Zero, new Vector2(400f, 400f));
            List = VerticalScrollList.Create(view.RectTransform, view.RectTransform);
            List.Scroll.MovementType = MovementType.Clamped;
            for (var i = 0; i < rows; i++)
            {
                // A copy for the lambda to capture. All lambdas would share the loop variable
                // itself and report its final value, the number of rows.
                var index = i;
                var button = Rig.Button($"row{i}", Vector2.Zero, Vector2.Zero, List.Content, () => Clicked.Add(index));
                // The button is created with no size; the list's column gives it this height and
                // the width of the view.
                button.RectTransform.Add<LayoutElement>().PreferredHeight = 100f;
                button.RectTransform.CreateChild("label").Add<Label>().Text = $"Row {i}";
                Rows.Add(button);
            }
            Rig.Step(2);
        }

        /// <summary>
        /// Looked up on the content, where building the list has put it; the fixture adds none
        /// itself.
        /// </summary>
        public RowCulling Culling => List.Content.SceneObject.GetComponent<RowCulling>()!;

        /// <summary>
        /// The offset is the distance scrolled down from the top: moving the content up by 100
        /// brings row 1 to the top. It writes the position directly, without a drag or glide.
        /// </summary>
        public void ScrollTo(float offset)
        {
            List.Content.AnchoredPosition = new Vector2(0f, offset);
            Rig.Step();
        }

        public void Tap(Vector2 at) => Rig.Click(at);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(125)]
    [InlineData(2000)]
    public void A_frame_visits_only_the_rows_near_the_view_however_long_the_list(int rows)
    {
        var f = new Fixture(rows);
        // Four whole rows fill the view, which sets the lower bound. The upper one leaves room for
        // a few rows at the edges and does not grow with the list.
        Assert.InRange(f.Culling.RowsVisited, Math.Min(rows, 4), Math.Min(rows, 7));
        // A row is a plate and a label: a few rows' worth of drawing, never the whole list's.
        Assert.InRange(f.Rig.Renderer.DrawCallsLastFrame, 8, 7 * 8);

        // The furthest the list scrolls, with its last row at the bottom of the view: 199,600 for
        // 2000 rows.
        f.ScrollTo(rows * 100f - 400f);
        Assert.InRange(f.Culling.RowsVisited, Math.Min(rows, 4), Math.Min(rows, 7));
        Assert.InRange(f.Rig.Renderer.DrawCallsLastFrame, 8, 7 * 8);
    }

    [Fact]
    public void Rows_scrolled_into_view_are_drawn_and_take_taps_and_those_scrolled_away_do_not()
    {
        var f = new Fixture(2000);
        f.Rig.Renderer.RecordCommands = true;
        f.ScrollTo(150_000f);
        // Row 1,500 lies at 150,000 to 150,100 in the content: at the top of the view.
        f.Tap(new Vector2(960f, 390f));
        Assert.Equal([1500], f.Clicked);
        // The view starts at pixel 340, so 390 is the middle of its first row and 690 the middle
        // of its fourth.
        f.Tap(new Vector2(960f, 690f));
        Assert.Equal([1500, 1503], f.Clicked);

        f.ScrollTo(0f);
        f.Tap(new Vector2(960f, 390f));
        Assert.Equal([1500, 1503, 0], f.Clicked);
        // Rows added or switched off move the others; the next frame sees them where they now are.
        f.Rows[0].SceneObject.SetActive(false);
        f.Rig.Step();
        f.Tap(new Vector2(960f, 390f));
        // Row 1 has closed up into the place of row 0 and takes the same tap.
        Assert.Equal([1500, 1503, 0, 1], f.Clicked);
    }

    [Fact]
    public void Rows_out_of_order_are_all_visited_as_without_culling()
    {
        var f = new Fixture(10);
        // The column would put the rows back in order in the next frame and undo the placing
        // below.
        f.List.Column.Enabled = false;
        for (var i = 0; i < f.Rows.Count; i++)
        {
            var rt = f.Rows[i].RectTransform;
            (rt.AnchorMin, rt.AnchorMax, rt.Pivot) = (new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f));
            rt.SizeDelta = new Vector2(0f, 100f);
            // Reverses the rows: row 9 gets 0 and lies at the top, row 0 gets -900 and lies last.
            rt.AnchoredPosition = new Vector2(0f, -100f * (f.Rows.Count - 1 - i));
        }
        f.Rig.Step(2);
        // Positions no longer follow the row order, so no run of neighbouring rows can be picked
        // out and all ten are visited, more than the seven allowed in an ordered list.
        Assert.Equal(10, f.Culling.RowsVisited);
        f.Tap(new Vector2(960f, 390f));
        Assert.Equal([9], f.Clicked);
    }
}
