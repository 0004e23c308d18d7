using Korvo.Engine.Text;

namespace Korvo.Engine.Tests.Text;

public class LinkHitTests
{
    // At width 100 this wraps as "see this " / "link or " / "that": the first link spans two lines.
    private const string MARKUP = "see <link=\"u1\"><style=\"Link\">this link</style></link> or <link=u2>that</link>";

    private static TextLayout layOut(HorizontalTextAlignment alignment = HorizontalTextAlignment.Left)
    {
        var layout = new TextLayout();
        layout.Layout(RichText.Parse(MARKUP), new TextLayoutSettings(100f, 100f, 20f) { HorizontalAlignment = alignment }, new FixedWidthFont());
        return layout;
    }

    /// <summary>
    /// "this" covers x 40 to 80 on the first line and "link" x 0 to 40 on the second, so both
    /// report index 0 and the whole text "this link". The point (40, 0) shows that left and top
    /// edges count as inside.
    /// </summary>
    [Theory]
    [InlineData(45f, 10f, "u1", "this link", 0)]
    [InlineData(40f, 0f, "u1", "this link", 0)]
    [InlineData(79.9f, 19.9f, "u1", "this link", 0)]
    [InlineData(15f, 30f, "u1", "this link", 0)]
    [InlineData(5f, 50f, "u2", "that", 1)]
    public void FindsTheLinkUnderAPoint(float x, float y, string id, string text, int index)
    {
        var layout = layOut();

        Assert.True(layout.TryGetLinkAt(x, y, out var link));
        Assert.Equal((id, text, index), (link.Id, link.Text, link.Index));
    }

    [Theory]
    [InlineData(35f, 10f)]   // the space before the link
    [InlineData(85f, 10f)]   // the space hanging after "this"
    [InlineData(55f, 30f)]   // " or "
    [InlineData(45f, 50f)]   // right of "that"
    [InlineData(5f, 70f)]    // below the text
    [InlineData(45f, -1f)]   // above it
    [InlineData(-1f, 10f)]   // left of it
    public void MissesOutsideLinks(float x, float y)
    {
        var layout = layOut();

        Assert.False(layout.TryGetLinkAt(x, y, out _));
        Assert.Equal(-1, layout.FindLinkIndexAt(x, y));
    }

    [Fact]
    public void FollowsAlignment()
    {
        // "that" is 40 wide, so right alignment in 100 moves it from x 0 to x 60.
        var layout = layOut(HorizontalTextAlignment.Right);

        Assert.False(layout.TryGetLinkAt(5f, 50f, out _));
        Assert.True(layout.TryGetLinkAt(65f, 50f, out var link));
        Assert.Equal("u2", link.Id);
    }

    [Fact]
    public void TheGapOfWideLineSpacingBelongsToTheLineAbove()
    {
        var layout = new TextLayout();
        layout.Layout(RichText.Parse("<link=a>a</link>\n<link=b>b</link>"), new TextLayoutSettings(100f, 100f, 20f) { LineSpacing = 2f }, new FixedWidthFont());

        // Double spacing puts the lines at y 0 and 40, each 20 high. So y 35 is in the gap and
        // still hits link 0, while 61 lies past the last line's end at 60, which has no gap below
        // it.
        Assert.Equal(0, layout.FindLinkIndexAt(5f, 35f));
        Assert.Equal(1, layout.FindLinkIndexAt(5f, 45f));
        Assert.Equal(-1, layout.FindLinkIndexAt(5f, 61f));
    }
}
