using System.Drawing;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI.Caching;

/// <summary>
/// Draws the still parts of the interface from pictures (<see cref="IRenderLayers"/>). The interface still makes
/// all its drawing calls every frame, into a <see cref="DrawList"/> per part; a part whose calls are the same as the
/// last frame's, every parameter compared, is shown from its picture (made once it has been still for a few frames),
/// and a part that changed is drawn directly in that very frame. A part is a subtree of the interface, in drawing
/// order; one that keeps changing is split into its own graphics and its children, so what moves (a slider's handle,
/// a frame counter) is drawn directly and what is around it stays cached; a split subtree that has been still for a
/// while becomes one part again when its pieces lie close together. Pictures are as large as their part's pixels and
/// freed when the part goes away or keeps changing; all of them are dropped when the renderer's epoch (size, full
/// screen, density, atlases, context) or the quality level changes.
/// </summary>
public sealed class InterfaceCache
{
    /// <summary>Still frames before a part is drawn into a picture: a part that changes again soon is not worth one.</summary>
    internal const int CACHE_AFTER = 3;

    /// <summary>Frames in a row a part changed before its children are followed one by one.</summary>
    internal const int SPLIT_AFTER = 2;

    /// <summary>Still frames of a split subtree before it is one part again (when its pieces lie close together).</summary>
    internal const int MERGE_AFTER = 90;

    /// <summary>Frames in a row a part changed before its picture is freed.</summary>
    internal const int RELEASE_AFTER = 30;

    /// <summary>
    /// A part of this many calls gets a picture. One large translucent panel blended as one textured quad cost the
    /// rasteriser less than its rounded shape (measured in the viewer); a part of one call larger than a quarter of the
    /// window gets none, though: a backdrop would hold a full-window picture for nothing.
    /// </summary>
    internal const int MIN_SHAPES = 1;

    // Room for the objects of a large interface at once, so that a subtree split or joined again later (its objects
    // then followed or let go) grows no collection in a frame that should allocate nothing.
    private const int ROOM = 1024;

    /// <summary>Objects made ahead at the first frame drawn through the cache, for the parts a split brings later.</summary>
    private const int SPARE_NODES = 256;

    private readonly Dictionary<RectTransform, CachedNode> _nodes = new(ROOM);
    private readonly List<CachedNode> _visited = new(ROOM);
    private readonly Stack<CachedNode> _pool = new(ROOM);
    private readonly DrawRecorder _recorder = new();
    // Made at the first frame drawn through the cache: a game without pictures (headless) never needs them.
    private DrawArena _arena = null!;
    private DrawArena _lastArena = null!;
    private IRenderer? _target;
    private IRenderLayers? _layers;
    private long _epoch = -1;
    private int _quality = -1;
    private bool _epochChanged;
    private int _frame;

    internal InterfaceCache() { }

    /// <summary>On by default; off, the interface is drawn directly as before and every picture is freed.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Most bytes the pictures may hold together; a part that would pass it is drawn directly.</summary>
    public long MaxPictureBytes { get; set; } = 24L << 20;

    /// <summary>Bytes the pictures hold on the graphics card now.</summary>
    public long PictureBytes { get; private set; }

    /// <summary>Pictures kept now.</summary>
    public int Pictures { get; private set; }

    /// <summary>Parts shown from their pictures in the last frame.</summary>
    public int PartsFromPictures { get; private set; }

    /// <summary>Parts drawn directly in the last frame.</summary>
    public int PartsDrawn { get; private set; }

    /// <summary>Pictures drawn (made or made again) since the start.</summary>
    public long PicturesMade { get; private set; }

    /// <summary>Parts followed in the last frame.</summary>
    public int Parts => _visited.Count;

    internal DrawRecorder Recorder => _recorder;

    /// <summary>Starts recording a part of this frame.</summary>
    internal DrawRecorder Record(CachedPart part, bool hasClip, RectangleF clip)
    {
        _recorder.Begin(part.Current, _arena, hasClip, clip);
        return _recorder;
    }

    /// <summary>Frees every picture; the parts are drawn directly until they have been still again.</summary>
    public void Invalidate()
    {
        foreach (var node in _nodes.Values)
        {
            release(node.Whole);
            release(node.Own);
            node.Whole.Reset();
            node.Own.Reset();
        }
    }

    /// <summary>Starts a frame on <paramref name="renderer"/>; false when the interface is to be drawn directly.</summary>
    internal bool BeginFrame(IRenderer renderer, int qualityLevel)
    {
        var layers = Enabled ? renderer as IRenderLayers : null;
        if (layers is null || !layers.LayersAvailable)
        {
            if (_nodes.Count > 0) clear();
            return false;
        }
        if (_arena is null)
        {
            _arena = new DrawArena();
            _lastArena = new DrawArena();
            for (var i = 0; i < SPARE_NODES; i++) _pool.Push(new CachedNode());
        }
        if (!ReferenceEquals(renderer, _target))
        {
            clear();
            _target = renderer;
            _layers = layers;
            _recorder.Attach(renderer, layers);
        }
        var epoch = layers.LayerEpoch;
        _epochChanged = epoch != _epoch || qualityLevel != _quality;
        if (_epochChanged)
        {
            _epoch = epoch;
            _quality = qualityLevel;
            Invalidate();
        }
        _frame++;
        (_arena, _lastArena) = (_lastArena, _arena);
        _arena.Clear();
        _visited.Clear();
        PartsFromPictures = 0;
        PartsDrawn = 0;
        return true;
    }

