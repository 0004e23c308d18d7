using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Color = Korvo.Engine.Rendering.Color;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// Something drawn in an interface object's rectangle: the base of <see cref="Image"/> and <see cref="Label"/>, and
/// of any graphic of one's own (override <see cref="OnDraw"/>). Graphics are drawn in the order of the tree, a
/// parent before its children, and a graphic with <see cref="RaycastTarget"/> catches the pointer over its
/// rectangle (refine that with <see cref="IsRaycastHit"/>).
/// <para>
/// The colour drawn is <see cref="Color"/> times the tint that controls' colour transitions fade towards
/// (<see cref="CrossFadeColor"/>, in real time) times the opacity of the canvas groups above. Every enabled
/// <see cref="Shadow"/> on the object is drawn first, offset.
/// </para>
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeElapsed;
    private float _fadeDuration;
    private RectTransform? _rectTransform;

    internal bool Fading;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer stops at this graphic (and reaches its object's handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether the pointer stops here now: <see cref="RaycastTarget"/> unless a graphic decides otherwise.</summary>
    protected internal virtual bool CatchesPointer => RaycastTarget;

    /// <summary>The transition tint multiplied into <see cref="Color"/> (white when no control tints this graphic).</summary>
    public Color TintColor => _tint;

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddRectTransform();

    /// <summary>
    /// Fades the tint towards <paramref name="target"/> over <paramref name="duration"/> real seconds (0: at once);
    /// with <paramref name="useAlpha"/> or <paramref name="useRgb"/> false that part of the tint stays as it is.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool useAlpha = true, bool useRgb = true)
    {
        if (!useRgb) target = target with { R = _tint.R, G = _tint.G, B = _tint.B };
        if (!useAlpha) target = target with { A = _tint.A };
        if (!(duration > 0f) || AttachedObject is null)
        {
            _tint = target;
            Fading = false;
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        if (!Fading)
        {
            Fading = true;
            Game.UI.AddFade(this);
        }
    }

    /// <summary>Fades the tint's alpha alone.</summary>
    public void CrossFadeAlpha(float alpha, float duration) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, useAlpha: true, useRgb: false);

    /// <summary>Whether a point (window pixels) inside the rectangle counts as a hit; all of the rectangle by default.</summary>
    public virtual bool IsRaycastHit(Vector2 screenPoint) => true;

    /// <summary>Draws the graphic; called in the drawing phase with the rectangle and colour worked out.</summary>
    protected internal abstract void OnDraw(in GraphicDrawArgs args);

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Advances a running fade; false once it has ended.</summary>
    internal bool TickFade(float realDelta)
    {
        if (!Fading) return false;
        _fadeElapsed += realDelta;
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t < 1f) return true;
        Fading = false;
        return false;
    }

    /// <summary>Draws with the geometry the drawing walk brought up to date.</summary>
    internal void Draw(IRenderer renderer, float groupAlpha)
    {
        var rt = RectTransform;
        var canvas = rt.CachedCanvas;
        if (canvas is null) return;
        var rect = rt.CachedScreenRect;
        var ws = rt.CachedWorldScale;
        var scale = new Vector2(MathF.Abs(ws.X), MathF.Abs(ws.Y)) * canvas.ScaleFactor;
        var color = ColorMath.Multiply(_color, _tint);
        color = ColorMath.ScaleAlpha(color, groupAlpha);

        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Shadow { IsActiveAndEnabled: true } shadow) continue;
            var shadowColor = ColorMath.ScaleAlpha(shadow.EffectColor, shadow.UseGraphicAlpha ? color.A : groupAlpha);
            if (shadowColor.A <= 0f) continue;
            var offset = new Vector2(shadow.EffectDistance.X * scale.X, -shadow.EffectDistance.Y * scale.Y);
            var shadowRect = new RectangleF(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
            OnDraw(new GraphicDrawArgs(renderer, shadowRect, shadowColor, scale, isShadow: true));
        }
        if (color.A <= 0f) return;
        OnDraw(new GraphicDrawArgs(renderer, rect, color, scale, isShadow: false));
    }
}
