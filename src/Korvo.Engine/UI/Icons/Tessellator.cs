using System.Numerics;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// Fills layered contours with triangles that never overlap, so a shape drawn with a translucent colour
/// blends evenly. Each layer has a fill rule and either adds to or cuts from what the layers before it cover.
/// The plane is cut into horizontal slabs at every vertex and crossing; inside a slab no edges cross, so the
/// covered spans are read off by a left-to-right winding count. Spans that continue from slab to slab grow
/// y-monotone pieces, which are then triangulated with as few triangles as their corners allow.
/// </summary>
internal sealed class Tessellator
{
    private const double EPSILON = 1e-9;

    /// <summary>Sweep heights closer than this are one: about a thousandth of a pixel at 512 pixels.</summary>
    private const double LEVEL_MERGE = 2e-6;

    private readonly record struct Layer(FillRule Rule, bool Cuts);

    private sealed class Edge
    {
        public required double TopX;
        public required double TopY;
        public required double BottomX;
        public required double BottomY;
        public required int Direction;
        public required int Layer;
        public double SortX;

        public double XAt(double y)
        {
            if (y <= TopY) return TopX;
            if (y >= BottomY) return BottomX;
            return TopX + (y - TopY) * (BottomX - TopX) / (BottomY - TopY);
        }
    }

    private readonly record struct Span(Edge Left, Edge Right, double TopLeft, double TopRight, double BottomLeft, double BottomRight);

    private readonly List<Layer> _layers = new();
    private readonly List<Edge> _edges = new();

    public int AddLayer(FillRule rule, bool cuts)
    {
        _layers.Add(new Layer(rule, cuts));
        return _layers.Count - 1;
    }

