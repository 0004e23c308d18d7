/*
 * Lays the icons out in a grid of equal cells and paints them in software into an RGB byte array,
 * three bytes a pixel, row by row from the top. The constructor fixes the cell size and column
 * count from the icon sizes; Draw then sets Width and Height, fills the ground and paints each
 * cell's frame, icons and label. The painting helpers use Width as the row stride, so they work
 * only once Draw has set it. Icons are blended by the coverage that CoverageRasterizer reports,
 * and its overlap counts go into the text report.
 */
using System.Numerics;
using System.Text;
using Korvo.Engine.UI.Icons;

namespace IconSheet;

/// <summary>Every icon in enum order, at each requested size, white on a dark ground, with its name below.</summary>
internal sealed class ContactSheet
{
    private const int PADDING = 16;
    private const int GAP = 12;
    private const int LABEL_LINE = 10;
    private const int LABEL_LINES = 3;

    private static readonly (byte R, byte G, byte B) _background = (28, 31, 38);
    private static readonly (byte R, byte G, byte B) _frame = (48, 53, 64);
    private static readonly (byte R, byte G, byte B) _ink = (255, 255, 255);
    private static readonly (byte R, byte G, byte B) _label = (150, 158, 172);

    private readonly int[] _sizes;
    private readonly int _cellWidth;
    private readonly int _cellHeight;
    private readonly int _columns;