    /// <summary>Ends the frame: objects not drawn in it are forgotten and their pictures freed.</summary>
    internal void EndFrame()
    {
        if (_nodes.Count == _visited.Count) return;
        foreach (var node in _nodes.Values)
        {
            if (node.VisitedFrame == _frame) continue;
            _visited.Add(node);
        }
        // The unvisited ones were appended after this frame's: free them.
        for (var i = _visited.Count - 1; i >= 0 && _visited[i].VisitedFrame != _frame; i--)
        {
            var node = _visited[i];
            _nodes.Remove(node.Node!);
            release(node.Whole);
            release(node.Own);
            node.Node = null;
            node.Split = false;
            _pool.Push(node);
            _visited.RemoveAt(i);
        }
    }

    internal CachedNode Visit(RectTransform rt)
    {
        if (!_nodes.TryGetValue(rt, out var node))
        {
            node = _pool.Count > 0 ? _pool.Pop() : new CachedNode();
            node.Node = rt;
            node.Split = false;
            node.SplitStillFrames = 0;
            node.Whole.Reset();
            node.Own.Reset();
            _nodes.Add(rt, node);
        }
        node.VisitedFrame = _frame;
        _visited.Add(node);
        return node;
    }

    /// <summary>Shows a whole subtree recorded in <see cref="CachedNode.Whole"/>; true when it changed.</summary>
    internal bool FinishWhole(CachedNode node, bool hasChildren, out Rectangle bounds)
    {
        var part = node.Whole;
        var changed = part.Compare(_epochChanged);
        var list = part.Previous;
        bounds = list.Bounds;
        // Pieces far apart (buttons at both ends of a bar) are better pictures of their own: one picture of them all
        // would be mostly empty and cost the rasteriser its whole area.
        var sparse = !changed && part.StillFrames == CACHE_AFTER && worth(list)
            && (long)bounds.Width * bounds.Height > 2L * (long)list.Coverage;
        if (!sparse || !hasChildren) present(part);
        else
        {
            list.Replay(_target!);
            PartsDrawn++;
        }
        if (hasChildren && (sparse || (changed && part.ChangedFrames >= SPLIT_AFTER)))
        {
            release(part);
            part.Reset();
            node.Own.Reset();
            node.Split = true;
            node.SplitStillFrames = 0;
        }
        return changed;
    }

    /// <summary>Shows the own graphics of a split object, recorded in <see cref="CachedNode.Own"/>; true when they changed.</summary>
    internal bool FinishOwn(CachedNode node, out Rectangle bounds)
    {
        var part = node.Own;
        var changed = part.Compare(_epochChanged);
        bounds = part.Previous.Bounds;
        present(part);
        return changed;
    }

    /// <summary>
    /// After a split object's children: joins the subtree into one part again once it has been still long enough,
    /// unless its pieces lie far apart (one picture of them all would hold mostly nothing).
    /// </summary>
    internal void FinishSplit(CachedNode node, bool changed, Rectangle union, long area)
    {
        if (changed)
        {
            node.SplitStillFrames = 0;
            return;
        }
        if (++node.SplitStillFrames < MERGE_AFTER) return;
        node.SplitStillFrames = 0;
        if ((long)union.Width * union.Height > area * 3 / 2) return;
        release(node.Own);
        node.Own.Reset();
        node.Whole.Reset();
        node.Split = false;
    }

    private void present(CachedPart part)
    {
        var list = part.Previous;
        if (list.Count <= 0) return;
        var target = _target!;
        var layers = _layers!;
        if (part.PictureValid)
        {
            layers.DrawLayer(part.Picture, part.PictureBounds.X, part.PictureBounds.Y);
            PartsFromPictures++;
            return;
        }
        var bounds = list.Bounds;
        if (part.StillFrames >= CACHE_AFTER && worth(list) && picture(part, bounds))
        {
            layers.BeginLayer(part.Picture, bounds.X, bounds.Y);
            list.Replay(target);
            layers.EndLayer();
            part.PictureBounds = bounds;
            part.PictureValid = true;
            PicturesMade++;
            layers.DrawLayer(part.Picture, bounds.X, bounds.Y);
            PartsFromPictures++;
            return;
        }
        list.Replay(target);
        PartsDrawn++;
        if (part.ChangedFrames >= RELEASE_AFTER) release(part);
    }

    private bool worth(DrawList list)
    {
        var bounds = list.Bounds;
        if (list.Shapes < MIN_SHAPES || bounds.IsEmpty) return false;
        return list.Shapes > 1 || 4L * bounds.Width * bounds.Height <= (long)_target!.Width * _target.Height;
    }

    /// <summary>A picture of the bounds' size for the part: its own when it fits, else a new one within the budget.</summary>
    private bool picture(CachedPart part, Rectangle bounds)
    {
        if (part.Picture.IsValid && part.Picture.Width == bounds.Width && part.Picture.Height == bounds.Height) return true;
        release(part);
        var bytes = 4L * bounds.Width * bounds.Height;
        if (PictureBytes + bytes > MaxPictureBytes) return false;
        var layer = _layers!.CreateLayer(bounds.Width, bounds.Height);
        if (!layer.IsValid) return false;
        part.Picture = layer;
        PictureBytes += layer.Bytes;
        Pictures++;
        return true;
    }

    private void release(CachedPart part)
    {
        part.PictureValid = false;
        if (!part.Picture.IsValid) return;
        _layers?.DeleteLayer(part.Picture);
        PictureBytes -= part.Picture.Bytes;
        Pictures--;
        part.Picture = default;
    }

    private void clear()
    {
        foreach (var node in _nodes.Values)
        {
            release(node.Whole);
            release(node.Own);
            node.Node = null;
            _pool.Push(node);
        }
        _nodes.Clear();
        _visited.Clear();
        _target = null;
        _layers = null;
        _epoch = -1;
    }
}