    /// <summary>Adds a closed polygon to a layer; its direction counts for <see cref="FillRule.NonZero"/>.</summary>
    public void AddContour(ReadOnlySpan<Vector2> polygon, int layer)
    {
        if ((uint)layer >= (uint)_layers.Count) throw new ArgumentOutOfRangeException(nameof(layer));
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if (Math.Abs((double)a.Y - b.Y) < EPSILON) continue; // horizontal edges change no winding count
            var down = b.Y > a.Y;
            var top = down ? a : b;
            var bottom = down ? b : a;
            _edges.Add(new Edge { TopX = top.X, TopY = top.Y, BottomX = bottom.X, BottomY = bottom.Y, Direction = down ? 1 : -1, Layer = layer });
        }
    }

    /// <summary>
    /// The covered area as a triangle list, each triangle counter-clockwise as seen on screen, neighbours
    /// meeting corner to corner.
    /// </summary>
    public Vector2[] Tessellate()
    {
        var output = new List<Vector2>();
        if (_edges.Count == 0) return [];
        _edges.Sort((a, b) => a.TopY.CompareTo(b.TopY));
        var levels = sweepLevels();
        snapToLevels(levels);

        var active = new List<Edge>();
        var winding = new int[_layers.Count];
        var previousSpans = new List<Span>();
        var previousPieces = new List<MonotonePiece>();
        var spans = new List<Span>();
        var pieces = new List<MonotonePiece>();
        var nextEdge = 0;

        for (var level = 0; level + 1 < levels.Count; level++)
        {
            var top = levels[level];
            var bottom = levels[level + 1];
            var middle = (top + bottom) / 2;
            while (nextEdge < _edges.Count && _edges[nextEdge].TopY < middle) active.Add(_edges[nextEdge++]);
            active.RemoveAll(e => e.BottomY <= middle);
            foreach (var edge in active) edge.SortX = edge.XAt(middle);
            active.Sort((a, b) => a.SortX.CompareTo(b.SortX));

            findSpans(active, winding, top, bottom, spans);
            continuePieces(previousSpans, previousPieces, spans, pieces, top, bottom, output);

            (previousSpans, spans) = (spans, previousSpans);
            (previousPieces, pieces) = (pieces, previousPieces);
            spans.Clear();
            pieces.Clear();
        }
        foreach (var piece in previousPieces) piece.Triangulate(output);
        return TJunctionSplitter.Split(output);
    }

    /// <summary>Every vertex height and every height where two edges cross, sorted and without near-duplicates.</summary>
    private List<double> sweepLevels()
    {
        var ys = new List<double>(_edges.Count * 2);
        foreach (var edge in _edges)
        {
            ys.Add(edge.TopY);
            ys.Add(edge.BottomY);
        }
        for (var i = 0; i < _edges.Count; i++)
        {
            var a = _edges[i];
            for (var j = i + 1; j < _edges.Count; j++)
            {
                var b = _edges[j];
                if (b.TopY >= a.BottomY) break; // edges are sorted by top: no later edge reaches a's range
                var low = b.TopY;
                var high = Math.Min(a.BottomY, b.BottomY);
                if (high - low < EPSILON) continue;
                var d0 = a.XAt(low) - b.XAt(low);
                var d1 = a.XAt(high) - b.XAt(high);
                if (d0 * d1 < 0) ys.Add(low + (high - low) * d0 / (d0 - d1));
            }
        }
        ys.Sort();
        var levels = new List<double>(ys.Count);
        foreach (var y in ys)
        {
            if (levels.Count == 0 || y - levels[^1] > LEVEL_MERGE) levels.Add(y);
        }
        return levels;
    }

    /// <summary>
    /// Moves edge ends onto the merged sweep heights, so that edges meeting at a corner give exactly the
    /// same point there; edges that become flat are dropped, as they cross no slab.
    /// </summary>
    private void snapToLevels(List<double> levels)
    {
        foreach (var edge in _edges)
        {
            edge.TopY = nearest(levels, edge.TopY);
            edge.BottomY = nearest(levels, edge.BottomY);
        }
        _edges.RemoveAll(e => e.BottomY <= e.TopY);
        _edges.Sort((a, b) => a.TopY.CompareTo(b.TopY));
    }

    private static double nearest(List<double> levels, double y)
    {
        var index = levels.BinarySearch(y);
        if (index >= 0) return levels[index];
        index = ~index;
        if (index == 0) return levels[0];
        if (index == levels.Count) return levels[^1];
        return y - levels[index - 1] <= levels[index] - y ? levels[index - 1] : levels[index];
    }

    private void findSpans(List<Edge> active, int[] winding, double top, double bottom, List<Span> spans)
    {
        Array.Clear(winding);
        var start = -1;
        for (var i = 0; i < active.Count; i++)
        {
            winding[active[i].Layer] += active[i].Direction;
            var covered = i + 1 < active.Count && isCovered(winding);
            if (covered && start < 0) start = i;
            if (!covered && start >= 0)
            {
                var left = active[start];
                var right = active[i];
                var span = new Span(left, right, left.XAt(top), right.XAt(top), left.XAt(bottom), right.XAt(bottom));
                if (span.TopRight - span.TopLeft > EPSILON || span.BottomRight - span.BottomLeft > EPSILON) spans.Add(span);
                start = -1;
            }
        }
    }

    private bool isCovered(int[] winding)
    {
        var covered = false;
        for (var layer = 0; layer < _layers.Count; layer++)
        {
            var inside = _layers[layer].Rule == FillRule.NonZero ? winding[layer] != 0 : (winding[layer] & 1) != 0;
            if (inside) covered = !_layers[layer].Cuts;
        }
        return covered;
    }

    /// <summary>
    /// A span continues the piece above it when it starts exactly where that piece's last span ended; then
    /// the two are one monotone region. Any other change (a split, a merge, a step) closes the piece.
    /// </summary>
    private static void continuePieces(List<Span> previousSpans, List<MonotonePiece> previousPieces, List<Span> spans, List<MonotonePiece> pieces, double top, double bottom, List<Vector2> output)
    {
        var continued = new bool[previousSpans.Count];
        var p = 0;
        foreach (var span in spans)
        {
            while (p < previousSpans.Count && previousSpans[p].BottomRight <= span.TopLeft + EPSILON) p++;
            MonotonePiece? piece = null;
            if (p < previousSpans.Count && !continued[p])
            {
                var above = previousSpans[p];
                if (Math.Abs(above.BottomLeft - span.TopLeft) < EPSILON && Math.Abs(above.BottomRight - span.TopRight) < EPSILON)
                {
                    piece = previousPieces[p];
                    continued[p] = true;
                }
            }
            if (piece is null)
            {
                piece = new MonotonePiece();
                piece.Start(span.TopLeft, span.TopRight, top, span.Left, span.Right);
            }
            piece.Extend(span.BottomLeft, span.BottomRight, bottom, span.Left, span.Right);
            pieces.Add(piece);
        }
        for (var i = 0; i < previousPieces.Count; i++)
        {
            if (!continued[i]) previousPieces[i].Triangulate(output);
        }
    }

    /// <summary>A region bounded by a left and a right chain that both run strictly downwards.</summary>
    private sealed class MonotonePiece
    {
        private readonly List<(double X, double Y)> _left = new();
        private readonly List<(double X, double Y)> _right = new();
        private object? _leftEdge;
        private object? _rightEdge;

        public void Start(double left, double right, double y, object leftEdge, object rightEdge)
        {
            _left.Add((left, y));
            _right.Add((right, y));
            _leftEdge = leftEdge;
            _rightEdge = rightEdge;
        }

        public void Extend(double left, double right, double y, object leftEdge, object rightEdge)
        {
            extendChain(_left, left, y, ref _leftEdge, leftEdge);
            extendChain(_right, right, y, ref _rightEdge, rightEdge);
        }

        private static void extendChain(List<(double X, double Y)> chain, double x, double y, ref object? lastEdge, object edge)
        {
            // Points along one straight run add nothing but triangles: move the run's end instead.
            if (chain.Count >= 2 && (ReferenceEquals(lastEdge, edge) || collinear(chain[^2], chain[^1], (x, y)))) chain[^1] = (x, y);
            else chain.Add((x, y));
            lastEdge = edge;
        }

        private static bool collinear((double X, double Y) a, (double X, double Y) b, (double X, double Y) c) =>
            Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) < 1e-14;

        public void Triangulate(List<Vector2> output) => MonotoneTriangulator.Triangulate(_left, _right, output);
    }
}
