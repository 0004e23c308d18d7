/*
 * Checks the whole command line before anything is drawn, so a bad argument prints the usage,
 * returns 2 and leaves the output file untouched. Otherwise ContactSheet supplies the pixels and a
 * report, enlarge scales the pixels if a zoom was asked for, and PngWriter saves them before the
 * report is printed.
 */
namespace IconSheet;

/// <summary>
/// Draws every icon into a PNG contact sheet for looking at them:
/// IconSheet &lt;output.png&gt; [--sizes 96,32] [--zoom N] [--columns N]. The zoom enlarges the finished sheet pixel by
/// pixel, to inspect the small sizes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The output path plus option pairs makes an odd count. An empty command line is even, so
        // it is rejected before args[0] is read.
        if (args.Length % 2 != 1 || args[0].StartsWith("--", StringComparison.Ordinal)) return usage();
        var sizes = new[] { 96, 32 };
        var zoom = 1;
        // Zero reaches ContactSheet only when the option is absent, since --columns accepts 1 to
        // 30.
        var columns = 0;
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            var valid = args[i] switch
            {
                "--sizes" => tryParseSizes(args[i + 1], out sizes),
                "--zoom" => int.TryParse(args[i + 1], out zoom) && zoom is >= 1 and <= 8,
                "--columns" => int.TryParse(args[i + 1], out columns) && columns is >= 1 and <= 30,
                _ => false,
            };
            if (!valid) return usage();
        }

        var sheet = new ContactSheet(sizes, columns);
        var (rgb, report) = sheet.Draw();
        var (width, height) = (sheet.Width * zoom, sheet.Height * zoom);
        PngWriter.Write(args[0], width, height, zoom == 1 ? rgb : enlarge(rgb, sheet.Width, sheet.Height, zoom));
        Console.Write(report);
        Console.WriteLine($"Wrote {width} × {height} to {Path.GetFullPath(args[0])}");
        return 0;
    }

    private static int usage()
    {
        Console.Error.WriteLine("Usage: IconSheet <output.png> [--sizes 96,32] [--zoom 1..8] [--columns 1..30]  (sizes from 8 to 512)");
        return 2;
    }

    private static byte[] enlarge(byte[] rgb, int width, int height, int zoom)
    {
        var result = new byte[rgb.Length * zoom * zoom];
        var stride = width * zoom * 3;
        for (var y = 0; y < height * zoom; y++)
        {
            for (var x = 0; x < width * zoom; x++)
            {
                // Integer division maps each zoom × zoom block to one source pixel. With width 2
                // and zoom 3, x = 4 in row 0 reads pixel 1, which starts at byte 3.
                var from = ((y / zoom) * width + x / zoom) * 3;
                var to = y * stride + x * 3;
                result[to] = rgb[from];
                result[to + 1] = rgb[from + 1];
                result[to + 2] = rgb[from + 2];
            }
        }
        return result;
    }

    /// <summary>
    /// Empty entries are dropped, so "96,,32" gives two sizes, while "," leaves none and fails. On
    /// failure the array may be partly filled, and Main leaves without using it.
    /// </summary>
    private static bool tryParseSizes(string text, out int[] sizes)
    {
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        sizes = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], out sizes[i]) || sizes[i] < 8 || sizes[i] > 512) return false;
        }
        return parts.Length > 0;
    }
}
