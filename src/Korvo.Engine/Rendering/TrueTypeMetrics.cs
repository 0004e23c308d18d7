using System.Buffers.Binary;

namespace Korvo.Engine.Rendering;

/// <summary>
/// The measures a layout needs, read from a TrueType file's tables (head, hhea, hmtx, cmap): vertical metrics
/// and each glyph's advance, in font units. Sizes follow stb_truetype's (and so Raylib's) convention: a font
/// of size s has a line s high from its ascender to its descender.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly ushort[] _advances;
    private readonly Func<int, int> _glyphOf;

    private TrueTypeMetrics(int ascender, int descender, ushort[] advances, Func<int, int> glyphOf)
    {
        Ascender = ascender;
        Descender = descender;
        _advances = advances;
        _glyphOf = glyphOf;
    }

    /// <summary>Above the baseline, font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Below the baseline, font units (negative).</summary>
    public int Descender { get; }

    /// <summary>Font units in a line of size 1.</summary>
    public int LineUnits => Ascender - Descender;

    /// <summary>The baseline's distance from the line's top, as a share of the size.</summary>
    public float AscentPerSize => (float)Ascender / LineUnits;

    /// <summary>The glyph that maps the code point, 0 (the missing glyph) when none does.</summary>
    public int GlyphIndex(int codePoint) => _glyphOf(codePoint);

    /// <summary>Advance of the code point's glyph as a share of the size.</summary>
    public float AdvancePerSize(int codePoint)
    {
        var glyph = _glyphOf(codePoint);
        var advance = _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];
        return (float)advance / LineUnits;
    }

    /// <summary>Reads the tables; null when the data is not a TrueType font this can read.</summary>
    public static TrueTypeMetrics? TryRead(byte[] data)
    {
        try
        {
            return read(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    private static TrueTypeMetrics? read(byte[] data)
    {
        var span = data.AsSpan();
        int numTables = u16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + i * 16;
            var tag = span.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = offset;
            else if (tag.SequenceEqual("cmap"u8)) cmap = offset;
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;

        var ascender = s16(span, hhea + 4);
        var descender = s16(span, hhea + 6);
        if (ascender - descender <= 0) return null;
        int metricsCount = u16(span, hhea + 34);
        var advances = new ushort[metricsCount];
        for (var i = 0; i < metricsCount; i++) advances[i] = u16(span, hmtx + i * 4);

        var glyphOf = readCmap(data, cmap);
        return glyphOf is null ? null : new TrueTypeMetrics(ascender, descender, advances, glyphOf);
    }

    private static Func<int, int>? readCmap(byte[] data, int cmap)
    {
        var span = data.AsSpan();
        int count = u16(span, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            int platform = u16(span, record), encoding = u16(span, record + 2);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(record + 4)..]);
            int format = u16(span, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12) format12 = offset;
            else if (format == 4 && format4 < 0) format4 = offset;
        }
        if (format12 >= 0) return format12Lookup(data, format12);
        if (format4 >= 0) return format4Lookup(data, format4);
        return null;
    }

    private static Func<int, int> format4Lookup(byte[] data, int table)
    {
        int segCount = u16(data, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        return codePoint =>
        {
            if (codePoint is < 0 or > 0xFFFF) return 0;
            int lo = 0, hi = segCount - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (u16(data, ends + mid * 2) < codePoint) lo = mid + 1;
                else hi = mid;
            }
            int start = u16(data, starts + lo * 2), end = u16(data, ends + lo * 2);
            if (codePoint < start || codePoint > end) return 0;
            int delta = u16(data, deltas + lo * 2);
            var rangeOffsetAt = rangeOffsets + lo * 2;
            int rangeOffset = u16(data, rangeOffsetAt);
            if (rangeOffset == 0) return (codePoint + delta) & 0xFFFF;
            int glyph = u16(data, rangeOffsetAt + rangeOffset + 2 * (codePoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        };
    }

    private static Func<int, int> format12Lookup(byte[] data, int table)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(table + 12));
        var first = table + 16;
        return codePoint =>
        {
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >>> 1;
                var group = data.AsSpan(first + mid * 12);
                var start = BinaryPrimitives.ReadUInt32BigEndian(group);
                var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                if ((uint)codePoint < start) hi = mid - 1;
                else if ((uint)codePoint > end) lo = mid + 1;
                else return (int)(BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + ((uint)codePoint - start));
            }
            return 0;
        };
    }

    private static ushort u16(ReadOnlySpan<byte> span, int at) => BinaryPrimitives.ReadUInt16BigEndian(span[at..]);

    private static short s16(ReadOnlySpan<byte> span, int at) => BinaryPrimitives.ReadInt16BigEndian(span[at..]);
}
