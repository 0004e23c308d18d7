using System.Runtime.InteropServices;
using Korvo.Engine.Hosting.Window;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Sends the levels below the first of an RGBA texture to the card one at a time, through the system GL library's
/// own entry points (the window library's texture loader takes only the whole chain in one buffer). Each level is
/// made from the one above in a small buffer: the whole chain never sits in memory beside the picture and the
/// card's copy, which made a texture's upload the run's peak. Used on the main thread with the window's context
/// current; <see cref="Available"/> is false where the entry points cannot be found.
/// </summary>
internal static unsafe class GlTextureLevels
{
    private const uint GL_TEXTURE_2D = 0x0DE1;
    private const uint GL_RGBA = 0x1908;
    private const int GL_RGBA8 = 0x8058;
    private const uint GL_UNSIGNED_BYTE = 0x1401;

    private static readonly delegate* unmanaged<uint, uint, void> _bindTexture;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;

    static GlTextureLevels()
    {
        Span<nint> exports = stackalloc nint[2];
        if (!SystemGl.TryGetExports(["glBindTexture", "glTexImage2D"], exports)) return;
        _bindTexture = (delegate* unmanaged<uint, uint, void>)exports[0];
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)exports[1];
    }

    public static bool Available => _texImage2D is not null;

    /// <summary>
    /// Makes and sends levels 1 and below of <paramref name="texture"/>, whose first level (<paramref name="rgba"/>,
    /// <paramref name="width"/> × <paramref name="height"/>) is on the card already; leaves no texture bound.
    /// </summary>
    public static void SendLowerLevels(uint texture, ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Two buffers in turn, one level made from the other: the first holds the odd levels (the second level is the
        // largest of them, a quarter of the picture), the second the even ones.
        var (w, h) = MipmapChain.NextSize(width, height);
        var (w2, h2) = MipmapChain.NextSize(w, h);
        var a = (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
        var b = (byte*)NativeMemory.Alloc((nuint)(w2 * h2 * 4));
        try
        {
            _bindTexture(GL_TEXTURE_2D, texture);
            var source = rgba;
            var (sw, sh) = (width, height);
            var target = a;
            for (var level = 1; sw > 1 || sh > 1; level++)
            {
                (w, h) = MipmapChain.NextSize(sw, sh);
                var levelBytes = new Span<byte>(target, w * h * 4);
                MipmapChain.Reduce(source, sw, sh, levelBytes);
                _texImage2D(GL_TEXTURE_2D, level, GL_RGBA8, w, h, 0, GL_RGBA, GL_UNSIGNED_BYTE, target);
                source = levelBytes;
                (sw, sh) = (w, h);
                target = target == a ? b : a;
            }
        }
        finally
        {
            _bindTexture(GL_TEXTURE_2D, 0);
            NativeMemory.Free(a);
            NativeMemory.Free(b);
        }
    }

    /// <summary>
    /// Sends levels 1 and below of <paramref name="texture"/> (whose first level, <paramref name="width"/> ×
    /// <paramref name="height"/>, is on the card already) from <paramref name="lower"/>, made ahead; leaves no texture bound.
    /// </summary>
    public static void SendLevels(uint texture, ReadOnlySpan<byte> lower, int width, int height)
    {
        _bindTexture(GL_TEXTURE_2D, texture);
        try
        {
            fixed (byte* levels = lower)
            {
                var at = 0;
                var (sw, sh) = (width, height);
                for (var level = 1; sw > 1 || sh > 1; level++)
                {
                    var (w, h) = MipmapChain.NextSize(sw, sh);
                    _texImage2D(GL_TEXTURE_2D, level, GL_RGBA8, w, h, 0, GL_RGBA, GL_UNSIGNED_BYTE, levels + at);
                    at += w * h * 4;
                    (sw, sh) = (w, h);
                }
            }
        }
        finally
        {
            _bindTexture(GL_TEXTURE_2D, 0);
        }
    }
}
