using System.Drawing;

namespace Korvo.Engine.Rendering;

/// <summary>
/// The clip rectangles in force, innermost last. A plain array rather than a list of rectangles: the list's code
/// for a struct is compiled at the start of every run, before the first frame is drawn.
/// </summary>
public sealed class ClipStack
{
    private RectangleF[] _items = new RectangleF[8];

    public int Count { get; private set; }

    /// <summary>The innermost clip; only while <see cref="Count"/> is above 0.</summary>
    public RectangleF Top => _items[Count - 1];

    public void Push(RectangleF rect)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = rect;
    }

    public void Pop()
    {
        if (Count > 0) Count--;
    }

    public void Clear() => Count = 0;
}
