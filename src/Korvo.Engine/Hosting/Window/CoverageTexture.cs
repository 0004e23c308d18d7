using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// A glyph atlas on the card as one byte a texel: its coverage only, read as white with that coverage as alpha
/// (the texture's channels swizzled so). Raylib keeps atlases as grey and alpha, two bytes a texel, whose grey
/// is always white: the text drawn is the same, the driver holds half. Falls back to the grey-and-alpha picture
/// where the GL library's entry point cannot be found.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const uint GL_TEXTURE_2D = 0x0DE1;
    private const uint GL_TEXTURE_SWIZZLE_RGBA = 0x8E46;
    private const int GL_RED = 0x1903;
    private const int GL_ONE = 1;

    private static readonly delegate* unmanaged<uint, uint, void> _bindTexture;
    private static readonly delegate* unmanaged<uint, uint, int*, void> _texParameteriv;

    static CoverageTexture()
    {
        Span<nint> exports = stackalloc nint[2];
        if (!SystemGl.TryGetExports(["glBindTexture", "glTexParameteriv"], exports)) return;
        _bindTexture = (delegate* unmanaged<uint, uint, void>)exports[0];
        _texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)exports[1];
    }

    /// <summary>Bytes a texel of an atlas loaded by <see cref="Load"/>.</summary>
    public static int BytesPerTexel => _texParameteriv is not null ? 1 : 2;

    /// <summary>Sends a grey-and-alpha atlas (<paramref name="grayAlpha"/>, white with coverage) to the card; the picture stays the caller's.</summary>
    public static Texture2D Load(Image grayAlpha)
    {
        if (_texParameteriv is null || grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || grayAlpha.Data is null)
            return Raylib.LoadTextureFromImage(grayAlpha);
        var texels = grayAlpha.Width * grayAlpha.Height;
        var coverage = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, texels));
        try
        {
            var source = (byte*)grayAlpha.Data;
            for (var i = 0; i < texels; i++) coverage[i] = source[2 * i + 1];
            var texture = Raylib.LoadTextureFromImage(new Image { Data = coverage, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
            if (texture.Id == 0) return texture;
            var swizzle = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
            _bindTexture(GL_TEXTURE_2D, texture.Id);
            _texParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
            _bindTexture(GL_TEXTURE_2D, 0);
            return texture;
        }
        finally
        {
            NativeMemory.Free(coverage);
        }
    }
}
