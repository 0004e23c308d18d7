using System.Numerics;

namespace Korvo.Engine.Rendering3D;

/// <summary>Simple meshes made by code.</summary>
public static class Shapes
{
    /// <summary>A flat square in the XZ plane facing +Y, texture coordinates 0 to 1.</summary>
    public static MeshData GroundQuad(string name, float halfSize)
    {
        var b = new MeshBuilder();
        var a = b.AddVertex(new Vector3(-halfSize, 0f, halfSize), Vector3.UnitY, new Vector2(0f, 1f));
        var c = b.AddVertex(new Vector3(halfSize, 0f, halfSize), Vector3.UnitY, new Vector2(1f, 1f));
        var d = b.AddVertex(new Vector3(halfSize, 0f, -halfSize), Vector3.UnitY, new Vector2(1f, 0f));
        var e = b.AddVertex(new Vector3(-halfSize, 0f, -halfSize), Vector3.UnitY, new Vector2(0f, 0f));
        b.AddQuad(a, c, d, e);
        return b.Build(name);
    }

    /// <summary>
    /// A flat disc in the XZ plane facing +Y at height <paramref name="y"/>; texture coordinates map the
    /// square around it (u along +X, v along +Z), so the disc's centre is at (0.5, 0.5).
    /// </summary>
    public static MeshData Disc(string name, float radius, float y, int segments, int rings)
    {
        var b = new MeshBuilder();
        var centre = b.AddVertex(new Vector3(0f, y, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        var previous = -1;
        for (var r = 1; r <= rings; r++)
        {
            var rr = radius * r / rings;
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var x = MathF.Cos(a) * rr;
                var z = -MathF.Sin(a) * rr;
                b.AddVertex(new Vector3(x, y, z), Vector3.UnitY, new Vector2(0.5f + x / (2f * radius), 0.5f + z / (2f * radius)));
            }
            if (previous < 0)
                for (var i = 0; i < segments; i++) b.AddTriangle(centre, first + i, first + i + 1);
            else
                for (var i = 0; i < segments; i++) b.AddQuad(previous + i, first + i, first + i + 1, previous + i + 1);
            previous = first;
        }
        return b.Build(name);
    }

    /// <summary>
    /// A solid of revolution about +Y through a profile of (radius, height) points from the inside out;
    /// faces point away from the axis where the profile runs downward as it goes out.
    /// </summary>
    public static MeshData Lathe(string name, ReadOnlySpan<Vector2> profile, int segments, float uvRepeat = 1f)
    {
        var b = new MeshBuilder();
        var length = 0f;
        for (var i = 1; i < profile.Length; i++) length += Vector2.Distance(profile[i - 1], profile[i]);
        var along = 0f;
        var previous = -1;
        for (var p = 0; p < profile.Length; p++)
        {
            if (p > 0) along += Vector2.Distance(profile[p - 1], profile[p]);
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
                b.AddVertex(dir * profile[p].X + Vector3.UnitY * profile[p].Y, Vector3.UnitY,
                    new Vector2(uvRepeat * i / segments, length > 0f ? along / length : 0f));
            }
            if (previous >= 0)
                for (var i = 0; i < segments; i++) b.AddQuad(previous + i, first + i, first + i + 1, previous + i + 1);
            previous = first;
        }
        b.RecomputeNormals();
        return b.Build(name);
    }
}
