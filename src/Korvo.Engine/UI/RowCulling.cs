using System.Drawing;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// On the parent of a long column of rows inside a mask (a scroll list's content): rows outside the mask
/// are not even visited when drawing or finding what the pointer is over, so a frame costs the same for
/// a hundred rows as for thousands. The rows' places are read again only after the layout changed; rows
/// that do not run top to bottom in child order are all visited, as without this component.
/// </summary>
public sealed class RowCulling : Component
{
    private RectTransform[] _rows = new RectTransform[16];
    private float[] _tops = new float[16];
    private float[] _bottoms = new float[16];
    private int _count;
    private int _generation = -1;
    private float _margin;
    private bool _ordered;

    /// <summary>Rows visited in the last frame drawn (for tests and benchmarks).</summary>
    public int RowsVisited { get; internal set; }

    internal int Count => _count;

    internal RectTransform Row(int index) => _rows[index];

    /// <summary>
    /// The rows that may show within <paramref name="top"/> to <paramref name="bottom"/> (screen units), as a
    /// range of <see cref="Row"/> indices; everything when the rows are not in order.
    /// </summary>
    internal (int First, int End) Range(UISystem ui, RectTransform content, float top, float bottom)
    {
        if (_generation != ui.LayoutGeneration) refresh(ui, content);
        if (!_ordered) return (0, _count);
        // Places are kept relative to the content, so scrolling (moving the content) needs no refresh.
        var origin = content.CachedScreenRect.Y;
        top -= origin + _margin;
        bottom -= origin - _margin;
        var lo = 0;
        var hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_bottoms[mid] < top) lo = mid + 1;
            else hi = mid;
        }
        var end = lo;
        while (end < _count && _tops[end] <= bottom) end++;
        return (lo, end);
    }

    private void refresh(UISystem ui, RectTransform content)
    {
        _generation = ui.LayoutGeneration;
        content.EnsureGeometryFromParent();
        var origin = content.CachedScreenRect.Y;
        var children = content.SceneObject.Children;
        _count = 0;
        _margin = 0f;
        _ordered = true;
        var lastTop = float.NegativeInfinity;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.Attachment is not RectTransform rt || rt.OwnCanvas is not null) continue;
            rt.EnsureGeometryFromParent();
            var rect = rt.CachedScreenRect;
            if (_count == _rows.Length)
            {
                Array.Resize(ref _rows, _count * 2);
                Array.Resize(ref _tops, _count * 2);
                Array.Resize(ref _bottoms, _count * 2);
            }
            _rows[_count] = rt;
            _tops[_count] = rect.Top - origin;
            _bottoms[_count] = rect.Bottom - origin;
            if (rect.Top < lastTop || _count > 0 && rect.Bottom < _bottoms[_count - 1] + origin) _ordered = false;
            lastTop = rect.Top;
            // A row's text or shadow may overhang it by about its own size.
            _margin = MathF.Max(_margin, rect.Height);
            _count++;
        }
        Array.Clear(_rows, _count, _rows.Length - _count);
    }

    protected internal override void OnEnable() => _generation = -1;
}
