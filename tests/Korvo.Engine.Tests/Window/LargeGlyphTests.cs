using System.Numerics;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Tests.Support;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Raylib_cs;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.Window;

/// <summary>
/// Large text is drawn from atlases that hold only the glyphs drawn at their size so far: every glyph still comes out
/// whole at its place, also when the atlas is made again while a line is being drawn and when it grows past its
/// limit to the whole set.
/// </summary>
[Collection(WindowCollection.NAME)]
public class LargeGlyphTests
{
    private const float Size = 100f;

    // Each line asks for glyphs the atlas does not hold yet; the third takes it past its limit (letters, digits, signs).
    private static readonly string[] Lines =
    [
        "Korvo",
        "Jab 1-2, Kick!",
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789.:;?#%&()[]{}+=<>@$*/\\|^~_",
        "Größe ÀÉÎÕÜ",
    ];

    [WindowFact]
    public void Every_glyph_of_a_large_line_is_drawn_whole_while_its_atlas_grows()
    {
        using var folder = new TempFolder();
        using var window = new WindowHost(new WindowOptions(1920, 1080, "Korvo glyph test", RepositoryFiles.ShippedFonts(), TargetFrameRate: 0, Antialiasing: false));
        var fonts = (RaylibFontSet)window.Renderer.FontMetrics;
        var game = new Game(window.Renderer) { ClearColor = Color.FromBytes(20, 22, 26) };
        var canvas = game.CreateCanvas("canvas");
        var area = canvas.RectTransform.CreateChild("line");
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        var line = area.Add<GlyphLine>();
        line.Fonts = fonts;

        Assert.Equal(0, fonts.GlyphsHeld(Size, FontFace.Bold));
        for (var i = 0; i < Lines.Length; i++)
        {
            line.Text = Lines[i];
            var path = folder.File($"line{i}.png");
            void save() => window.Renderer.SaveScreenshot(path);
            game.EndOfFrame += save;
            game.RunFrame(1f / 60f);
            game.EndOfFrame -= save;

            var image = Raylib.LoadImage(path);
            try
            {
                foreach (var (codePoint, box) in line.Boxes)
                    Assert.True(ink(image, box) > 30, $"line {i}: '{char.ConvertFromUtf32(codePoint)}' at {box} left almost no ink");
                // Nothing beyond the line's end: a glyph the atlas lost would draw a stray strip there.
                var end = line.Boxes[^1].Box;
                Assert.Equal(0, ink(image, new System.Drawing.RectangleF(end.Right + 8f, end.Y, 1900f - end.Right - 8f, end.Height)));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        Assert.True(fonts.GlyphsHeld(Size, FontFace.Bold) > RaylibFontSet.GlyphsOnDemandLimit, "the atlas never took the whole set");
    }

    [WindowFact]
    public void A_large_atlas_holds_only_what_was_drawn_and_a_small_one_the_whole_set()
    {
        using var window = new WindowHost(new WindowOptions(640, 360, "Korvo glyph test", RepositoryFiles.ShippedFonts(), TargetFrameRate: 0, Antialiasing: false));
        var fonts = (RaylibFontSet)window.Renderer.FontMetrics;

        foreach (var c in "Korvo") fonts.AtlasFor(Size, FontFace.Bold, c);
        fonts.AtlasFor(20f, FontFace.Regular, 'K');

        // '?' is always held: Raylib draws it for a code point an atlas lacks.
        Assert.Equal("?Korv".Length, fonts.GlyphsHeld(Size, FontFace.Bold));
        Assert.True(fonts.GlyphsHeld(20f, FontFace.Regular) > 300);
        // A code point outside the font's set is not added.
        fonts.AtlasFor(Size, FontFace.Bold, 0x4E2D);
        Assert.Equal(5, fonts.GlyphsHeld(Size, FontFace.Bold));
        // A digit brings the others with it and the clock's signs, so that a counter makes its atlas once.
        fonts.AtlasFor(Size, FontFace.Bold, '7');
        Assert.Equal(5 + "0123456789:.%".Length, fonts.GlyphsHeld(Size, FontFace.Bold));
    }

    /// <summary>Draws its text glyph by glyph from the left edge and notes each glyph's box (advance-wide, size-high).</summary>
    private sealed class GlyphLine : Graphic
    {
        public string Text = "";
        public RaylibFontSet? Fonts;
        public List<(int CodePoint, System.Drawing.RectangleF Box)> Boxes { get; } = [];

        protected internal override void OnDraw(in GraphicDrawArgs args)
        {
            Boxes.Clear();
            var x = 20f;
            var y = 200f;
            foreach (var rune in Text.EnumerateRunes())
            {
                var advance = Fonts!.GetAdvance(rune.Value, Size, FontFace.Bold);
                if (x + advance > 1900f)
                {
                    x = 20f;
                    y += Size * 1.3f;
                }
                if (rune.Value != ' ')
                {
                    args.Renderer.DrawGlyph(rune.Value, new Vector2(x, y), Size, FontFace.Bold, Color.FromBytes(240, 240, 240));
                    Boxes.Add((rune.Value, new System.Drawing.RectangleF(x, y, advance, Size)));
                }
                x += advance;
            }
        }
    }

    private static int ink(Raylib_cs.Image image, System.Drawing.RectangleF rect)
    {
        var count = 0;
        for (var y = (int)Math.Max(0, rect.Top); y < (int)Math.Min(image.Height, rect.Bottom); y++)
        {
            for (var x = (int)Math.Max(0, rect.Left); x < (int)Math.Min(image.Width, rect.Right); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R + c.G + c.B > 300) count++;
            }
        }
        return count;
    }
}
