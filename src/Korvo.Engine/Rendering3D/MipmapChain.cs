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
        var (sw, sh) = (width, height);
        while (sw > 1 || sh > 1)
        {
            var target = source + sw * sh * 4;
            var (tw, th) = NextSize(sw, sh);
            Reduce(chain.Slice(source, sw * sh * 4), sw, sh, chain.Slice(target, tw * th * 4));
            source = target;
            (sw, sh) = (tw, th);
        }
    }

    /// <summary>Bytes of the levels below the full-size one (<see cref="ByteCount"/> without the picture itself).</summary>
    public static int LowerByteCount(int width, int height) => ByteCount(width, height) - width * height * 4;

    /// <summary>Fills <paramref name="lower"/> (<see cref="LowerByteCount"/> bytes) with the levels below the picture, largest first.</summary>
    public static void BuildLower(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> lower)
    {
        ReadOnlySpan<byte> source = rgba[..(width * height * 4)];
        var (sw, sh) = (width, height);
        var at = 0;
        while (sw > 1 || sh > 1)
        {
            var (tw, th) = NextSize(sw, sh);
            var level = lower.Slice(at, tw * th * 4);
            Reduce(source, sw, sh, level);
            source = level;
            at += tw * th * 4;
            (sw, sh) = (tw, th);
        }
    }

    /// <summary>The size of the level below one of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) NextSize(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));

    /// <summary>
    /// Writes into <paramref name="target"/> the level below <paramref name="source"/> (RGBA, <paramref name="width"/>
    /// × <paramref name="height"/>), so that the levels can also be made one at a time in small buffers.
    /// </summary>
    public static void Reduce(ReadOnlySpan<byte> source, int width, int height, Span<byte> target)
    {
        var (tw, th) = NextSize(width, height);
        for (var y = 0; y < th; y++)
        {
            var y0 = Math.Min(2 * y, height - 1);
            var y1 = Math.Min(2 * y + 1, height - 1);
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min(2 * x + 1, width - 1);
                var a = (y0 * width + x0) * 4;
                var b = (y0 * width + x1) * 4;
                var c = (y1 * width + x0) * 4;
                var d = (y1 * width + x1) * 4;
                var o = (y * tw + x) * 4;
                for (var k = 0; k < 4; k++) target[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
            }
        }
    }
}
