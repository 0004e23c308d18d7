using System.Numerics;

namespace Korvo.Engine.Rendering3D;

/// <summary>Collects vertices and triangles for one mesh, then hands out a <see cref="MeshData"/>.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public IReadOnlyList<Vector3> Positions => _positions;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_positions.Count >= MeshData.MaxVertices) throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle; counter-clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Two triangles a-b-c and a-c-d; counter-clockwise seen from its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A ring of vertices around a centre in the plane of two axes, counter-clockwise from +axisA toward +axisB.</summary>
    public int AddRing(Vector3 centre, Vector3 axisA, Vector3 axisB, float radiusA, float radiusB, int segments, float v, bool outwardNormals = true)
    {
        var first = VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = axisA * MathF.Cos(a) + axisB * MathF.Sin(a);
            var p = centre + axisA * (radiusA * MathF.Cos(a)) + axisB * (radiusB * MathF.Sin(a));
            AddVertex(p, outwardNormals ? Vector3.Normalize(dir) : -Vector3.Normalize(dir), new Vector2((float)i / segments, v));
        }
        return first;
    }

    /// <summary>Joins two rings made with the same segment count by a band of quads.</summary>
    public void JoinRings(int ringA, int ringB, int segments, bool flip = false)
    {
        for (var i = 0; i < segments; i++)
        {
            if (flip) AddQuad(ringA + i, ringA + i + 1, ringB + i + 1, ringB + i);
            else AddQuad(ringA + i, ringB + i, ringB + i + 1, ringA + i + 1);
        }
    }

    /// <summary>Replaces every normal by the smooth mean of the triangles around its vertex.</summary>
    public void RecomputeNormals()
    {
        var positions = _positions.ToArray();
        var normals = new Vector3[positions.Length];
        MeshData.ComputeNormals(positions, _indices.ToArray(), normals);
        for (var i = 0; i < normals.Length; i++) _normals[i] = normals[i];
    }

    public MeshData Build(string name, bool dynamic = false) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), dynamic);
}
