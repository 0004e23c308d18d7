namespace Korvo.Engine.Rendering3D;

/// <summary>
/// A texture's whole chain of mipmap levels, made on the processor by averaging 2 × 2 texels, one level
/// after the other in one buffer as the card takes them. A software renderer makes mipmaps by drawing,
/// which costs it a program compiled at first use; this costs a few milliseconds.
/// </summary>
public static class MipmapChain
{
    /// <summary>The number of levels down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static int ByteCount(int width, int height)
    {
        var total = 0;
        for (int w = width, h = height, l = 0; l < LevelCount(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        return total;
    }

    /// <summary>The RGBA texels of every level, the full-size level first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var chain = new byte[ByteCount(width, height)];
        Build(rgba, width, height, chain);
        return chain;
    }

    /// <summary>Fills <paramref name="chain"/> (<see cref="ByteCount"/> bytes) with every level, the full-size level first.</summary>
    public static void Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        rgba[..(width * height * 4)].CopyTo(chain);
        var source = 0;
        var target = width * height * 4;
        var (sw, sh) = (width, height);
        while (sw > 1 || sh > 1)
        {
            var (tw, th) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            for (var y = 0; y < th; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < tw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    var a = source + (y0 * sw + x0) * 4;
                    var b = source + (y0 * sw + x1) * 4;
                    var c = source + (y1 * sw + x0) * 4;
                    var d = source + (y1 * sw + x1) * 4;
                    var o = target + (y * tw + x) * 4;
                    for (var k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            source = target;
            target += tw * th * 4;
            (sw, sh) = (tw, th);
        }
    }
}
