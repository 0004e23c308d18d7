using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Tweening;

namespace Korvo.Engine.UI;

/// <summary>
/// Tweens of the interface's values in one call: <c>group.FadeTo(0f, 0.3f).SetUpdate(true)</c>. Each runs on the
/// game's tween engine from the value the property has when the tween starts, on scaled time unless told
/// otherwise, and is registered with the object it moves, so <c>game.Tweens().Kill(target)</c> stops it and
/// it ends quietly when that object is destroyed. The properties are kept here for tweens built by hand
/// (<see cref="TweenEngine.FromTo{TTarget,T}"/>, sequences).
/// </summary>
public static class UITweens
{
    public static readonly TweenProperty<CanvasGroup, float> CanvasGroupAlpha =
        new(static g => g.Alpha, static (g, v) => g.Alpha = v);

    public static readonly TweenProperty<Graphic, Color> GraphicColor =
        new(static g => g.Color, static (g, v) => g.Color = v);

    /// <summary>The alpha of a graphic's own colour (not of the tint controls fade).</summary>
    public static readonly TweenProperty<Graphic, float> GraphicAlpha =
        new(static g => g.Color.A, static (g, v) => g.Color = g.Color with { A = v });

    public static readonly TweenProperty<RectTransform, Vector2> AnchoredPosition =
        new(static rt => rt.AnchoredPosition, static (rt, v) => rt.AnchoredPosition = v);

    public static readonly TweenProperty<RectTransform, float> AnchoredPositionY =
        new(static rt => rt.AnchoredPosition.Y, static (rt, v) => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v });

    public static readonly TweenProperty<RectTransform, Vector2> LocalScale =
        new(static rt => rt.LocalScale, static (rt, v) => rt.LocalScale = v);

    /// <summary>Fades the group's <see cref="CanvasGroup.Alpha"/> to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float seconds) =>
        group.Game.Tweens().To(group, CanvasGroupAlpha, alpha, seconds);

    public static Tween ColorTo(this Graphic graphic, Color color, float seconds) =>
        graphic.Game.Tweens().To(graphic, GraphicColor, color, seconds);

    /// <summary>Fades the alpha of the graphic's colour, leaving its red, green and blue as they are meanwhile.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float seconds) =>
        graphic.Game.Tweens().To(graphic, GraphicAlpha, alpha, seconds);

    public static Tween MoveTo(this RectTransform rt, Vector2 anchoredPosition, float seconds) =>
        rt.Game.Tweens().To(rt, AnchoredPosition, anchoredPosition, seconds);

    /// <summary>Moves the anchored position's y alone (x may change meanwhile).</summary>
    public static Tween MoveYTo(this RectTransform rt, float y, float seconds) =>
        rt.Game.Tweens().To(rt, AnchoredPositionY, y, seconds);

    public static Tween ScaleTo(this RectTransform rt, Vector2 scale, float seconds) =>
        rt.Game.Tweens().To(rt, LocalScale, scale, seconds);

    public static Tween ScaleTo(this RectTransform rt, float scale, float seconds) =>
        rt.ScaleTo(new Vector2(scale, scale), seconds);
}
