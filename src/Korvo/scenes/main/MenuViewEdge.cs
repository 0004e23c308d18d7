using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Korvo.Viewer;

namespace Korvo.Scenes;

/// <summary>
/// Keeps the move view's left edge on the menu panel's right edge at every window shape: a wider window
/// gets a wider canvas, and the menu keeps its width, so the view starts at a smaller fraction of the
/// window. Full screen still slides the view to the window's edge; the things laid over the view (hint,
/// favourite toggle) follow the view's edge in both states.
/// </summary>
public sealed class MenuViewEdge : Component
{
    public RectTransform? _canvas;
    public float _menuWidth;
    public Camera? _camera;
    public MaximizeToggle? _maximize;
    public RectTransform? _titleBar;
    public RectTransform? _viewerControls;
    public RectTransform? _overlay;

    private float _edge = -1f;

    /// <summary>The fraction of the window's width where the view starts beside the menu.</summary>
    public float Edge => _edge;

    protected override void LateUpdate()
    {
        if (_canvas is null || _camera is null) return;
        var width = _canvas.Rect.Width;
        var edge = width > 0f ? Math.Clamp(_menuWidth / width, 0f, 0.9f) : 0f;
        if (edge != _edge)
        {
            _edge = edge;
            if (_maximize is not null)
            {
                _maximize._titlebarMinimizedPos = _maximize._titlebarMinimizedPos with { X = edge };
                _maximize._camMinimizedRect = new ViewportRect(edge, 0f, 1f - edge, 1f);
            }
            if (_maximize is null || (!_maximize.FullScreen && !_maximize.IsAnimating))
            {
                _camera.Rect = new ViewportRect(edge, 0f, 1f - edge, 1f);
                setLeft(_titleBar, edge);
                setLeft(_viewerControls, edge);
            }
        }
        setLeft(_overlay, _camera.Rect.X);
    }

    private static void setLeft(RectTransform? rt, float x)
    {
        if (rt is not null && rt.AnchorMin.X != x) rt.AnchorMin = new Vector2(x, rt.AnchorMin.Y);
    }
}
