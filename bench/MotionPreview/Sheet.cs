/*
 * Builds a contact sheet by stretching all pictures to one cell size, taken from the first picture
 * and the scale.
 */
using System.Numerics;
using Raylib_cs;

namespace Korvo.MotionPreview;

/// <summary>Lays pictures out in a grid with a caption under each, and saves the grid as a PNG.</summary>
internal static class Sheet
{
    public static void Write(string path, List<(Image Image, string Label)> cells, int columns, float scale)
    {
        // The list must hold at least one cell.
        var first = cells[0].Image;
        var w = (int)(first.Width * scale);
        var h = (int)(first.Height * scale);
        const int caption = 18;
        // Rounds up, so a part-filled last row still gets its space: 7 cells in 3 columns give (7
        // + 2) / 3 = 3 rows.
        var rows = (cells.Count + columns - 1) / columns;
        var sheet = Raylib.GenImageColor(w * columns, (h + caption) * rows, new Color(16, 16, 20, 255));
        for (var i = 0; i < cells.Count; i++)
        {
            var (image, label) = cells[i];
            Raylib.ImageResize(ref image, w, h);
            var x = i % columns * w;
            var y = i / columns * (h + caption);
            Raylib.ImageDraw(ref sheet, image, new Rectangle(0, 0, w, h), new Rectangle(x, y, w, h), Color.White);
            Raylib.ImageDrawText(ref sheet, label, x + 4, y + h + 3, 12, new Color(220, 220, 220, 255));
            // Frees the pixels, so the caller must neither use nor unload its images afterwards.
            Raylib.UnloadImage(image);
        }
        Raylib.ExportImage(sheet, path);
        Raylib.UnloadImage(sheet);
    }
}
