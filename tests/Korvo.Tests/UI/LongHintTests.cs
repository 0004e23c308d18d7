using System.Text;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.UI;

namespace Korvo.Tests.UI;

/// <summary>Hints from the catalogue that no author meant: too long, or with sizes beyond reason.</summary>
public sealed class LongHintTests : AppTestBase, IDisposable
{
    // Built in the constructor: field initialisers run before the base resets the app's statics.
    private readonly SceneDriver _app;

    public LongHintTests()
    {
        _app = new SceneDriver();
        _app.Wait(1);
        _app.Click("Punches_Button");
        _app.Wait(0.6);
        _app.Click("jab_Button");
        _app.Wait(1);
    }

    public void Dispose() => _app.Dispose();

    private HintDisplay hint => _app.Find("HintDisplay").GetComponent<HintDisplay>()!;

    private Label hintLabel => _app.Find("HintText").GetComponent<Label>()!;

    private int drawCallsWithHint(string text)
    {
        hint.SetHintText(text);
        _app.Wait(1);
        return _app.Renderer.DrawCallsLastFrame;
    }

    [Fact]
    public void A_hint_far_too_long_for_its_box_is_cut_at_the_box_which_stays_within_its_bound()
    {
        var usual = drawCallsWithHint("Snap the lead hand straight out and back.");
        var words = new StringBuilder();
        while (words.Length < 200_000) words.Append("Keep the rear hand glued to your chin. ");

        var huge = drawCallsWithHint(words.ToString());

        var box = _app.Find("HintDisplay").GetRectTransform()!.Rect;
        Assert.InRange(box.Height, 64f, 240f);
        // Six lines of text at most, not two hundred thousand characters' worth of glyphs.
        Assert.InRange(huge, usual, usual + 700);
        var label = hintLabel.RectTransform.Rect;
        Assert.True(label.Height < box.Height);

        // Every glyph lies in the box, and the last line says that the text goes on.
        _app.Renderer.RecordCommands = true;
        _app.Step();
        var screenBox = _app.Find("HintDisplay").GetRectTransform()!.ScreenRect;
        // The box and the empty view below it, where spilled lines would land (the controls lie further down).
        var hintGlyphs = _app.Renderer.Commands.Where(c => c.Kind == Engine.Rendering.DrawCommandKind.Glyph
            && c.Bounds.X >= screenBox.X && c.Bounds.X <= screenBox.X + screenBox.Width
            && c.Bounds.Y >= screenBox.Y && c.Bounds.Y <= screenBox.Y + 400f).ToList();
        Assert.NotEmpty(hintGlyphs);
        Assert.All(hintGlyphs, c => Assert.InRange(c.Bounds.Y + c.Bounds.Height, screenBox.Y, screenBox.Y + screenBox.Height));
        Assert.Contains(hintGlyphs, c => c.CodePoint == 0x2026);
    }

    [Theory]
    [InlineData("<size=100000>Huge</size> and small")]
    [InlineData("<size=100000000000000000000000000000000000000><size=1000%>Endless</size></size> size")]
    public void Sizes_beyond_reason_neither_hide_the_hint_nor_fill_the_view(string markup)
    {
        hint.SetHintText(markup);
        _app.Wait(1);

        var label = hintLabel;
        var runs = label.Layout.GlyphRuns;
        Assert.NotEmpty(runs.ToArray());
        foreach (var run in runs)
            Assert.InRange(run.Size, label.FontSize * 0.25f, label.FontSize * 4f);
        Assert.Contains("size", label.PlainText);
    }

    [Fact]
    public void A_click_on_a_cut_hint_opens_the_box_to_the_whole_text_and_the_next_click_or_a_new_hint_folds_it_back()
    {
        var words = new StringBuilder();
        for (var i = 0; i < 14; i++) words.Append("Keep the rear hand glued to your chin while the lead hand works. ");
        hint.SetHintText(words.ToString());
        _app.Wait(1);
        var box = _app.Find("HintDisplay").GetRectTransform()!;
        var usual = box.Rect.Height;
        Assert.True(hint.TextCut);

        _app.Click("HintBackground");
        _app.Wait(0.2);
        Assert.True(hint.Expanded);
        Assert.False(hint.TextCut);
        Assert.True(box.Rect.Height > usual + 100f);
        Assert.True(hintLabel.PreferredHeight <= hintLabel.RectTransform.Rect.Height + 1f);

        _app.Click("HintBackground");
        _app.Wait(0.2);
        Assert.False(hint.Expanded);
        Assert.Equal(usual, box.Rect.Height, 0.5f);

        _app.Click("HintBackground");
        _app.Wait(0.2);
        hint.SetHintText("Snap the lead hand straight out and back.");
        _app.Wait(1);
        Assert.False(hint.Expanded);
        Assert.False(hint.TextCut);
        // A short hint takes no click: the box keeps its size.
        var shortBox = box.Rect.Height;
        _app.Click("HintBackground");
        _app.Wait(0.2);
        Assert.Equal(shortBox, box.Rect.Height, 0.5f);
    }
}
