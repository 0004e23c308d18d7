using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;
using Korvo.Core;

namespace Korvo.Viewer;

/// <summary>Turns its object steadily about its own vertical axis while <see cref="autoRotate"/> is on.</summary>
public sealed class PlatformRotationBehaviour : Component
{
    public bool autoRotate;

    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;

    private UserSettings? _settings;

    public void Construct(UserSettings settings) => _settings = settings;

    public void SetRotating(bool shouldRotate) => autoRotate = shouldRotate;

    /// <summary>Sets the speed; in southpaw mode (read now) the other way round, so that the mirrored picture turns as asked.</summary>
    public void SetRotationSpeed(float rotSpeed) => rotationSpeed = _settings?.Southpaw.Value == true ? -rotSpeed : rotSpeed;

    protected override void Update()
    {
        if (autoRotate) Transform3D.Of(SceneObject).Rotate(Vector3.UnitY, rotationSpeed * Time.DeltaTime);
    }
}
