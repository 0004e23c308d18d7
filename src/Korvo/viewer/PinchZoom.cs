using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.Viewer;

/// <summary>
/// Zooms a camera with a two-finger pinch (on a desktop: the wheel, or Ctrl and drag): closing the fingers
/// widens the view, spreading them narrows it, and the camera moves towards the point between the fingers.
/// </summary>
public sealed class PinchZoom : Component
{
    public Camera? _cameraToZoom;
    public float _perspectiveZoomSpeed = 0.1f;
    public float _orthoZoomSpeed = 0.5f;
    public float _perspectiveMin = 2f;
    public float _perspectiveMax = 30f;

    protected override void Update()
    {
        var input = Game.Input;
        if (input.TouchCount != 2 || _cameraToZoom is not { } camera) return;
        var touch0 = input.GetTouch(0);
        var touch1 = input.GetTouch(1);

        var near = camera.NearClipPlane;
        var p0 = camera.ScreenToWorldPoint(touch0.Position, near);
        var p1 = camera.ScreenToWorldPoint(touch1.Position, near);
        var centre = (p0 + p1) / 2f;

        var previous = Vector2.Distance(touch0.Position - touch0.DeltaPosition, touch1.Position - touch1.DeltaPosition);
        var current = Vector2.Distance(touch0.Position, touch1.Position);
        var diff = previous - current;

        if (camera.Orthographic) camera.OrthographicSize = MathF.Max(camera.OrthographicSize + diff * _orthoZoomSpeed, 0.1f);
        else camera.FieldOfView = Math.Clamp(camera.FieldOfView + diff * _perspectiveZoomSpeed, _perspectiveMin, _perspectiveMax);

        var t = camera.Transform;
        t.Position = new Vector3(centre.X, centre.Y, t.Position.Z);
    }
}
