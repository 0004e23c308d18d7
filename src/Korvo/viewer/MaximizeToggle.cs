using System.Collections;
using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using TarselAnalytics;

namespace Korvo.Viewer;

/// <summary>
/// The full-screen toggle of the move view: it slides the menu panel out (or back), moves the title bar's
/// lower anchor and with it the left edge of the 3D view and of the bottom controls, over 0.3 s.
/// </summary>
public sealed class MaximizeToggle : Component
{
    private const float ANIMATION_TIME = 0.3f;

    public RectTransform? _menuPanel;
    public RectTransform? _titleBar;
    public RectTransform? _leftRotationButton;
    public RectTransform? _bottomControls;
    public SceneObject? _minimizeIcon;
    public SceneObject? _maximizeIcon;
    public SceneObject? _background;

    /// <summary>The camera of the move view (the main camera).</summary>
    public Camera? _camera;

    public Vector2 _menupanelMaximizedPos = new(-645f, 0f);
    public Vector2 _menupanelMinimizedPos = Vector2.Zero;
    public Vector2 _titlebarMaximizedPos = new(0f, 1f);
    public Vector2 _titlebarMinimizedPos = new(0.33f, 1f);

    /// <summary>Viewports of the two views; they drive the view's edge only where there is no title bar to follow.</summary>
    public ViewportRect _camMaximizedRect = new(0f, 0f, 1f, 1f);
    public ViewportRect _camMinimizedRect = new(0.33f, 0f, 1f, 1f);

    private Toggle? _toggle;
    private bool _fullScreen;
    private float _deltaMenuPanel;
    private float _deltaTitleBar;
    private Routine? _animation;
    private Action<bool>? _onToggleChanged;
    private IAnalyticsService _analytics = new DummyAnalyticsService();

    public void Construct(IAnalyticsService analytics) => _analytics = analytics;

    /// <summary>True in full screen; changes only when an animation has ended.</summary>
    public bool FullScreen => _fullScreen;

    /// <summary>True while the view is changing.</summary>
    public bool IsAnimating => _animation is { IsRunning: true };

    /// <summary>Runs the animation to full screen or back and shows the matching state on the toggle without acting on it.</summary>
    public void GoFullScreen(bool maximize, bool logToAnalytics)
    {
        if (logToAnalytics) _analytics.LogFullScreenToggled(maximize);
        run(maximize);
        _toggle?.SetIsOnWithoutNotify(maximize);
    }

    /// <summary>Shows or hides the toggle's look.</summary>
    public void Visibility(bool show) => _background?.SetActive(show);

    protected override void OnEnable()
    {
        _toggle = GetComponent<Toggle>();
        _onToggleChanged ??= toggleChanged;
        _toggle?.OnValueChanged.AddListener(_onToggleChanged);
    }

    protected override void OnDisable()
    {
        if (_onToggleChanged is not null) _toggle?.OnValueChanged.RemoveListener(_onToggleChanged);
    }

    private void toggleChanged(bool goFullscreen)
    {
        _analytics.LogFullScreenToggled(goFullscreen);
        run(goFullscreen);
    }

    private void run(bool goFullScreen)
    {
        // A new change starts from wherever the last one left the parts.
        StopRoutine(_animation);
        _animation = StartRoutine(animate(goFullScreen));
    }

    private IEnumerator animate(bool goFullScreen)
    {
        var elapsed = 0f;
        var menuTarget = goFullScreen ? _menupanelMaximizedPos : _menupanelMinimizedPos;
        var titleTarget = goFullScreen ? _titlebarMaximizedPos : _titlebarMinimizedPos;
        if (_titleBar is null) titleTarget.X = goFullScreen ? _camMaximizedRect.X : _camMinimizedRect.X;
        var anchor = _titleBar?.AnchorMin ?? new Vector2(_camera?.Rect.X ?? 0f, titleTarget.Y);
        _deltaMenuPanel = _menuPanel is null ? 0f : MathF.Abs(_menuPanel.AnchoredPosition.X - menuTarget.X);
        _deltaTitleBar = MathF.Abs(anchor.X - titleTarget.X);

        while (elapsed < ANIMATION_TIME)
        {
            elapsed += Time.SmoothDeltaTime;
            if (_menuPanel is not null)
            {
                _menuPanel.AnchoredPosition = moveTowards(_menuPanel.AnchoredPosition, menuTarget, _deltaMenuPanel * elapsed);
                if (_leftRotationButton is not null)
                    _leftRotationButton.AnchoredPosition = new Vector2(_menuPanel.AnchoredPosition.X, _leftRotationButton.AnchoredPosition.Y);
            }
            anchor = moveTowards(anchor, titleTarget, _deltaTitleBar * elapsed);
            if (_titleBar is not null) _titleBar.AnchorMin = anchor;
            if (_camera is not null) _camera.Rect = withLeft(_camera.Rect, anchor.X);
            if (_bottomControls is not null) _bottomControls.AnchorMin = new Vector2(anchor.X, _bottomControls.AnchorMin.Y);
            yield return null;
        }
        // Each frame moves by its share of the way; at a low frame rate the shares add up to less than the
        // whole, so the parts are put at their places when the time is up.
        if (_menuPanel is not null)
        {
            _menuPanel.AnchoredPosition = menuTarget;
            if (_leftRotationButton is not null)
                _leftRotationButton.AnchoredPosition = new Vector2(menuTarget.X, _leftRotationButton.AnchoredPosition.Y);
        }
        if (_titleBar is not null) _titleBar.AnchorMin = titleTarget;
        if (_camera is not null) _camera.Rect = withLeft(_camera.Rect, titleTarget.X);
        if (_bottomControls is not null) _bottomControls.AnchorMin = new Vector2(titleTarget.X, _bottomControls.AnchorMin.Y);

        _maximizeIcon?.SetActive(!goFullScreen);
        _minimizeIcon?.SetActive(goFullScreen);
        _fullScreen = goFullScreen;
        _animation = null;
    }

    /// <summary>The viewport with its left edge at <paramref name="x"/> and its other edges where they were.</summary>
    private static ViewportRect withLeft(ViewportRect rect, float x) => rect with { X = x, Width = rect.X + rect.Width - x };

    private static Vector2 moveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }
}
