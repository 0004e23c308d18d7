/*
 * Collects the vertices and triangles of a figure's parts per material slot and turns each slot
 * into one skinned mesh. Loft and Ellipsoid both reduce a part to a list of rings, which emit
 * stitches into a grid of triangles, turns outward and gives smooth normals. Parts are appended to
 * their slot, so emit remembers where its own vertices and indices begin and the later passes
 * touch only that range. Build comes last and needs something in each slot.
 */
using System.Numerics;
using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Animation.Figures;

/// <summary>One cross-section of a lofted body part: its centre, its two radii (across the ring's A and B axes) and the joints that move it.</summary>
internal readonly record struct Section(Vector3 Centre, float RadiusA, float RadiusB, (int Joint, float Weight)[] Weights, float Squareness = 2f);

/// <summary>
/// Builds a figure's skinned body from smooth lofted parts (tubes through cross-sections, closed by
/// rounded caps) and ellipsoids, sorted into material slots. Between sections the shape follows a
/// Catmull-Rom curve and the joint weights blend, which is what bends the skin smoothly at a joint.
/// </summary>
internal sealed class BodyBuilder
{
    private readonly SlotData[] _slots;

    public BodyBuilder(int slotCount, int ringSegments, int subdivisions)
    {
        _slots = new SlotData[slotCount];
        for (var i = 0; i < slotCount; i++) _slots[i] = new SlotData();
        Segments = ringSegments;
        Subdivisions = subdivisions;
    }

    public int Segments { get; }

    public int Subdivisions { get; }

    /// <summary>
    /// A tube through the sections. Each ring lies in the plane of <paramref name="axisA"/> and
    /// <paramref name="axisB"/>; the texture's u goes once round (0 at +A, 0.5 at −A), v along the tube.
    /// Caps round the ends off over the given lengths (0 leaves an end open).
    /// </summary>
    public void Loft(int slot, IReadOnlyList<Section> sections, Vector3 axisA, Vector3 axisB, float capStart = 0f, float capEnd = 0f, float vScale = 1f)
    {
        var rings = new List<Section>();
        var n = sections.Count;
        if (n < 2) throw new ArgumentException("A loft needs two sections.", nameof(sections));
        // The start cap is reversed so that the rings run from its tip to the first section; emit
        // joins neighbours in list order.
        if (capStart > 0f) addCap(rings, sections[0], Vector3.Normalize(sections[0].Centre - sections[1].Centre), capStart, reverse: true);
        for (var i = 0; i < n - 1; i++)
        {
            // At either end the missing neighbour is replaced by the end section itself.
            var p0 = sections[Math.Max(0, i - 1)];
            var p1 = sections[i];
            var p2 = sections[i + 1];
            var p3 = sections[Math.Min(n - 1, i + 2)];
            for (var k = 0; k < Subdivisions; k++)
            {
                // t stops short of 1, because the next span begins with that ring; the last
                // section is added after the loop. Three sections with 4 subdivisions give 2 × 4 +
                // 1 = 9 rings before caps.
                var t = (float)k / Subdivisions;
                // The curve can swing below zero between small radii (1, 0, 0, 1 gives −0.125
                // halfway), so radii are cut off at 0. Squareness and weights run straight from
                // one section to the next, without overshoot.
                rings.Add(new Section(
                    catmull(p0.Centre, p1.Centre, p2.Centre, p3.Centre, t),
                    MathF.Max(0f, catmull(p0.RadiusA, p1.RadiusA, p2.RadiusA, p3.RadiusA, t)),
                    MathF.Max(0f, catmull(p0.RadiusB, p1.RadiusB, p2.RadiusB, p3.RadiusB, t)),
                    blend(p1.Weights, p2.Weights, t),
                    p1.Squareness + (p2.Squareness - p1.Squareness) * t));
            }
        }
        rings.Add(sections[n - 1]);
        if (capEnd > 0f) addCap(rings, sections[n - 1], Vector3.Normalize(sections[n - 1].Centre - sections[n - 2].Centre), capEnd, reverse: false);
        emit(_slots[slot], rings, Vector3.Normalize(axisA), Vector3.Normalize(axisB), vScale);
    }

    /// <summary>An ellipsoid with radii along X, Y and Z, moved rigidly by the given joints.</summary>
    public void Ellipsoid(int slot, Vector3 centre, Vector3 radii, (int Joint, float Weight)[] weights, int stacks = 10)
    {
        var sections = new List<Section>(stacks + 1);
        for (var i = 0; i <= stacks; i++)
        {
            var theta = MathF.PI * i / stacks;
            var s = MathF.Sin(theta);
            // Rings climb from the bottom pole to the top. Ring axis A is Z and B is X here, so
            // the radii are passed in that order. With 10 stacks, ring 5 lies at the centre with
            // full radii, and rings 0 and 10 shrink to the poles.
            sections.Add(new Section(centre + new Vector3(0f, -radii.Y * MathF.Cos(theta), 0f), radii.Z * s, radii.X * s, weights));
        }
        emit(_slots[slot], sections, Vector3.UnitZ, Vector3.UnitX, 1f);
    }

