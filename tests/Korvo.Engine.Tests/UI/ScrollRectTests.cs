/*
 * Exercises a vertical ScrollRect through code, scrollbar, drag and wheel, and checks how far the
 * content moves. The Fixture wires viewport, content, rows and scrollbar together and steps two
 * frames, so tests start from a finished layout at the top of the list. Most checks read Offset,
 * which is 0 at the top and 1600 at the bottom, while the normalised position runs the other way,
 * from 1 to 0. Drags are played as press, moves over some frames and release, and gliding or
 * springing back then needs further steps.
 */
using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class ScrollRectTests
{
    // A vertical list: a 400 × 400 viewport at the centre of the screen (pixels 760..1160 × 340..740) holding 20
    // buttons of 100 units, so the content is 2000 high and can scroll by 1600.
    private sealed class Fixture
    {
        public readonly UIRig Rig = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly Scrollbar Bar;
        public readonly List<Button> Rows = new();
        /// <summary>
        /// Shared by all rows: it tells whether a click got through, not which row took it.
        /// </summary>
        public int Clicks;

        public Fixture(MovementType movement = MovementType.Elastic)
        {
            var view = Rig.Panel("scroll view", Vector2.Zero, new Vector2(400f, 400f));
            Scroll = view.RectTransform.Add<ScrollRect>();
            view.RectTransform.Add<RectMask>();
            Content = view.RectTransform.CreateChild("content");
            // Anchored along the top edge of the viewport with the pivot at the top, so the
            // content grows downwards and its anchored y is the distance scrolled.
            Content.AnchorMin = new Vector2(0f, 1f);
            Content.AnchorMax = new Vector2(1f, 1f);
            Content.Pivot = new Vector2(0.5f, 1f);
            // The width follows the anchors, and the fitter below sets the height from the rows:
            // 20 × 100 = 2000.
            Content.SizeDelta = Vector2.Zero;
            Content.Add<VerticalLayoutGroup>();
            Content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < 20; i++)
            {
                var button = Rig.Button($"row{i}", Vector2.Zero, Vector2.Zero, Content, () => Clicks++);
                button.RectTransform.Add<LayoutElement>().PreferredHeight = 100f;
                Rows.Add(button);
            }
            // Stands 10 units clear of the viewport's right edge, so drags over the rows do not
            // touch it.
            var barImage = Rig.Panel("bar", new Vector2(220f, 0f), new Vector2(20f, 400f));
            var handle = barImage.RectTransform.CreateChild("handle");
            handle.Add<Image>();
            Bar = barImage.RectTransform.Add<Scrollbar>();
            // Makes the bar's value 1 at the top, the same direction as the normalised position.
            Bar.Direction = SliderDirection.BottomToTop;
            Bar.HandleRect = handle;
            Scroll.Content = Content;
            Scroll.Horizontal = false;
            Scroll.MovementType = movement;
            Scroll.VerticalScrollbar = Bar;
            Rig.Step(2);
        }

        /// <summary>
        /// Goes negative when the content is pulled down past its top.
        /// </summary>
        public float Offset => Content.AnchoredPosition.Y;
    }

    [Fact]
    public void The_normalised_position_runs_from_the_bottom_0_to_the_top_1_and_moves_the_content()
    {
        var f = new Fixture();
        Assert.Equal(2000f, f.Content.Rect.Height, 0.01f);
        Assert.Equal(1f, f.Scroll.VerticalNormalizedPosition, 0.0001f);

        f.Scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1600f, f.Offset, 0.01f);
        // Sets both axes; the vertical one gives (1 - 0.25) × 1600 = 1200.
        f.Scroll.NormalizedPosition = new Vector2(0f, 0.25f);
        Assert.Equal(1200f, f.Offset, 0.01f);
        Assert.Equal(0.25f, f.Scroll.VerticalNormalizedPosition, 0.0001f);

        // The content moves at once, but the bar is read after a frame. Its size is the visible
        // share, 400 / 2000 = 0.2.
        f.Rig.Step();
        Assert.Equal(0.25f, f.Bar.Value, 0.0001f);
        Assert.Equal(0.2f, f.Bar.Size, 0.0001f);
    }

    [Theory]
    [InlineData(2, 0f)]        // in view already: nothing moves
    [InlineData(7, 400f)]      // below the view: scrolled up just far enough to show it at the bottom
    [InlineData(19, 1600f)]    // the last row: as far as the list goes
    public void Revealing_a_row_scrolls_the_least_that_shows_it_whole(int row, float offset)
    {
        var f = new Fixture();
        // Row 7 spans 700 to 800, so its bottom meets the lower edge of the 400-unit view at an
        // offset of 400.
        f.Scroll.Reveal(f.Rows[row].RectTransform);
        Assert.Equal(offset, f.Offset, 0.01f);
        // Row 0 lies above the view in the scrolled cases, so this also covers revealing upwards.
        f.Scroll.Reveal(f.Rows[0].RectTransform);
        Assert.Equal(0f, f.Offset, 0.01f);
    }

    [Fact]
    public void Moving_the_linked_scrollbar_scrolls_the_content()
    {
        var f = new Fixture();
        f.Bar.Value = 0.5f;
        // Half of the 1600 units of travel, with no frame needed in between.
        Assert.Equal(800f, f.Offset, 0.01f);
    }

    [Fact]
    public void A_swipe_over_the_buttons_scrolls_instead_of_clicking_and_the_content_glides_on()
    {
        var f = new Fixture();
        var start = new Vector2(960f, 700f);

        f.Rig.Press(start);
        f.Rig.DragTo(start - new Vector2(0f, 300f), frames: 6);
        // Read before the release, since the content glides on from here.
        var atRelease = f.Offset;
        f.Rig.Release();

        Assert.Equal(0, f.Clicks);
        // The content followed the pointer from the press on.
        Assert.Equal(300f, atRelease, 0.5f);
        Assert.True(f.Scroll.Velocity.Y > 1000f, $"velocity {f.Scroll.Velocity.Y}");

        f.Rig.Step(10);
        var gliding = f.Offset;
        Assert.True(gliding > atRelease + 50f, $"{gliding} after {atRelease}");
        var slower = f.Scroll.Velocity.Y;
        // Long enough for the glide to die out; the velocity must then be exactly zero and not
        // just small.
        f.Rig.Host.StepSeconds(5);
        Assert.Equal(0f, f.Scroll.Velocity.Y);
        Assert.True(f.Offset > gliding);
        Assert.True(slower < 1800f);
    }

    [Fact]
    public void A_short_tap_on_a_row_still_clicks_it()
    {
        var f = new Fixture();
        f.Rig.Press(new Vector2(960f, 400f));
        // Five pixels of movement, (3, 4), is still a tap: the button gets its click and the
        // content does not move at all.
        f.Rig.DragTo(new Vector2(963f, 404f), frames: 1);
        f.Rig.Release();

        Assert.Equal(1, f.Clicks);
        Assert.Equal(0f, f.Offset, 0.01f);
    }

    [Fact]
    public void Stopping_the_movement_leaves_the_content_where_it_is()
    {
        var f = new Fixture();
        f.Rig.Press(new Vector2(960f, 700f));
        f.Rig.DragTo(new Vector2(960f, 400f), frames: 4);
        f.Rig.Release();
        // Called after the release, when the glide would begin. The comparison below is exact, so
        // even a small drift in 20 frames fails.
        f.Scroll.StopMovement();
        var stopped = f.Offset;

        f.Rig.Step(20);

        Assert.Equal(stopped, f.Offset);
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_resists_and_springs_back_when_let_go()
    {
        var f = new Fixture();
        f.Rig.Press(new Vector2(960f, 400f));
        f.Rig.DragTo(new Vector2(960f, 610f), frames: 4);
        var pulled = f.Offset;
        // The pointer went down 210 pixels. The content must follow, but by less than that, which
        // is the resistance of the elastic mode.
        Assert.InRange(pulled, -199f, -20f);

        f.Rig.Release();
        f.Rig.Host.StepSeconds(1);

        Assert.Equal(0f, f.Offset, 0.5f);
    }

    [Fact]
    public void A_clamped_list_stops_at_its_edge()
    {
        // The same pull as for the elastic list, but here the content may not leave the edge even
        // while it is held.
        var f = new Fixture(MovementType.Clamped);
        f.Rig.Press(new Vector2(960f, 400f));
        f.Rig.DragTo(new Vector2(960f, 610f), frames: 4);
        Assert.Equal(0f, f.Offset, 0.01f);
        f.Rig.Release();
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer()
    {
        var f = new Fixture(MovementType.Clamped);
        // The wheel acts on the list beneath the pointer, so the pointer has to be over the
        // viewport first.
        f.Rig.MovePointer(new Vector2(960f, 540f));

        f.Rig.Game.Input.AddWheel(-2f);
        f.Rig.Step();
        // A negative wheel step scrolls down the list and so raises the offset.
        Assert.Equal(2 * f.Scroll.ScrollSensitivity, f.Offset, 0.01f);

        // Five times as far back as it came, so only clamping can end it at 0.
        f.Rig.Game.Input.AddWheel(10f);
        f.Rig.Step();
        Assert.Equal(0f, f.Offset, 0.01f);
    }

    [Fact]
    public void With_user_scrolling_off_drags_and_the_wheel_leave_the_content_to_code()
    {
        var f = new Fixture();
        f.Scroll.UserScrollingEnabled = false;
        // Far outside the 0 to 1600 range. The list is elastic and would normally spring back, so
        // this also checks that the spring stays out of the way while code owns the position.
        f.Content.AnchoredPosition = new Vector2(0f, -2000f);

        f.Rig.Press(new Vector2(960f, 700f));
        f.Rig.DragTo(new Vector2(960f, 400f), frames: 4);
        f.Rig.Release();
        f.Rig.Game.Input.AddWheel(-1f);
        f.Rig.Step(30);

        Assert.Equal(-2000f, f.Offset, 0.01f);
    }

    [Fact]
    public void Value_changes_are_reported_with_the_normalised_position()
    {
        var f = new Fixture();
        var reported = new List<float>();
        f.Scroll.OnValueChanged.AddListener(p => reported.Add(p.Y));

        f.Scroll.VerticalNormalizedPosition = 0.5f;
        f.Rig.Step(2);

        // One report for one change: the two frames that follow without movement must add nothing.
        Assert.Equal([0.5f], reported);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_clipped_and_those_far_away_are_not_drawn()
    {
        var f = new Fixture();
        f.Rig.Step();
        var commands = f.Rig.Renderer.Commands;
        var clip = new System.Drawing.RectangleF(760, 340, 400, 400);
        // Picks the drawing done under the viewport's mask by its exact clip rectangle, which
        // leaves out the scrollbar beside it.
        var rows = commands.Where(c => c.Clip == clip).ToList();

        // Four rows fill the view. Twenty rows with even one command each would exceed the upper
        // bound, so the far ones must have been skipped.
        Assert.InRange(rows.Count, 4, 12);
        // Each clip that was set must have been taken off again by the end of the frame.
        Assert.Equal(0, f.Rig.Renderer.ClipDepth);
    }
}
