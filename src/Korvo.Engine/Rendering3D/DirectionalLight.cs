using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Light from far away, travelling along its object's forward (−Z). It lights the world while its
/// object is active and the component enabled; the drawing uses the first two such lights.
/// </summary>
public sealed class DirectionalLight : Component
{
    private Transform3D? _transform;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Transform3D Transform => _transform ??= Transform3D.Of(SceneObject);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World3D.Of(Game).Register(this);

    protected internal override void OnDisable() => World3D.Of(Game).Unregister(this);
}