    public SkinnedMesh[] Build(string figureName, string[] slotNames)
    {
        var result = new SkinnedMesh[_slots.Length];
        for (var i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (s.Positions.Count == 0) throw new InvalidOperationException($"Figure '{figureName}' has nothing in its {slotNames[i]} slot.");
            var mesh = new MeshData($"{figureName} {slotNames[i]}", s.Positions.ToArray(), s.Normals.ToArray(), s.Uvs.ToArray(), s.Indices.ToArray());
            result[i] = new SkinnedMesh(mesh, s.Weights.ToArray());
        }
        return result;
    }

    private void addCap(List<Section> rings, Section end, Vector3 outward, float length, bool reverse)
    {
        var steps = Math.Max(2, Subdivisions);
        var cap = new List<Section>(steps);
        for (var k = 1; k <= steps; k++)
        {
            // The cap follows a quarter ellipse: distance grows with the sine while the radius
            // shrinks with the cosine. With 2 steps, the first ring sits at 0.71 of the length
            // with 0.71 of the radius, the second is the tip. k starts at 1 because the end
            // section itself is already a ring of the tube.
            var theta = MathF.PI * 0.5f * k / steps;
            var c = MathF.Cos(theta);
            cap.Add(end with
            {
                Centre = end.Centre + outward * (length * MathF.Sin(theta)),
                RadiusA = end.RadiusA * c,
                RadiusB = end.RadiusB * c,
            });
        }
        if (reverse)
        {
            cap.Reverse();
            rings.AddRange(cap);
        }
        else rings.AddRange(cap);
    }

