/*
 * Answers the size questions of layout groups and size fitters by scanning an object's components
 * afresh on each call; no result is cached. The methods that take an axis (0 for width, anything
 * else for height) lead through the named ones to a single private scan that picks the winning
 * value. It reads what the elements hold at that moment, so their calculation step for the axis
 * must have run first. The ignore test stands apart: a group uses it while collecting its
 * children.
 */
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>Reads the sizes the layout elements of an object ask for (see <see cref="ILayoutElement"/>).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => property(rt, Property.MinWidth);

    /// <summary>
    /// Minimum and preferred width are resolved in separate scans and may come from different
    /// components: a minimum of 80 with a preferred width of 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) =>
        MathF.Max(property(rt, Property.MinWidth), property(rt, Property.PreferredWidth));

    public static float GetFlexibleWidth(RectTransform rt) => property(rt, Property.FlexibleWidth);

    public static float GetMinHeight(RectTransform rt) => property(rt, Property.MinHeight);

    public static float GetPreferredHeight(RectTransform rt) =>
        MathF.Max(property(rt, Property.MinHeight), property(rt, Property.PreferredHeight));

    public static float GetFlexibleHeight(RectTransform rt) => property(rt, Property.FlexibleHeight);

    /// <summary>True when a component of the object asks to be left out of its parent's layout.</summary>
    public static bool IgnoresLayout(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled ignorer does not count; one enabled ignorer is enough.
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    private enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    private static float property(RectTransform rt, Property property)
    {
        var components = rt.SceneObject.Components;
        // Stays 0 when no enabled element has an opinion, so callers never get a negative size.
        var best = 0f;
        var bestPriority = int.MinValue;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].IsActiveAndEnabled) continue;
            var value = property switch
            {
                Property.MinWidth => element.MinWidth,
                Property.PreferredWidth => element.PreferredWidth,
                Property.FlexibleWidth => element.FlexibleWidth,
                Property.MinHeight => element.MinHeight,
                Property.PreferredHeight => element.PreferredHeight,
                _ => element.FlexibleHeight,
            };
            // The negated test skips NaN as well as negative values; 0 counts as an opinion.
            if (!(value >= 0f)) continue;
            var priority = element.LayoutPriority;
            // Priority beats size: 30 at priority 1 wins over 100 at priority 0, in either
            // component order.
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }
}
