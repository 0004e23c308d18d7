using System.Numerics;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>How a canvas turns the window's pixels into interface units.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference area always fits: scale = the smaller of width / reference width and height / reference
    /// height, and the canvas grows past the reference size on the other axis. Nothing laid out for 1920 × 1080 is
    /// ever cut off, whatever the window's shape.
    /// </summary>
    Expand,

    /// <summary>The reference area always covers the window: the larger of the two ratios; the canvas is cut on one axis.</summary>
    Shrink,

    /// <summary>Between matching the width (0) and the height (1), blended on a logarithmic scale by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>A fixed <see cref="Canvas.ConstantScale"/> pixels per unit.</summary>
    ConstantScale,
}

/// <summary>
/// The root of a tree of interface objects, drawn over the 3D view. It sizes its own rectangle to the window in
/// interface units (the reference resolution, 1920 × 1080 unless changed, scaled by <see cref="ScaleMode"/>;
/// <see cref="CanvasScaleMode.Expand"/> by default) and follows the window when it is resized. Canvases are
/// drawn in ascending <see cref="SortOrder"/> (equal orders in the order they were switched on) and receive the
/// pointer in the opposite order. Switching the component off (<see cref="Component.Enabled"/>) hides its whole
/// tree and takes it out of the event system.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private CanvasScaleMode _scaleMode = CanvasScaleMode.Expand;
    private float _match = 0.5f;
    private float _constantScale = 1f;
    private bool _settingsChanged = true;
    private RectTransform? _rectTransform;

    /// <summary>Drawn above canvases of lower order, below those of higher order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (IsActiveAndEnabled) Game.UI.SortCanvases();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive.");
            if (_referenceResolution == value) return;
            _referenceResolution = value;
            settingsChanged();
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            if (_scaleMode == value) return;
            _scaleMode = value;
            settingsChanged();
        }
    }

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_match == value) return;
            _match = value;
            settingsChanged();
        }
    }

    /// <summary>For <see cref="CanvasScaleMode.ConstantScale"/>: pixels per interface unit.</summary>
    public float ConstantScale
    {
        get => _constantScale;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The scale must be positive.");
            if (_constantScale == value) return;
            _constantScale = value;
            settingsChanged();
        }
    }

    /// <summary>Window pixels per interface unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return field;
        }
        private set;
    } = 1f;

    /// <summary>The canvas's size in interface units.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return field;
        }
        private set;
    }

    public int PixelWidth { get; private set; } = -1;

    public int PixelHeight { get; private set; } = -1;

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddRectTransform();

    /// <summary>Changes when the size or scale changes.</summary>
    internal int Version { get; private set; }

    /// <summary>Order of switching on, to keep equal sort orders stable.</summary>
    internal long EnabledOrder { get; set; }

    /// <summary>Follows the window's current size; cheap when nothing changed.</summary>
    internal void Refresh()
    {
        if (AttachedObject is not { } obj) return;
        var ui = obj.Game.UI;
        var width = ui.ScreenWidth;
        var height = ui.ScreenHeight;
        if (!_settingsChanged && width == PixelWidth && height == PixelHeight) return;
        _settingsChanged = false;
        PixelWidth = width;
        PixelHeight = height;
        var scale = scaleFor(width, height);
        ScaleFactor = scale;
        Size = new Vector2(width / scale, height / scale);
        Version++;
        ui.GeometryChanged();
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        var rt = RectTransform;
        rt.OwnCanvas = this;
        rt.MarkGeometryDirty();
        _settingsChanged = true;
        Game.UI.Register(this);
    }

    protected internal override void OnDisable()
    {
        var rt = RectTransform;
        if (rt.OwnCanvas == this) rt.OwnCanvas = null;
        rt.MarkGeometryDirty();
        Game.UI.Unregister(this);
    }

    private float scaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        var wr = width / _referenceResolution.X;
        var hr = height / _referenceResolution.Y;
        return _scaleMode switch
        {
            CanvasScaleMode.Shrink => MathF.Max(wr, hr),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(wr), MathF.Log2(hr), _match)),
            CanvasScaleMode.ConstantScale => _constantScale,
            _ => MathF.Min(wr, hr),
        };
    }

    private void settingsChanged()
    {
        _settingsChanged = true;
        if (AttachedObject is { } obj) obj.Game.UI.GeometryChanged();
    }
}
