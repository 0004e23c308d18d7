/*
 * Draws one generated glyph-like image twice in a window, from a grey-and-alpha texture on the
 * left and from the texture CoverageTexture.Load makes on the right, once per tint. The frame is
 * saved as a PNG in a temporary folder, loaded back, and each left pixel is compared with the one
 * 160 pixels to its right. The textures are released before the comparison, which needs only the
 * saved picture.
 */
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Tests.Support;
using Raylib_cs;

namespace Korvo.Engine.Tests.Window;

/// <summary>A glyph atlas kept as its coverage alone draws exactly what the grey-and-alpha atlas draws, in every tint.</summary>
[Collection(WindowCollection.NAME)]
public class CoverageTextureTests
{
    [WindowFact]
    public unsafe void An_atlas_of_coverage_alone_draws_the_same_pixels_as_grey_and_alpha()
    {
        using var folder = new TempFolder();
        using var window = new WindowHost(new WindowOptions(320, 200, "Korvo coverage test", RepositoryFiles.ShippedFonts(), TargetFrameRate: 0, Antialiasing: false));
        Assert.Equal(1, CoverageTexture.BytesPerTexel);

        // White with every coverage from none to full, as a glyph's edges have.
        const int W = 64, H = 16;
        // Raylib's own allocator is needed here, because UnloadImage below frees this buffer. Each
        // texel takes two bytes, grey then alpha.
        var pixels = (byte*)Raylib.MemAlloc(W * H * 2);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                pixels[2 * (y * W + x)] = 255;
                // Alpha climbs by 4 per column and 16 per row, wrapping at 256: row 0 ends at 252,
                // row 1 starts at 16 and is back at 0 by x = 60.
                pixels[2 * (y * W + x) + 1] = (byte)((x * 4 + y * 16) % 256);
            }
        var atlas = new Image { Data = pixels, Width = W, Height = H, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var greyAndAlpha = Raylib.LoadTextureFromImage(atlas);
        var coverage = CoverageTexture.Load(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(greyAndAlpha, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(coverage, TextureFilter.Bilinear);
        Color[] tints = [Color.White, new Color(230, 120, 30, 255), new Color(40, 200, 255, 128)];
        var path = folder.File("coverage.png");
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 22, 26, 255));
            for (var i = 0; i < tints.Length; i++)
            {
                // Scaled up by a fraction, so that filtering mixes neighbouring texels too.
                Raylib.DrawTexturePro(greyAndAlpha, new Rectangle(0, 0, W, H), new Rectangle(8, 8 + 60 * i, W * 2.3f, H * 2.3f), default, 0, tints[i]);
                // The copy sits exactly 160 pixels right of the first, so both are sampled at the
                // same subpixel positions. The first is 147.2 wide and ends at 155.2, before the
                // right half begins.
                Raylib.DrawTexturePro(coverage, new Rectangle(0, 0, W, H), new Rectangle(168, 8 + 60 * i, W * 2.3f, H * 2.3f), default, 0, tints[i]);
            }
            Raylib.EndDrawing();
            window.Renderer.SaveScreenshot(path);
        }
        finally
        {
            Raylib.UnloadTexture(greyAndAlpha);
            Raylib.UnloadTexture(coverage);
        }

        var image = Raylib.LoadImage(path);
        try
        {
            var inked = 0;
            for (var y = 0; y < 190; y++)
                for (var x = 0; x < 160; x++)
                {
                    var left = Raylib.GetImageColor(image, x, y);
                    var right = Raylib.GetImageColor(image, x + 160, y);
                    Assert.True(left.R == right.R && left.G == right.G && left.B == right.B, $"at ({x}, {y}): {left.R},{left.G},{left.B} against {right.R},{right.G},{right.B}");
                    // The background's red is 20. The third tint, red 40 at half alpha, reaches
                    // only about 30, so the first two tints supply this count.
                    if (left.R > 30) inked++;
                }
            Assert.True(inked > 1000, "the atlases drew almost nothing");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