    /// <summary>
    /// Needs at least one size, as Max throws on an empty array. A column count of zero or less
    /// means one is chosen here.
    /// </summary>
    public ContactSheet(int[] sizes, int columns = 0)
    {
        _sizes = sizes;
        var iconsWidth = 0;
        foreach (var size in sizes) iconsWidth += size;
        iconsWidth += GAP * (sizes.Length - 1);
        // A cell is never narrower than this word, so short sizes still leave room for a label of
        // that length.
        _cellWidth = Math.Max(iconsWidth, PixelFont.MeasureWidth("DIFFICULTY")) + 2 * PADDING;
        // PADDING counts once because it is the top margin; the label lines end at the cell's
        // lower edge. A largest size of 48 gives 48 + 8 + 30 + 16 = 102.
        _cellHeight = sizes.Max() + 8 + LABEL_LINES * LABEL_LINE + PADDING;
        // Aims at a sheet about 900 pixels wide: cells of 120 give 7 columns, while cells of 300
        // would give 3 and are raised to 4.
        _columns = columns > 0 ? columns : Math.Clamp(900 / _cellWidth, 4, 9);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Draws the sheet; returns the pixels and a line per icon with its triangle and overlap counts.</summary>
    public (byte[] Rgb, string Report) Draw()
    {
        var kinds = Enum.GetValues<IconKind>();
        // Rounds up so that a partly filled last row is counted: 20 icons in 9 columns give 28 / 9
        // = 3 rows.
        var rows = (kinds.Length + _columns - 1) / _columns;
        Width = _columns * _cellWidth;
        Height = rows * _cellHeight;
        var rgb = new byte[Width * Height * 3];
        for (var i = 0; i < Width * Height; i++) put(rgb, i, _background);

        var report = new StringBuilder();
        for (var index = 0; index < kinds.Length; index++)
        {
            var geometry = Icons.Get(kinds[index]);
            var cellX = index % _columns * _cellWidth + PADDING;
            var cellY = index / _columns * _cellHeight + PADDING;
            var largest = _sizes.Max();
            var x = cellX;
            var overlap = 0;
            foreach (var size in _sizes)
            {
                // Centres smaller icons on the largest one: with 48 as the largest, a size of 16
                // starts 16 pixels lower.
                var y = cellY + (largest - size) / 2;
                if (size == largest) drawFrame(rgb, x - 1, y - 1, size + 2);
                overlap += drawIcon(rgb, geometry, x, y, size);
                x += size + GAP;
            }
            // The 8 is the same gap that the constructor reserved in the cell height, so the two
            // must change together.
            var lineY = cellY + largest + 8;
            foreach (var line in labelLines(kinds[index].ToString(), _cellWidth - 2 * PADDING))
            {
                drawText(rgb, line, cellX, lineY);
                lineY += LABEL_LINE;
            }
            report.AppendLine($"{index,2} {kinds[index],-22} {geometry.TriangleCount,5} triangles, area {geometry.Area():0.000}, {overlap} overlapping samples");
        }
        return (rgb, report.ToString());
    }

    private int drawIcon(byte[] rgb, IconGeometry geometry, int left, int top, int size)
    {
        var vertices = new Vector2[geometry.VertexCount];
        geometry.Transform(0, 0, size, size, vertices);
        // A fresh rasterizer for each icon and size keeps hits from an earlier drawing out of the
        // coverage and the overlap count.
        var raster = new CoverageRasterizer(size, size);
        raster.FillTriangles(vertices);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var coverage = raster.Coverage(x, y);
                if (coverage > 0) blend(rgb, (top + y) * Width + left + x, _ink, coverage);
            }
        }
        return raster.OverlapSamples;
    }

    private void drawFrame(byte[] rgb, int left, int top, int size)
    {
        for (var i = 0; i < size; i++)
        {
            put(rgb, top * Width + left + i, _frame);
            put(rgb, (top + size - 1) * Width + left + i, _frame);
            put(rgb, (top + i) * Width + left, _frame);
            put(rgb, (top + i) * Width + left + size - 1, _frame);
        }
    }

    private void drawText(byte[] rgb, string text, int left, int top)
    {
        for (var i = 0; i < text.Length; i++)
        {
            for (var row = 0; row < PixelFont.GLYPH_HEIGHT; row++)
            {
                for (var column = 0; column < PixelFont.GLYPH_WIDTH; column++)
                {
                    if (PixelFont.IsSet(text[i], column, row)) put(rgb, (top + row) * Width + left + i * PixelFont.ADVANCE + column, _label);
                }
            }
        }
    }

    /// <summary>"DifficultyWorldClass" → "DIFFICULTY WORLD CLASS", broken into lines that fit the width.</summary>
    private static List<string> labelLines(string name, int width)
    {
        var words = new List<string>();
        var start = 0;
        // Running one step past the last character flushes the final word. In
        // "DifficultyWorldClass" the cuts fall at 10, 15 and 20, the last being the name's length.
        // Capitals in a row become words of one letter.
        for (var i = 1; i <= name.Length; i++)
        {
            if (i == name.Length || char.IsUpper(name[i]))
            {
                words.Add(name[start..i].ToUpperInvariant());
                start = i;
            }
        }
        var lines = new List<string>();
        foreach (var word in words)
        {
            // Words are packed greedily, and a word wider than the width still gets a line of its
            // own, uncut.
            if (lines.Count > 0 && PixelFont.MeasureWidth(lines[^1] + " " + word) <= width) lines[^1] += " " + word;
            else lines.Add(word);
        }
        return lines;
    }

    /// <summary>
    /// Takes a pixel index, y * Width + x, and not a byte offset; the factor of three is applied
    /// here.
    /// </summary>
    private static void put(byte[] rgb, int pixel, (byte R, byte G, byte B) colour)
    {
        rgb[pixel * 3] = colour.R;
        rgb[pixel * 3 + 1] = colour.G;
        rgb[pixel * 3 + 2] = colour.B;
    }

    private static void blend(byte[] rgb, int pixel, (byte R, byte G, byte B) colour, float alpha)
    {
        rgb[pixel * 3] = mix(rgb[pixel * 3], colour.R, alpha);
        rgb[pixel * 3 + 1] = mix(rgb[pixel * 3 + 1], colour.G, alpha);
        rgb[pixel * 3 + 2] = mix(rgb[pixel * 3 + 2], colour.B, alpha);
    }

    /// <summary>
    /// The difference is an int, so darkening works as well as lightening: from 28 to 255 at 0.5
    /// gives 141.5, rounded to 142.
    /// </summary>
    private static byte mix(byte from, byte to, float alpha) => (byte)Math.Clamp((int)MathF.Round(from + (to - from) * alpha), 0, 255);
}
