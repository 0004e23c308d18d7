using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;
using System.Numerics;

namespace Korvo.Viewer;

/// <summary>
/// The move beside its mirror: while on, the viewing camera keeps the left half of the view and this second
/// camera draws the right half from the same place, flipped left to right (or, for a southpaw, not flipped), with
/// the key light, the culling and the mat's lettering turned round to match, so a move can be learnt for both stances.
/// </summary>
public sealed class SideBySideView : Component, ICameraCallbacks
{
    // Set by the scene's assembly.
    public Camera? _main;
    public AnimatorManagerBase? _player;
    public DirectionalLight? _defaultLight, _mirroredLight;
    public MeshRenderer? _ground;
    /// <summary>The right edge of the view in the window (a fraction); the left edge is the main camera's, which full screen moves.</summary>
    public float _viewRight = 1f;

    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(-1f, 1f, 1f);
    private Camera? _twin;
    private bool _on;

    public bool IsOn => _on;

    protected override void Awake()
    {
        _twin = GetComponent<Camera>();
        if (_twin is not null) _twin.Enabled = false;
    }

    public void Show(bool on)
    {
        if (on == _on || _main is null || _twin is null) return;
        _on = on;
        _twin.Enabled = on;
        var rect = _main.Rect;
        _main.Rect = rect with { Width = _viewRight - rect.X };
        if (on) split();
    }

    protected override void LateUpdate()
    {
        if (_on) split();
    }

    /// <summary>Halves whatever the main camera covers now (full screen changes its left edge).</summary>
    private void split()
    {
        if (_main is null || _twin is null) return;
        var left = _main.Rect.X;
        var half = (_viewRight - left) / 2f;
        _main.Rect = _main.Rect with { Width = half };
        _twin.Rect = _main.Rect with { X = left + half, Width = half };
    }

    private bool mirrored => _player?.Southpaw != true;

    public void OnPreCull(Camera camera)
    {
        if (_main is null) return;
        camera.Transform.Position = _main.Transform.Position;
        camera.Transform.Rotation = _main.Transform.Rotation;
        camera.FieldOfView = _main.FieldOfView;
        camera.BackgroundColor = _main.BackgroundColor;
        camera.ResetProjectionMatrix();
        if (mirrored) camera.ProjectionMatrix = Flip * camera.DefaultProjectionMatrix;
    }

    public void OnPreRender(Camera camera) => turnRound(mirrored);

    public void OnPostRender(Camera camera) => turnRound(!mirrored);

    /// <summary>Light, culling and mat as a picture mirrored (or not) needs them.</summary>
    private void turnRound(bool flipped)
    {
        World3D.Of(Game).InvertCulling = mirrored && flipped;
        _mirroredLight?.SceneObject.SetActive(flipped);
        _defaultLight?.SceneObject.SetActive(!flipped);
        _ground?.Material?.SetTextureScale(Material.MAIN_TEXTURE, flipped ? new Vector2(-1f, 1f) : Vector2.One);
    }
}
