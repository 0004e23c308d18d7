using System.Numerics;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Tests.Support;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Raylib_cs;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.Window;

/// <summary>
/// A start's first screen draws its text from atlases of the glyphs its runs want, made once per size, and the small
/// sizes are made whole afterwards: the text looks the same either way.
/// </summary>
[Collection(WindowCollection.NAME)]
public class WantedGlyphTests
{
    private static PositionedGlyph[] glyphsOf(string text) =>
        text.EnumerateRunes().Select(r => new PositionedGlyph(r.Value, 0, 0f, 0f)).ToArray();

    [WindowFact]
    public void Glyphs_wanted_before_drawing_make_an_atlas_once_and_small_ones_start_with_them_until_completed()
    {
        using var window = new WindowHost(new WindowOptions(640, 360, "Korvo glyph test", RepositoryFiles.ShippedFonts(), TargetFrameRate: 0, Antialiasing: false));
        var fonts = (RaylibFontSet)window.Renderer.FontMetrics;
        window.Renderer.StartWithWantedGlyphs = true;

        // A title at a large size: one atlas for all its letters, not one more for each.
        fonts.Want(glyphsOf("Korvo"), 160f, FontFace.Bold);
        fonts.AtlasFor(160f, FontFace.Bold, 'K');
        var generation = fonts.Generation;
        foreach (var c in "Korvo") fonts.AtlasFor(160f, FontFace.Bold, c);
        Assert.Equal((generation, "?Korv".Length), (fonts.Generation, fonts.GlyphsHeld(160f, FontFace.Bold)));

        // A small size starts with what its runs want ('?' besides; spaces are glyphs of the set too)...
        fonts.Want(glyphsOf("Martial arts"), 32f, FontFace.Regular);
        fonts.AtlasFor(32f, FontFace.Regular, 'M');
        Assert.Equal("?Martil s".Length, fonts.GlyphsHeld(32f, FontFace.Regular));
        // ...grows by what a later run brings, all at once...
        fonts.Want(glyphsOf("trainer Ĵ"), 32f, FontFace.Regular);
        generation = fonts.Generation;
        fonts.AtlasFor(32f, FontFace.Regular, 'n');
        Assert.Equal(("?Martil sneJ\u02C6".Length, generation + 1), (fonts.GlyphsHeld(32f, FontFace.Regular), fonts.Generation));
        // ...and is made whole when completed; a size first used after that is whole at once.
        window.Renderer.CompleteGlyphAtlases();
        Assert.False(window.Renderer.StartWithWantedGlyphs);
        Assert.True(fonts.GlyphsHeld(32f, FontFace.Regular) > 300);
        Assert.Equal("?Korv".Length, fonts.GlyphsHeld(160f, FontFace.Bold));
        fonts.AtlasFor(20f, FontFace.Regular, 'x');
        Assert.True(fonts.GlyphsHeld(20f, FontFace.Regular) > 300);
    }

    private static readonly float[] SmallSizes = [12f, 16f, 20f, 24f, 32f, 40f, 48f];

    private static int[] smallAtlasesHeld(RaylibFontSet fonts) =>
        SmallSizes.SelectMany(size => Enumerable.Range(0, 4).Select(face => fonts.GlyphsHeld(size, (FontFace)face))).Where(held => held > 0).ToArray();

    [WindowFact]
    public void Text_drawn_from_atlases_of_wanted_glyphs_looks_as_drawn_from_the_whole_sets()
    {
        using var folder = new TempFolder();
        using var window = new WindowHost(new WindowOptions(1280, 720, "Korvo glyph test", RepositoryFiles.ShippedFonts(), TargetFrameRate: 0, Antialiasing: false));
        window.Renderer.StartWithWantedGlyphs = true;
        var game = new Game(window.Renderer) { ClearColor = Color.FromBytes(20, 22, 26) };
        var root = game.CreateCanvas("canvas").RectTransform;
        var y = -30f;
        foreach (var (text, size) in new[]
        {
            ("<b>Korvo</b>", 128f), ("Martial arts striking trainer", 32f), ("Version 1.2.9 · Größe Ĵ", 32f),
            ("Loading the moves…", 16f), ("<b>Tap</b> or press <i>Space</i> to continue", 16f),
        })
        {
            var rt = root.CreateChild(text);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.AnchoredPosition = new Vector2(40f, y);
            rt.SizeDelta = new Vector2(1200f, size * 1.3f);
            var label = rt.Add<Label>();
            label.FontSize = size;
            label.Text = text;
            y -= size * 1.4f;
        }
        var wanted = folder.File("wanted.png");
        var whole = folder.File("whole.png");
        void shoot(string path)
        {
            void save() => window.Renderer.SaveScreenshot(path);
            game.EndOfFrame += save;
            game.RunFrame(1f / 60f);
            game.EndOfFrame -= save;
        }

        // The first frame lays the labels out; the second draws them as laid out.
        game.RunFrame(1f / 60f);
        shoot(wanted);
        var fonts = (RaylibFontSet)window.Renderer.FontMetrics;
        // Whatever sizes the canvas's scale gave the labels: every small atlas in use holds only some glyphs.
        var small = smallAtlasesHeld(fonts);
        Assert.True(small.Length >= 3, "the labels drew from fewer small atlases than they have sizes and faces");
        Assert.All(small, held => Assert.InRange(held, 2, RaylibFontSet.GlyphsOnDemandLimit));
        // Each label's runs told their glyphs before drawing them: an atlas is made again for a label that brings new
        // ones, not for each new glyph (about fifty here).
        Assert.InRange(fonts.Generation, 0, 5);
        window.Renderer.CompleteGlyphAtlases();
        Assert.All(smallAtlasesHeld(fonts), held => Assert.True(held > 300));
        shoot(whole);

        var a = Raylib.LoadImage(wanted);
        var b = Raylib.LoadImage(whole);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            var differing = 0;
            var lit = 0;
            for (var py = 0; py < a.Height; py++)
            {
                for (var px = 0; px < a.Width; px++)
                {
                    var p = Raylib.GetImageColor(a, px, py);
                    var q = Raylib.GetImageColor(b, px, py);
                    if (p.R + p.G + p.B > 300) lit++;
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 6) differing++;
                }
            }
            Assert.True(lit > 2000, $"only {lit} light pixels: the text was not drawn");
            Assert.Equal(0, differing);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
