using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Draws meshes for the cameras of a <see cref="World3D"/>. The window host's implementation draws
/// with Raylib; the headless one keeps every matrix and state it is given and draws nothing.
/// Matrices are System.Numerics row-vector matrices.
/// </summary>
public interface IRenderer3D
{
    /// <summary>False when nothing is drawn, so that work done only for the picture (skinning) can be skipped.</summary>
    bool DrawsGeometry { get; }

    /// <summary>Reverses which faces are culled (a mirroring projection turns every triangle's winding).</summary>
    bool InvertCulling { get; set; }

    /// <summary>Once per frame before the first camera, with the drawable size in pixels.</summary>
    void BeginFrame(int screenWidth, int screenHeight);

    void BeginCamera(in CameraPass pass);

    void SetLighting(in LightingState lighting);

    void DrawMesh(MeshData mesh, Material material, in Matrix4x4 world, DrawMode mode);

    void EndCamera();

    /// <summary>Frees what the renderer keeps for a mesh that will not be drawn again.</summary>
    void Release(MeshData mesh);

    /// <summary>
    /// Sends a picture to the card ahead of its first draw, between frames (a scene built later finds it there);
    /// nothing where nothing is drawn.
    /// </summary>
    void Prepare(TextureData texture) { }

    /// <summary>Compiles the program a level of detail draws with ahead of its first draw; nothing where nothing is drawn.</summary>
    void Prepare(RenderDetail detail) { }
}

/// <summary>What one camera draws with.</summary>
public readonly record struct CameraPass(
    PixelRect Viewport,
    int ScreenWidth,
    int ScreenHeight,
    Matrix4x4 Projection,
    Matrix4x4 WorldToCamera,
    Vector3 CameraPosition,
    CameraClear Clear,
    Color Background,
    RenderDetail Detail);

public enum DrawMode
{
    /// <summary>Colour and depth as the material says.</summary>
    Normal,
    /// <summary>Depth only, before a transparent surface's colour, so that it hides its own far side.</summary>
    DepthOnly,
}

/// <summary>The lights of a frame: up to two directional lights and a sky-to-ground ambient.</summary>
public struct LightingState
{
    public const int MaxLights = 2;

    public int Count;
    public Vector3 Direction0;
    public Vector3 Color0;
    public Vector3 Direction1;
    public Vector3 Color1;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
}