    private void emit(SlotData slot, List<Section> rings, Vector3 a, Vector3 b, float vScale)
    {
        var segments = Segments;
        var first = slot.Positions.Count;
        var firstIndex = slot.Indices.Count;
        var total = 0f;
        // The full length, caps included, is needed first so that v can run from 0 to vScale in
        // proportion to distance, however unevenly the rings are spaced.
        for (var r = 1; r < rings.Count; r++) total += Vector3.Distance(rings[r].Centre, rings[r - 1].Centre);
        var along = 0f;
        for (var r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            if (r > 0) along += Vector3.Distance(ring.Centre, rings[r - 1].Centre);
            var weights = BoneWeights.FromPairs(ring.Weights);
            // One vertex more than there are segments: the last repeats the first one's place but
            // carries u = 1, so the texture does not run backwards across the seam.
            for (var k = 0; k <= segments; k++)
            {
                var phi = MathF.Tau * k / segments;
                var ca = superellipse(MathF.Cos(phi), ring.Squareness);
                var sb = superellipse(MathF.Sin(phi), ring.Squareness);
                slot.Positions.Add(ring.Centre + a * (ring.RadiusA * ca) + b * (ring.RadiusB * sb));
                slot.Normals.Add(Vector3.Zero);
                slot.Uvs.Add(new Vector2((float)k / segments, total > 0f ? along / total * vScale : 0f));
                slot.Weights.Add(weights);
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rings.Count - 1; r++)
            for (var k = 0; k < segments; k++)
            {
                // v0 and v1 lie on ring r, v3 and v2 above them on the next. With 8 segments,
                // first = 0, r = 1 and k = 2, the corners are 11, 12, 21 and 20.
                var v0 = first + r * stride + k;
                var v1 = v0 + 1;
                var v2 = v1 + stride;
                var v3 = v0 + stride;
                slot.Indices.Add((ushort)v0); slot.Indices.Add((ushort)v1); slot.Indices.Add((ushort)v2);
                slot.Indices.Add((ushort)v0); slot.Indices.Add((ushort)v2); slot.Indices.Add((ushort)v3);
            }
        // An index too large for a ushort would have wrapped in the casts above, so this check
        // must precede the passes that read the indices.
        if (slot.Positions.Count > MeshData.MaxVertices) throw new InvalidOperationException("A figure slot holds more than 65535 vertices.");
        // Winding must be settled before the normals, which take their direction from it.
        orientOutward(slot, rings, firstIndex);
        smoothNormals(slot, first, firstIndex);
    }

    /// <summary>Turns the part's triangles round if they face into it.</summary>
    private static void orientOutward(SlotData slot, List<Section> rings, int firstIndex)
    {
        // Which way the grid faces depends on the axes and on the direction of the sections. Each
        // triangle votes with its area and its distance from the nearest ring centre, and the sum
        // decides for the whole part, so a few odd triangles in a tight bend cannot flip alone.
        var score = 0f;
        for (var i = firstIndex; i < slot.Indices.Count; i += 3)
        {
            var p0 = slot.Positions[slot.Indices[i]];
            var p1 = slot.Positions[slot.Indices[i + 1]];
            var p2 = slot.Positions[slot.Indices[i + 2]];
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            var centroid = (p0 + p1 + p2) / 3f;
            score += Vector3.Dot(n, centroid - nearestCentre(rings, centroid));
        }
        if (score >= 0f) return;
        for (var i = firstIndex; i < slot.Indices.Count; i += 3)
            (slot.Indices[i + 1], slot.Indices[i + 2]) = (slot.Indices[i + 2], slot.Indices[i + 1]);
    }

    private static Vector3 nearestCentre(List<Section> rings, Vector3 p)
    {
        var best = rings[0].Centre;
        var bestD = float.MaxValue;
        foreach (var r in rings)
        {
            var d = Vector3.DistanceSquared(r.Centre, p);
            if (d < bestD) { bestD = d; best = r.Centre; }
        }
        return best;
    }

    /// <summary>Smooth normals for one part, shared across its seam and its cap tips.</summary>
    private static void smoothNormals(SlotData slot, int firstVertex, int firstIndex)
    {
        var count = slot.Positions.Count - firstVertex;
        var normals = new Vector3[count];
        for (var i = firstIndex; i < slot.Indices.Count; i += 3)
        {
            int a = slot.Indices[i] - firstVertex, b = slot.Indices[i + 1] - firstVertex, c = slot.Indices[i + 2] - firstVertex;
            // The cross product is left unnormalised, so large triangles count for more and
            // collapsed ones at a tip add nothing.
            var n = Vector3.Cross(slot.Positions[firstVertex + b] - slot.Positions[firstVertex + a], slot.Positions[firstVertex + c] - slot.Positions[firstVertex + a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        // Vertices at the same place pool their sums, which hides the seam and closes the tips.
        // The table lives for one part only, so parts that touch keep separate normals.
        var shared = new Dictionary<(int, int, int), Vector3>();
        for (var i = 0; i < count; i++)
        {
            var key = quantize(slot.Positions[firstVertex + i]);
            shared[key] = shared.TryGetValue(key, out var sum) ? sum + normals[i] : normals[i];
        }
        for (var i = 0; i < count; i++)
        {
            var n = shared[quantize(slot.Positions[firstVertex + i])];
            var l = n.Length();
            // Where the sum cancels out or is empty there is no direction to normalise; straight
            // up avoids a division by zero.
            slot.Normals[firstVertex + i] = l > 1e-12f ? n / l : Vector3.UnitY;
        }
    }

    /// <summary>
    /// Snaps to a grid of 1/20000 unit, so that seam and tip vertices that differ by rounding
    /// errors get the same key.
    /// </summary>
    private static (int, int, int) quantize(Vector3 p) =>
        ((int)MathF.Round(p.X * 20000f), (int)MathF.Round(p.Y * 20000f), (int)MathF.Round(p.Z * 20000f));

    /// <summary>
    /// Exponent 2 gives a plain ellipse and larger ones a boxier ring: at 45 degrees, exponent 4
    /// turns 0.707 into 0.841. The power is taken of the absolute value, since a negative base
    /// would give NaN, and the sign is put back.
    /// </summary>
    private static float superellipse(float c, float exponent) =>
        exponent == 2f ? c : MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f / exponent);

    /// <summary>
    /// Passes through p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the slope there, so
    /// neighbouring spans join without a kink.
    /// </summary>
    private static Vector3 catmull(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static float catmull(float p0, float p1, float p2, float p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>
    /// Lists both sets of joints, scaled by 1 − t and t, so weights that sum to 1 on both sides
    /// still do. Joint 3 blending into joint 4 at t = 0.25 gives 0.75 and 0.25; a joint in both
    /// sets appears twice.
    /// </summary>
    private static (int, float)[] blend((int Joint, float Weight)[] a, (int Joint, float Weight)[] b, float t)
    {
        var result = new (int, float)[a.Length + b.Length];
        for (var i = 0; i < a.Length; i++) result[i] = (a[i].Joint, a[i].Weight * (1f - t));
        for (var i = 0; i < b.Length; i++) result[a.Length + i] = (b[i].Joint, b[i].Weight * t);
        return result;
    }

    /// <summary>
    /// Positions, Normals, Uvs and Weights run in parallel, one entry per vertex, and must grow
    /// together; Indices holds three entries per triangle, counted from the start of the slot.
    /// </summary>
    private sealed class SlotData
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<ushort> Indices = new();
        public readonly List<BoneWeights> Weights = new();
    }
}
