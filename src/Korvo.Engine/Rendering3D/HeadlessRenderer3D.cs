using System.Numerics;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Keeps what a frame's cameras drew with (matrices, viewport, culling, lights, draw counts) and
/// draws nothing. Tests read it to see what the picture would have been made of.
/// </summary>
public sealed class HeadlessRenderer3D : IRenderer3D
{
    private readonly List<CameraRecord> _records = new();
    private int _count;
    private CameraRecord? _current;

    public bool DrawsGeometry => false;

    public bool InvertCulling { get; set; }

    /// <summary>How many cameras drew during the last frame; their records are <see cref="CameraAt"/>.</summary>
    public int CameraCount => _count;

    public int FramesDrawn { get; private set; }

    public LightingState Lighting { get; private set; }

    public int ReleasedMeshes { get; private set; }

    public CameraRecord CameraAt(int index) =>
        index >= 0 && index < _count ? _records[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _count = 0;
        FramesDrawn++;
    }

    public void BeginCamera(in CameraPass pass)
    {
        if (_count == _records.Count) _records.Add(new CameraRecord());
        _current = _records[_count++];
        _current.Reset(pass);
    }

    public void SetLighting(in LightingState lighting) => Lighting = lighting;

    public void DrawMesh(MeshData mesh, Material material, in Matrix4x4 world, DrawMode mode)
    {
        var c = _current ?? throw new InvalidOperationException("A mesh was drawn outside a camera.");
        c.Draws++;
        if (InvertCulling) c.InvertedDraws++;
        if (mode == DrawMode.DepthOnly) c.DepthOnlyDraws++;
        c.Materials.Add(material);
        c.Meshes.Add(mesh);
        c.Lighting = Lighting;
    }

    public void EndCamera() => _current = null;

    public void Release(MeshData mesh) => ReleasedMeshes++;
}

/// <summary>One camera's drawing as the headless renderer saw it.</summary>
public sealed class CameraRecord
{
    public CameraPass Pass { get; private set; }

    public int Draws { get; internal set; }

    /// <summary>Draws made while face culling was reversed.</summary>
    public int InvertedDraws { get; internal set; }

    public int DepthOnlyDraws { get; internal set; }

    /// <summary>The material of each draw, in order.</summary>
    public List<Material> Materials { get; } = new();

    /// <summary>The mesh of each draw, in order.</summary>
    public List<MeshData> Meshes { get; } = new();

    public LightingState Lighting { get; internal set; }

    internal void Reset(in CameraPass pass)
    {
        Pass = pass;
        Draws = 0;
        InvertedDraws = 0;
        DepthOnlyDraws = 0;
        Materials.Clear();
        Meshes.Clear();
        Lighting = default;
    }
}
