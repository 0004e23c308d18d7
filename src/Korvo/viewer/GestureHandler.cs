using System.Numerics;
using System.Runtime.CompilerServices;
using Korvo.Engine;
using Korvo.Engine.Gestures;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.Viewer;

/// <summary>
/// Moves an object with a two-finger pan and scales it with a pinch, both at once. <see cref="Reset"/>
/// puts it back where it was when the handler started.
/// </summary>
public sealed class GestureHandler : Component
{
    // One gesture system per engine, run in the animation phase (after the per-frame steps).
    private static readonly ConditionalWeakTable<Game, GestureSystem> Systems = new();

    public SceneObject? _objectToMove;
    public float _panSpeed = 0.3f;
    public float _maxScale = 10f;
    public float _minScale = 0.5f;

    private PanGestureRecognizer? _panGesture;
    private PinchGestureRecognizer? _scaleGesture;
    private Vector3 _defaultScale = Vector3.One;
    private Vector3 _defaultPosition = Vector3.Zero;
    private float __deltaX, __deltaY;
    private Vector3 __pos;
    private float __scale;
    private Vector3 __scaleVector;

    public PanGestureRecognizer? PanGesture => _panGesture;

    public PinchGestureRecognizer? ScaleGesture => _scaleGesture;

    public static GestureSystem GesturesOf(Game game) => Systems.GetValue(game, static g =>
    {
        var system = new GestureSystem(g);
        g.AddStep(FramePhase.Animation, system);
        return system;
    });

    /// <summary>Back to the position and scale the object had when the handler started.</summary>
    public void Reset()
    {
        if (_objectToMove is null) return;
        var t = Transform3D.Of(_objectToMove);
        t.LocalPosition = _defaultPosition;
        t.LocalScale = _defaultScale;
    }

    protected override void Start()
    {
        if (_objectToMove is not null)
        {
            var t = Transform3D.Of(_objectToMove);
            _defaultPosition = t.LocalPosition;
            _defaultScale = t.LocalScale;
        }
        _panGesture = new PanGestureRecognizer { MinimumNumberOfTouches = 2, MaximumNumberOfTouches = 2 };
        _scaleGesture = new PinchGestureRecognizer();
        _panGesture.StateChanged += panGestureCallback;
        _scaleGesture.StateChanged += scaleGestureCallback;
        var system = GesturesOf(Game);
        system.Add(_panGesture);
        system.Add(_scaleGesture);
        _panGesture.AllowSimultaneousRecognition(_scaleGesture);
    }

    protected override void OnDestroy()
    {
        var system = GesturesOf(Game);
        if (_panGesture is not null) system.Remove(_panGesture);
        if (_scaleGesture is not null) system.Remove(_scaleGesture);
    }

    private void panGestureCallback(GestureRecognizer gesture)
    {
        if (!gesture.IsInProgress || _objectToMove is null || !IsActiveAndEnabled) return;
        var delta = _panGesture!.Delta * (_panSpeed / GestureUtility.DPI);
        // Window pixels grow downwards; the world's y grows upwards.
        __deltaX = delta.X;
        __deltaY = -delta.Y;
        var t = Transform3D.Of(_objectToMove);
        __pos = t.Position + new Vector3(__deltaX, __deltaY, 0f);
        t.Position = __pos;
    }

    private void scaleGestureCallback(GestureRecognizer gesture)
    {
        if (!gesture.IsInProgress || _objectToMove is null || !IsActiveAndEnabled) return;
        var t = Transform3D.Of(_objectToMove);
        __scale = Math.Clamp(t.LocalScale.X * _scaleGesture!.ScaleMultiplier, _minScale, _maxScale);
        __scaleVector = new Vector3(__scale);
        t.LocalScale = __scaleVector;
    }
}
