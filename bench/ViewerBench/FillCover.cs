using System.Drawing;

namespace Korvo.ViewerBench;

/// <summary>
/// The pixel geometry for drawing a fill without the parts that later opaque fills paint over (the plain loop's
/// "panels cut under rows" way, which measures whether leaving out that overdraw pays on this renderer). A pixel is
/// drawn when its centre lies inside the shape, so a hole with whole-pixel edges strictly inside an opaque fill covers
/// only pixels that fill paints, and cutting a rectangle along whole-pixel lines keeps every pixel in exactly one
/// piece: what is left draws the same pixels as before, minus the hidden ones.
/// </summary>
internal static class FillCover
{
    /// <summary>
    /// The whole-pixel rectangles that a fill of <paramref name="rect"/> with corners of <paramref name="radius"/>
    /// surely paints inside <paramref name="clip"/>: the rounded rectangle's cross without its corner squares, each
    /// shrunk to whole pixels. Writes up to two into <paramref name="cover"/> and returns how many.
    /// </summary>
    public static int SureCover(RectangleF rect, float radius, RectangleF clip, Span<Rectangle> cover)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return 0;
        var r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var n = 0;
        if (add(new RectangleF(rect.X, rect.Y + r, rect.Width, rect.Height - 2f * r), clip, out var across)) cover[n++] = across;
        if (r > 0f && add(new RectangleF(rect.X + r, rect.Y, rect.Width - 2f * r, rect.Height), clip, out var down)) cover[n++] = down;
        return n;

        static bool add(RectangleF band, RectangleF clip, out Rectangle inner)
        {
            inner = Inside(RectangleF.Intersect(band, clip));
            return inner.Width > 0 && inner.Height > 0;
        }
    }

    /// <summary>The largest whole-pixel rectangle inside <paramref name="rect"/>.</summary>
    public static Rectangle Inside(RectangleF rect)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return Rectangle.Empty;
        var left = (int)MathF.Ceiling(rect.Left);
        var top = (int)MathF.Ceiling(rect.Top);
        var right = (int)MathF.Floor(rect.Right);
        var bottom = (int)MathF.Floor(rect.Bottom);
        return right > left && bottom > top ? Rectangle.FromLTRB(left, top, right, bottom) : Rectangle.Empty;
    }

    /// <summary>
    /// A rectangle by its four edges, kept as they are given: a shape's edges computed as a sum of position and size
    /// can land an ulp away from the same edge computed otherwise, and that can move a pixel.
    /// </summary>
    public readonly record struct Edges(float Left, float Top, float Right, float Bottom)
    {
        public static Edges Of(RectangleF r) => new(r.Left, r.Top, r.Right, r.Bottom);
    }

    /// <summary>
    /// <paramref name="rect"/> without the <paramref name="holes"/>, as disjoint rectangles appended to
    /// <paramref name="pieces"/>: band by band from the top, the gaps between the holes that span each band, with a
    /// band's pieces joined to the band above when they line up. The outer edges stay <paramref name="rect"/>'s own;
    /// every inner edge is a hole's whole-pixel edge. <paramref name="scratch"/> holds the band edges and spans
    /// (4 × holes + 2 values are used), so that nothing is allocated.
    /// </summary>
    public static void Subtract(Edges rect, ReadOnlySpan<Rectangle> holes, List<Edges> pieces, Span<float> scratch)
    {
        if (rect.Right <= rect.Left || rect.Bottom <= rect.Top) return;
        if (holes.IsEmpty)
        {
            pieces.Add(rect);
            return;
        }
        // The band edges: the rectangle's top and bottom and every hole edge between them, sorted, without repeats.
        var edges = scratch[..(2 * holes.Length + 2)];
        var count = 0;
        edges[count++] = rect.Top;
        edges[count++] = rect.Bottom;
        foreach (var h in holes)
        {
            if (h.Top > rect.Top && h.Top < rect.Bottom) edges[count++] = h.Top;
            if (h.Bottom > rect.Top && h.Bottom < rect.Bottom) edges[count++] = h.Bottom;
        }
        edges = edges[..count];
        edges.Sort();
        var spans = scratch.Slice(2 * holes.Length + 2, 2 * holes.Length);
        var firstOfBandAbove = pieces.Count;
        var bandAboveCount = 0;
        for (var e = 0; e + 1 < edges.Length; e++)
        {
            var top = edges[e];
            var bottom = edges[e + 1];
            if (bottom <= top) continue;
            // The holes across the whole band, as x spans clipped to the rectangle, sorted by their left edge.
            var n = 0;
            foreach (var h in holes)
            {
                if (h.Top > top || h.Bottom < bottom) continue;
                var l = MathF.Max(h.Left, rect.Left);
                var r = MathF.Min(h.Right, rect.Right);
                if (r <= l) continue;
                var at = n;
                while (at > 0 && spans[2 * (at - 1)] > l)
                {
                    spans[2 * at] = spans[2 * (at - 1)];
                    spans[2 * at + 1] = spans[2 * (at - 1) + 1];
                    at--;
                }
                spans[2 * at] = l;
                spans[2 * at + 1] = r;
                n++;
            }
            var firstOfBand = pieces.Count;
            var x = rect.Left;
            for (var s = 0; s < n; s++)
            {
                if (spans[2 * s] > x) pieces.Add(new Edges(x, top, spans[2 * s], bottom));
                x = MathF.Max(x, spans[2 * s + 1]);
            }
            if (x < rect.Right) pieces.Add(new Edges(x, top, rect.Right, bottom));
            var bandCount = pieces.Count - firstOfBand;
            if (bandCount > 0 && bandCount == bandAboveCount && lineUp(pieces, firstOfBandAbove, firstOfBand, bandCount, top))
            {
                for (var i = 0; i < bandCount; i++)
                {
                    var above = pieces[firstOfBandAbove + i];
                    pieces[firstOfBandAbove + i] = above with { Bottom = bottom };
                }
                pieces.RemoveRange(firstOfBand, bandCount);
                continue;
            }
            firstOfBandAbove = firstOfBand;
            bandAboveCount = bandCount;
        }
    }

    private static bool lineUp(List<Edges> pieces, int above, int band, int count, float top)
    {
        for (var i = 0; i < count; i++)
        {
            var a = pieces[above + i];
            var b = pieces[band + i];
            if (a.Left != b.Left || a.Right != b.Right || a.Bottom != top) return false;
        }
        return true;
    }
}
