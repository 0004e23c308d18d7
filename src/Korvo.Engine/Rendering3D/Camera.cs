using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Draws the 3D world from its object's transform, looking along the object's forward (−Z).
/// The projection and world-to-camera matrices are computed from the settings unless overridden;
/// an override holds until it is reset. Matrices are System.Numerics row-vector matrices
/// (clip = world point × worldToCamera × projection), so mirroring the picture left to right is
/// <c>camera.ProjectionMatrix = Matrix4x4.CreateScale(-1, 1, 1) * camera.DefaultProjectionMatrix</c>.
/// Clip space is OpenGL's: x, y and z from −1 to 1.
/// </summary>
public sealed class Camera : Component
{
    private readonly List<ICameraCallbacks> _callbacks = new(2);
    private Transform3D? _transform;
    private Matrix4x4? _projectionOverride;
    private Matrix4x4? _worldToCameraOverride;
    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the viewport height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 100f;

    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    /// <summary>Cameras draw in ascending depth order.</summary>
    public float Depth { get; set; }

    public CameraClear ClearFlags { get; set; } = CameraClear.Depth;

    public Color BackgroundColor { get; set; } = Color.FromBytes(24, 26, 30);

    public Transform3D Transform => _transform ??= Transform3D.Of(SceneObject);

    /// <summary>The screen size the camera last drew on (or was told of); sets the aspect ratio.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    public PixelRect PixelRect => Rect.ToPixels(ScreenWidth, ScreenHeight);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? (float)r.Width / r.Height : 1f;
        }
    }

    public bool HasProjectionOverride => _projectionOverride.HasValue;

    public bool HasWorldToCameraOverride => _worldToCameraOverride.HasValue;

    /// <summary>The projection this camera's settings give, whatever is overridden.</summary>
    public Matrix4x4 DefaultProjectionMatrix => Orthographic
        ? Projection.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : Projection.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>The world-to-camera matrix of the camera's transform, whatever is overridden.</summary>
    public Matrix4x4 DefaultWorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var rotation = Matrix4x4.CreateFromQuaternion(t.Rotation);
            rotation.Translation = t.Position;
            return Matrix4x4.Invert(rotation, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get => _projectionOverride ?? DefaultProjectionMatrix;
        set => _projectionOverride = value;
    }

    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCameraOverride ?? DefaultWorldToCameraMatrix;
        set => _worldToCameraOverride = value;
    }

    /// <summary>Back to the projection computed from the settings.</summary>
    public void ResetProjectionMatrix() => _projectionOverride = null;

    /// <summary>Back to the world-to-camera matrix of the transform.</summary>
    public void ResetWorldToCameraMatrix() => _worldToCameraOverride = null;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>
    /// The world point under a screen position (pixels from the top left, as input reports them)
    /// at a distance <paramref name="depth"/> in front of the camera.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
    {
        var r = PixelRect;
        var ndcX = r.Width > 0 ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        var ndcY = r.Height > 0 ? ((ScreenHeight - screen.Y) - r.Y) / r.Height * 2f - 1f : 0f;
        if (!Matrix4x4.Invert(WorldToCameraMatrix * ProjectionMatrix, out var inverse)) return Transform.Position;
        var near = Vector4.Transform(new Vector4(ndcX, ndcY, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        var direction = Vector3.Normalize(b - a);
        var forward = Transform.Forward;
        var along = Vector3.Dot(direction, forward);
        if (MathF.Abs(along) < 1e-6f) return a;
        var camPos = Transform.Position;
        var t = (depth - Vector3.Dot(a - camPos, forward)) / along;
        return a + direction * t;
    }

    /// <summary>The screen position (pixels from the top left) of a world point, and its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), WorldToCameraMatrix * ProjectionMatrix);
        var r = PixelRect;
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, depth);
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        var x = r.X + (ndcX + 1f) * 0.5f * r.Width;
        var yFromBottom = r.Y + (ndcY + 1f) * 0.5f * r.Height;
        return new Vector3(x, ScreenHeight - yFromBottom, depth);
    }

    internal List<ICameraCallbacks> Callbacks => _callbacks;

    /// <summary>The camera's own object's listeners that are live now.</summary>
    internal void CollectCallbacks()
    {
        _callbacks.Clear();
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ICameraCallbacks cb && components[i].IsActiveAndEnabled) _callbacks.Add(cb);
    }

    protected internal override void OnEnable() => World3D.Of(Game).Register(this);

    protected internal override void OnDisable() => World3D.Of(Game).Unregister(this);
}
