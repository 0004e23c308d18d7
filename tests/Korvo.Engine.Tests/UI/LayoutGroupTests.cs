/*
 * Checks how vertical and horizontal layout groups place and size their children, by comparing the
 * resulting rectangles with sums worked out by hand. Most tests build a padded 400 × 600 group
 * with column, fill it through row, run a frame with rig.Step and only then read the rectangles,
 * because the layout is brought up to date by the frame. Changing a property midway and stepping
 * again shows that the same tree is laid out anew. The default window gives one pixel per unit, so
 * units and pixels can be mixed in the sums.
 */
using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The four paddings differ so that a mixed-up side shows in the numbers: 10 left, 20 right, 30
    /// top and 40 bottom leave 370 × 530 for the rows.
    /// </summary>
    private static (UIRig Rig, RectTransform Group, VerticalLayoutGroup Layout) column(float width = 400f, float height = 600f)
    {
        var rig = new UIRig();
        var group = rig.Box("column", Vector2.Zero, new Vector2(width, height));
        var layout = group.Add<VerticalLayoutGroup>();
        layout.Padding = new Padding(10, 20, 30, 40);
        layout.Spacing = 5f;
        return (rig, group, layout);
    }

    /// <summary>
    /// Sets nothing but a preferred height. The width and position come from the group, which is
    /// why callers must step before reading them.
    /// </summary>
    private static RectTransform row(UIRig rig, RectTransform group, string name, float preferredHeight)
    {
        var rt = group.CreateChild(name);
        rt.Add<LayoutElement>().PreferredHeight = preferredHeight;
        return rt;
    }

    [Fact]
    public void Rows_stack_from_the_top_inside_the_padding_with_spacing_and_fill_the_width()
    {
        var (rig, group, _) = column();
        var a = row(rig, group, "a", 100f);
        var b = row(rig, group, "b", 50f);
        rig.Step();

        // Group: 400 × 600 around the centre, so its top-left corner is at (760, 240) in pixels.
        Assert.Equal(new System.Drawing.RectangleF(770, 270, 370, 100), a.ScreenRect);
        // Row b starts below a and one gap: 270 + 100 + 5 = 375.
        Assert.Equal(new System.Drawing.RectangleF(770, 375, 370, 50), b.ScreenRect);
        Assert.Equal(30f + 100f + 5f + 50f + 40f, LayoutUtility.GetPreferredHeight(group));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 270f)]
    [InlineData(TextAnchor.MiddleCenter, 270f + (600f - 70f - 150f) / 2f)]
    [InlineData(TextAnchor.LowerRight, 270f + 600f - 70f - 150f)]
    public void Child_alignment_places_rows_that_do_not_fill_the_height(TextAnchor alignment, float top)
    {
        var (rig, group, layout) = column();
        layout.ChildAlignment = alignment;
        // The rows take 100 + 5 + 45 = 150 of the 530 inside the padding, so 380 is spare. Upper
        // puts none of it above a, middle 190 (top at 460) and lower all 380 (top at 650).
        var a = row(rig, group, "a", 100f);
        row(rig, group, "b", 45f);
        rig.Step();

        Assert.Equal(top, a.ScreenRect.Y, 0.01f);
    }

    [Fact]
    public void Flexible_heights_share_the_room_left_over_and_forced_expansion_shares_it_evenly()
    {
        var (rig, group, layout) = column();
        var a = row(rig, group, "a", 100f);
        var b = row(rig, group, "b", 100f);
        b.GetComponentOn<LayoutElement>().FlexibleHeight = 1f;
        rig.Step();
        // 600 - 70 padding - 5 spacing - 200 preferred = 325 left, all for the flexible row.
        Assert.Equal(100f, a.Rect.Height, 0.01f);
        // Its own 100 plus the whole 325.
        Assert.Equal(425f, b.Rect.Height, 0.01f);

        layout.ChildForceExpandHeight = true;
        b.GetComponentOn<LayoutElement>().FlexibleHeight = -1f;
        rig.Step();
        // With no row flexible, forced expansion halves the 325: 100 + 162.5 for both.
        Assert.Equal(262.5f, a.Rect.Height, 0.01f);
        Assert.Equal(262.5f, b.Rect.Height, 0.01f);
    }

    [Fact]
    public void Rows_that_ignore_layout_or_are_inactive_keep_out_and_the_rest_close_up()
    {
        var (rig, group, _) = column();
        var a = row(rig, group, "a", 100f);
        var b = row(rig, group, "b", 100f);
        var c = row(rig, group, "c", 100f);
        rig.Step();
        // Two rows and two gaps lie above c: 270 + 2 × 105 = 480.
        Assert.Equal(480f, c.ScreenRect.Y, 0.01f);

        b.SceneObject.SetActive(false);
        rig.Step();
        // The gap goes together with the row, so c rises by 105 and not by 100.
        Assert.Equal(375f, c.ScreenRect.Y, 0.01f);

        b.SceneObject.SetActive(true);
        b.GetComponentOn<LayoutElement>().IgnoreLayout = true;
        // A position the group would overwrite if it still placed b; finding it unchanged after
        // the step proves that b is left alone.
        b.AnchoredPosition = new Vector2(1000f, 0f);
        rig.Step();
        Assert.Equal(375f, c.ScreenRect.Y, 0.01f);
        Assert.Equal(1000f, b.AnchoredPosition.X);
        _ = a;
    }

    [Fact]
    public void A_changed_preferred_height_or_a_new_row_re_lays_the_column_in_the_next_frame()
    {
        var (rig, group, _) = column();
        var a = row(rig, group, "a", 100f);
        var b = row(rig, group, "b", 100f);
        rig.Step();

        a.GetComponentOn<LayoutElement>().PreferredHeight = 200f;
        var c = row(rig, group, "c", 10f);
        // Sibling order decides the stacking order, so c moves to the top: c at 270, a at 270 + 10
        // + 5 = 285, b at 285 + 200 + 5 = 490.
        c.SceneObject.SetSiblingIndex(0);
        rig.Step();

        Assert.Equal(270f, c.ScreenRect.Y, 0.01f);
        Assert.Equal(285f, a.ScreenRect.Y, 0.01f);
        Assert.Equal(490f, b.ScreenRect.Y, 0.01f);
    }

    [Fact]
    public void A_size_fitter_grows_the_content_with_its_rows_and_wrapped_labels_take_their_text_height()
    {
        var rig = new UIRig();
        // Starts with no height and hangs from the top edge, so the fitter alone supplies the
        // height. The group keeps its default padding and spacing, which add nothing to the sums
        // below.
        var content = rig.Box("content", Vector2.Zero, new Vector2(300f, 0f), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        content.Add<VerticalLayoutGroup>();
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        row(rig, content, "header", 60f);
        var label = content.CreateChild("text").Add<Label>();
        label.FontSize = 20f;
        // 12 units a character in the headless font: 25 characters a line at 300 units, so three lines.
        label.Text = "one two three four five six seven eight nine ten eleven twelve";
        rig.Step();

        Assert.Equal(60f + 3 * 20f, content.Rect.Height, 0.01f);

        // Only the width changes. The text has 62 characters, 744 units, so it now fits on one
        // line and the content must shrink again.
        content.SizeDelta = new Vector2(800f, content.SizeDelta.Y);
        rig.Step();
        Assert.Equal(60f + 20f, content.Rect.Height, 0.01f);
    }

    [Fact]
    public void A_stretched_column_follows_a_resized_window()
    {
        var rig = new UIRig();
        var group = rig.Root.CreateChild("menu");
        group.Stretch();
        group.Add<VerticalLayoutGroup>();
        var a = row(rig, group, "a", 100f);
        rig.Step();
        Assert.Equal(1920f, a.Rect.Width, 0.01f);

        // The width is read straight after this call, without a Step in the test.
        rig.Resize(2400, 1080);

        Assert.Equal(2400f, a.Rect.Width, 0.01f);
    }

    [Fact]
    public void A_row_of_buttons_shares_the_width_of_a_horizontal_group()
    {
        var rig = new UIRig();
        var bar = rig.Box("bar", Vector2.Zero, new Vector2(600f, 100f));
        var layout = bar.Add<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        var left = bar.CreateChild("left");
        var right = bar.CreateChild("right");
        left.Add<LayoutElement>().PreferredWidth = 100f;
        right.Add<LayoutElement>().PreferredWidth = 100f;
        rig.Step();

        // Of 600 units, 20 go to the gap and 200 to the preferred widths. The other 380 are split
        // evenly though neither child is flexible: 100 + 190 = 290.
        Assert.Equal(290f, left.Rect.Width, 0.01f);
        Assert.Equal(660f + 290f + 20f, right.ScreenRect.X, 0.01f);
    }
}

internal static class ComponentLookup
{
    /// <summary>
    /// The ! only quiets the nullable check. Nothing is verified here, so a missing component shows
    /// up as a failure where the result is used.
    /// </summary>
    public static T GetComponentOn<T>(this RectTransform rt) where T : class => rt.SceneObject.GetComponent<T>()!;
}
