using System.Numerics;

namespace Korvo.Engine.UI.Presets;

/// <summary>
/// A vertical list that scrolls: a column of rows (a vertical layout sized to its rows) hanging from the top of a
/// clipped viewport, moved by a vertical scroll view on the list's own object. Rows are added under
/// <see cref="Content"/>; the caller gives the view and the viewport their look and sets the scroll view's
/// other options (movement type, a scrollbar). Rows outside the viewport are skipped when drawing and pointing.
/// </summary>
public sealed record VerticalScrollList(ScrollRect Scroll, RectTransform Viewport, RectTransform Content, VerticalLayoutGroup Column)
{
    /// <param name="view">The object that takes the drags and carries the scroll view.</param>
    /// <param name="viewport">The clipped window onto the rows: the view itself or an object inside it.</param>
    /// <param name="contentName">The name of the rows' parent.</param>
    /// <param name="spacing">Units between rows.</param>
    /// <param name="padding">Space round the rows inside the column.</param>
    public static VerticalScrollList Create(RectTransform view, RectTransform viewport, string contentName = "Content",
        float spacing = 0f, Padding padding = default)
    {
        if (viewport.SceneObject.GetComponent<RectMask>() is null) viewport.Add<RectMask>();
        var content = viewport.CreateChild(contentName);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = content.Add<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = padding;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Rows scrolled out of the viewport cost nothing per frame.
        content.Add<RowCulling>();

        var scroll = view.Add<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        return new VerticalScrollList(scroll, viewport, content, column);
    }
}
