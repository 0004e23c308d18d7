using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.Viewer;

/// <summary>
/// The southpaw mirror on the viewing camera: while enabled, the picture is flipped left to right (a scale
/// on the projection) with face culling turned round for the drawing, and the mirrored key light replaces
/// the normal one.
/// </summary>
public sealed class InvertCamera : Component, ICameraCallbacks
{
    public DirectionalLight? _defaultDirectionalLight;
    public DirectionalLight? _flippedDirectionalLight;
    public Vector3 _scale = new(-1f, 1f, 1f);

    private Camera? _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
    }

    /// <summary>Switches the mirror on or off: matrices and culling back to normal, the matching light on, the per-camera steps on or off.</summary>
    public void EnableFlipping(bool enable)
    {
        if (_camera is { } camera)
        {
            camera.ResetWorldToCameraMatrix();
            camera.ResetProjectionMatrix();
        }
        World3D.Of(Game).InvertCulling = false;
        _flippedDirectionalLight?.SceneObject.SetActive(enable);
        _defaultDirectionalLight?.SceneObject.SetActive(!enable);
        Enabled = enable;
    }

    public void OnPreCull(Camera camera)
    {
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        // Row vectors: the point is scaled in camera space, then projected.
        camera.ProjectionMatrix = Matrix4x4.CreateScale(_scale) * camera.DefaultProjectionMatrix;
    }

    public void OnPreRender(Camera camera) => World3D.Of(Game).InvertCulling = true;

    public void OnPostRender(Camera camera) => World3D.Of(Game).InvertCulling = false;
}
