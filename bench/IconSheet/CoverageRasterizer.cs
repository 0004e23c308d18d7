using System.Numerics;

namespace IconSheet;

/// <summary>
/// Rasterises triangles into per-pixel coverage with 8 × 8 samples a pixel. Sample ownership follows the
/// top-left rule, so triangles sharing an edge never both claim a sample; samples claimed twice are counted
/// as overlap, which would show as darker seams when the shape is drawn translucent.
/// </summary>
internal sealed class CoverageRasterizer
{
    private const int GRID = 8;

    private readonly int _width;
    private readonly int _height;
    private readonly byte[] _hits;

    public CoverageRasterizer(int width, int height)
    {
        _width = width;
        _height = height;
        _hits = new byte[width * GRID * height * GRID];
    }

    public int OverlapSamples { get; private set; }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices)
    {
        for (var i = 0; i + 2 < vertices.Length; i += 3) fillTriangle(vertices[i], vertices[i + 1], vertices[i + 2]);
    }

    /// <summary>Coverage of the pixel from 0 to 1.</summary>
    public float Coverage(int x, int y)
    {
        var count = 0;
        var row = _width * GRID;
        for (var sy = 0; sy < GRID; sy++)
        {
            var offset = (y * GRID + sy) * row + x * GRID;
            for (var sx = 0; sx < GRID; sx++)
            {
                if (_hits[offset + sx] != 0) count++;
            }
        }
        return count / (float)(GRID * GRID);
    }

    private void fillTriangle(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        // Work in sample units with the triangle turned so its edge functions are positive inside.
        double ax = p0.X * GRID, ay = p0.Y * GRID, bx = p1.X * GRID, by = p1.Y * GRID, cx = p2.X * GRID, cy = p2.Y * GRID;
        var area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (area == 0) return;
        if (area < 0) (bx, by, cx, cy) = (cx, cy, bx, by);

        var minX = Math.Max(0, (int)Math.Floor(Math.Min(ax, Math.Min(bx, cx))));
        var maxX = Math.Min(_width * GRID - 1, (int)Math.Ceiling(Math.Max(ax, Math.Max(bx, cx))));
        var minY = Math.Max(0, (int)Math.Floor(Math.Min(ay, Math.Min(by, cy))));
        var maxY = Math.Min(_height * GRID - 1, (int)Math.Ceiling(Math.Max(ay, Math.Max(by, cy))));
        var row = _width * GRID;
        for (var sy = minY; sy <= maxY; sy++)
        {
            var py = sy + 0.5;
            for (var sx = minX; sx <= maxX; sx++)
            {
                var px = sx + 0.5;
                if (!inside(ax, ay, bx, by, px, py) || !inside(bx, by, cx, cy, px, py) || !inside(cx, cy, ax, ay, px, py)) continue;
                ref var hit = ref _hits[sy * row + sx];
                if (hit != 0) OverlapSamples++;
                else hit = 1;
            }
        }
    }

    /// <summary>
    /// Edge test. Two triangles that share an edge see it in opposite directions, so claiming samples that
    /// lie exactly on an edge for one direction only gives each such sample to exactly one of them.
    /// </summary>
    private static bool inside(double ax, double ay, double bx, double by, double px, double py)
    {
        var e = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        if (e > 0) return true;
        if (e < 0) return false;
        return by > ay || (by == ay && bx < ax);
    }
}
