/*
 * Checks that repeated layout work makes no heap allocations once its buffers have grown. Each
 * test does the work once as a warm-up, then has SteadyAllocation count the bytes of the same work
 * done again. One test drives TextLayout directly, the other goes through TextLayoutCache.
 */
using Korvo.Engine.Text;

namespace Korvo.Engine.Tests.Text;

public class TextLayoutAllocationTests
{
    private const string MARKUP =
        "<b>Thank you!</b>\n\nUnfortunately the rating can't be sent directly.\n<i>Please rate us on the store</i> " +
        "<link=\"https://a.example/news?id=1\"><style=\"Link\">read more</style></link> <size=30>big</size> " +
        "<color=#52CC29>green \U0001F600</color> averyveryveryverylongwordthatmustbreak";

    [Fact]
    public void LayingOutAgainAllocatesNothing()
    {
        var text = RichText.Parse(MARKUP);
        var font = new FixedWidthFont(('A', 'V', -1f));
        var narrow = new TextLayoutSettings(120f, 400f, 20f) { HorizontalAlignment = HorizontalTextAlignment.Center };
        var wide = narrow with { Width = 400f, VerticalAlignment = VerticalTextAlignment.Bottom };
        var layout = new TextLayout();
        layOutTwice(layout, text, narrow, wide, font);

        Assert.Equal(0, SteadyAllocation.Bytes(() => layOutTwice(layout, text, narrow, wide, font)));
        // Guards against a count of zero from a layout that did nothing.
        Assert.True(layout.Lines.Length > 5);
    }

    private static void layOutTwice(TextLayout layout, RichText text, TextLayoutSettings narrow, TextLayoutSettings wide, IFontMetrics font)
    {
        // The two widths alternate, so each pass really lays out again at 120 and at 400. The
        // repeated Update covers the path where nothing changed.
        layout.Layout(text, narrow, font);
        layout.Update(text, wide, font);
        layout.Update(text, wide, font);
        layout.TryGetLinkAt(10f, 10f, out _);
        TextLayout.MeasureUnwrappedWidth(text, narrow, font);
    }

    [Fact]
    public void SettingTheSameTextAgainAllocatesNothing()
    {
        var cache = new TextLayoutCache(new FixedWidthFont())
        {
            Text = MARKUP,
            Settings = new TextLayoutSettings(150f, 400f, 20f),
        };
        _ = cache.Layout;
        _ = cache.PreferredWidth;
        // A separate string with equal content, so a cache that compared only references would
        // parse again and show up in the count.
        var sameText = string.Concat(MARKUP.AsSpan(0, 10), MARKUP.AsSpan(10));

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            cache.Text = sameText;
            cache.Settings = new TextLayoutSettings(150f, 400f, 20f);
            _ = cache.Layout;
            _ = cache.PreferredWidth;
            _ = cache.PreferredHeight;
        }));
    }
}
