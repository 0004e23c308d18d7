using System.Drawing;
using System.Numerics;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI.Caching;
using Color = Korvo.Engine.Rendering.Color;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// The user-interface toolkit of one engine (<see cref="Game.UI"/>). It keeps the enabled canvases in drawing
/// order and plugs four steps into the frame: pointer events (<see cref="EventSystem"/>) before the per-frame
/// steps, controls' colour fades with the tweens, layout, and drawing in the interface phase.
/// <para>
/// Layout runs only when something changed: a layout element, a group's settings, a label's text, the children
/// of a group, or the size of an object that a layout reads. Changes mark the outermost group they concern;
/// the layout step then computes sizes children first and sets rectangles parents first, widths before heights.
/// Drawing and hit-testing walk the trees in order (parent before children, children in order) and reuse every
/// computed rectangle, so an unchanged interface costs one walk and allocates nothing.
/// </para>
/// </summary>
public sealed class UISystem
{
    private const int MAX_LAYOUT_PASSES = 8;

    private readonly Game _game;
    private readonly List<Canvas> _canvases = new();
    private readonly List<RectTransform> _pending = new();
    private readonly List<RectTransform> _rebuilding = new();
    private readonly List<Graphic> _fades = new();
    private readonly List<Selectable> _selectables = new();
    private bool _geometryDirty = true;
    private bool _silentSizes;
    private long _enableCounter;

    internal UISystem(Game game)
    {
        _game = game;
        Events = new EventSystem(game, this);
        refreshScreen();
        game.AddStep(FramePhase.Events, new Step(this, FramePhase.Events));
        game.AddStep(FramePhase.Tweens, new Step(this, FramePhase.Tweens));
        game.AddStep(FramePhase.Layout, new Step(this, FramePhase.Layout));
        game.AddStep(FramePhase.DrawUI, new Step(this, FramePhase.DrawUI));
    }

    public EventSystem Events { get; }

    /// <summary>The pictures the still parts of the interface are drawn from (<see cref="InterfaceCache"/>).</summary>
    public InterfaceCache Cache { get; } = new();

    /// <summary>The enabled canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The window's size as the toolkit last read it (at each step of the frame).</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>True while a layout waits for the layout step.</summary>
    public bool LayoutPending => _pending.Count > 0;

    /// <summary>Runs the pending layout now, for code that must read laid-out sizes within the same frame.</summary>
    public void ForceLayout()
    {
        refreshScreen();
        runLayout();
    }

    /// <summary>The topmost raycast target under a window pixel: highest sort order first, then last drawn.</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult result)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            var root = canvas.RectTransform;
            root.EnsureGeometry();
            if (raycastNode(root, screenPoint, blocks: true, out var graphic))
            {
                result = new RaycastResult(graphic!, canvas, screenPoint);
                return true;
            }
        }
        result = default;
        return false;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnabledOrder = ++_enableCounter;
        _canvases.Add(canvas);
        SortCanvases();
        GeometryChanged();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void SortCanvases()
    {
        // Insertion sort: a handful of canvases, nearly always in order already, and no allocation.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && comesAfter(_canvases[j], c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }

        static bool comesAfter(Canvas a, Canvas b) =>
            a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.EnabledOrder > b.EnabledOrder);
    }

    internal void GeometryChanged() => _geometryDirty = true;

    internal void HierarchyChanged() => _geometryDirty = true;

    /// <summary>
    /// Queues the layout that <paramref name="rt"/> belongs to: the outermost of the groups it sits in, or its own
    /// controllers. Without any (and without <paramref name="force"/>) there is nothing to lay out.
    /// </summary>
    internal void MarkLayoutForRebuild(RectTransform? rt, bool force = false)
    {
        if (rt is null || !rt.IsAlive) return;
        var root = rt;
        while (root.Parent is { GroupCount: > 0 } parent) root = parent;
        if (root == rt && rt.ControllerCount == 0 && !force) return;
        _geometryDirty = true;
        if (root.LayoutPending) return;
        root.LayoutPending = true;
        _pending.Add(root);
    }

    /// <summary>An object's size changed; a layout that reads it must run again (unless a layout made the change).</summary>
    internal void RectSizeChanged(RectTransform rt, Vector2 size)
    {
        if (rt.LayoutSize == size) return;
        rt.LayoutSize = size;
        if (_silentSizes) return;
        if (rt.ControllerCount > 0) MarkLayoutForRebuild(rt);
        if (rt.Parent is { ControllerCount: > 0 } parent) MarkLayoutForRebuild(parent);
    }

    internal void AddFade(Graphic graphic) => _fades.Add(graphic);

    /// <summary>Canvas groups or the tree changed: the controls below show whether they can still be used.</summary>
    internal void InteractabilityChanged(SceneObject obj)
    {
        obj.GetComponentsInChildren(_selectables, includeInactive: false);
        for (var i = 0; i < _selectables.Count; i++) _selectables[i].RefreshState(instant: false);
        _selectables.Clear();
    }

    private void refreshScreen()
    {
        var renderer = _game.Renderer;
        ScreenWidth = renderer.Width;
        ScreenHeight = renderer.Height;
    }

    private void tickFades()
    {
        var delta = _game.Time.UnscaledDeltaTime;
        for (var i = _fades.Count - 1; i >= 0; i--)
        {
            var graphic = _fades[i];
            if (graphic.IsAlive && graphic.TickFade(delta)) continue;
            graphic.Fading = false;
            _fades[i] = _fades[^1];
            _fades.RemoveAt(_fades.Count - 1);
        }
    }

    /// <summary>Counts the layout passes that changed something; what caches places (row culling) compares it.</summary>
    internal int LayoutGeneration { get; private set; }

    private void runLayout()
    {
        for (var i = 0; i < _canvases.Count; i++) _canvases[i].Refresh();
        if (!_geometryDirty && _pending.Count == 0) return;
        LayoutGeneration++;
        for (var pass = 0; pass < MAX_LAYOUT_PASSES; pass++)
        {
            // Bring every rectangle up to date; changes of size that a layout reads queue it.
            for (var i = 0; i < _canvases.Count; i++) updateGeometry(_canvases[i].RectTransform);
            if (_pending.Count == 0) break;
            rebuildPending();
        }
        _geometryDirty = false;
    }

    private static void updateGeometry(RectTransform rt)
    {
        rt.EnsureGeometryFromParent();
        var children = rt.SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.Attachment is not RectTransform c || c.OwnCanvas is not null) continue;
            updateGeometry(c);
        }
    }

    private void rebuildPending()
    {
        _rebuilding.AddRange(_pending);
        _pending.Clear();
        for (var i = 0; i < _rebuilding.Count; i++) _rebuilding[i].LayoutPending = false;
        sortByDepth(_rebuilding);
        _silentSizes = true;
        try
        {
            for (var i = 0; i < _rebuilding.Count; i++)
            {
                var root = _rebuilding[i];
                if (!root.IsAlive || !root.SceneObject.ActiveInHierarchy) continue;
                try { LayoutRebuilder.Rebuild(root); }
                catch (Exception e) { _game.ReportException(e, root); }
            }
        }
        finally
        {
            _silentSizes = false;
            _rebuilding.Clear();
        }
    }

    private static void sortByDepth(List<RectTransform> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var depth = depthOf(item);
            var j = i - 1;
            while (j >= 0 && depthOf(list[j]) > depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }

        static int depthOf(RectTransform rt)
        {
            var d = 0;
            for (var o = rt.SceneObject.Parent; o is not null; o = o.Parent) d++;
            return d;
        }
    }

    private void draw()
    {
        var renderer = _game.Renderer;
        if (Cache.BeginFrame(renderer, _game.Quality.Level))
        {
            for (var i = 0; i < _canvases.Count; i++)
            {
                var root = _canvases[i].RectTransform;
                if (!root.SceneObject.ActiveInHierarchy) continue;
                drawPart(root, 1f, hasClip: false, default, out _, out _);
            }
            Cache.EndFrame();
            return;
        }
        for (var i = 0; i < _canvases.Count; i++)
        {
            var root = _canvases[i].RectTransform;
            if (!root.SceneObject.ActiveInHierarchy) continue;
            drawNode(renderer, root, 1f, hasClip: false, default);
        }
    }

    /// <summary>
    /// Draws a subtree through the cache: as one part, or, once the cache split it, its own graphics as one part and
    /// each child as a subtree of its own. True when something in it changed; <paramref name="union"/> and
    /// <paramref name="area"/> are the pixels its parts cover (their bounding box, and the sum of their areas).
    /// </summary>
    private bool drawPart(RectTransform rt, float alpha, bool hasClip, RectangleF clip, out Rectangle union, out long area)
    {
        var cache = Cache;
        var node = cache.Visit(rt);
        var obj = rt.SceneObject;
        if (!node.Split)
        {
            var recorder = cache.Record(node.Whole, hasClip, clip);
            drawNode(recorder, rt, alpha, hasClip, clip);
            recorder.End();
            var whole = cache.FinishWhole(node, obj.Children.Count > 0, out union);
            area = (long)union.Width * union.Height;
            return whole;
        }

        rt.EnsureGeometryFromParent();
        readNode(rt, ref alpha, out var masks, out var culling);
        var own = cache.Record(node.Own, hasClip, clip);
        if (alpha > 0f) drawGraphics(own, rt, alpha, hasClip, clip);
        own.End();
        var changed = cache.FinishOwn(node, out union);
        area = (long)union.Width * union.Height;
        if (masks)
        {
            var rect = rt.CachedScreenRect;
            clip = hasClip ? RectangleF.Intersect(clip, rect) : rect;
            hasClip = true;
        }
        if (culling is not null && hasClip)
        {
            var (first, end) = culling.Range(this, rt, clip.Top, clip.Bottom);
            for (var i = first; i < end; i++)
            {
                var row = culling.Row(i);
                if (!row.IsAlive || !row.SceneObject.ActiveInHierarchy) continue;
                changed |= drawPart(row, alpha, hasClip, clip, out var u, out var a);
                add(ref union, ref area, u, a);
            }
            culling.RowsVisited = end - first;
        }
        else
        {
            var children = obj.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.ActiveInHierarchy || child.Attachment is not RectTransform c || c.OwnCanvas is not null) continue;
                changed |= drawPart(c, alpha, hasClip, clip, out var u, out var a);
                add(ref union, ref area, u, a);
            }
        }
        cache.FinishSplit(node, changed, union, area);
        return changed;

        static void add(ref Rectangle union, ref long area, Rectangle u, long a)
        {
            if (u.IsEmpty) return;
            union = union.IsEmpty ? u : Rectangle.Union(union, u);
            area += a;
        }
    }

    /// <summary>The opacity its canvas groups give an object, whether it clips its children, and its row culling.</summary>
    private static void readNode(RectTransform rt, ref float alpha, out bool masks, out RowCulling? culling)
    {
        var components = rt.SceneObject.Components;
        masks = false;
        culling = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            else if (c is RectMask) masks = true;
            else if (c is RowCulling rows) culling = rows;
        }
    }

    private void drawGraphics(IRenderer renderer, RectTransform rt, float alpha, bool hasClip, RectangleF clip)
    {
        var components = rt.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            // Skip what lies far outside the clip (rows scrolled away); text and shadows may overhang a little.
            if (hasClip && !nearClip(rt.CachedScreenRect, clip)) continue;
            try { graphic.Draw(renderer, alpha); }
            catch (Exception e) { _game.ReportException(e, graphic); }
        }
    }

    private void drawNode(IRenderer renderer, RectTransform rt, float alpha, bool hasClip, RectangleF clip)
    {
        rt.EnsureGeometryFromParent();
        var obj = rt.SceneObject;
        readNode(rt, ref alpha, out var masks, out var culling);
        if (alpha > 0f) drawGraphics(renderer, rt, alpha, hasClip, clip);

        if (masks)
        {
            var rect = rt.CachedScreenRect;
            clip = hasClip ? RectangleF.Intersect(clip, rect) : rect;
            hasClip = true;
            renderer.PushClip(rect);
        }
        if (culling is not null && hasClip)
        {
            var (first, end) = culling.Range(this, rt, clip.Top, clip.Bottom);
            for (var i = first; i < end; i++)
            {
                var row = culling.Row(i);
                if (row.IsAlive && row.SceneObject.ActiveInHierarchy) drawNode(renderer, row, alpha, hasClip, clip);
            }
            culling.RowsVisited = end - first;
        }
        else
        {
            var children = obj.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.ActiveInHierarchy || child.Attachment is not RectTransform c || c.OwnCanvas is not null) continue;
                drawNode(renderer, c, alpha, hasClip, clip);
            }
        }
        if (masks) renderer.PopClip();
    }

    private static bool nearClip(RectangleF rect, RectangleF clip) =>
        RectangleF.Inflate(rect, rect.Width, rect.Height).IntersectsWith(clip);

    private bool raycastNode(RectTransform rt, Vector2 point, bool blocks, out Graphic? hit)
    {
        hit = null;
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return false;
        rt.EnsureGeometryFromParent();
        var components = obj.Components;
        RowCulling? culling = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup group) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            else if (c is RectMask && !contains(rt.CachedScreenRect, point)) return false;
            else if (c is RowCulling rows) culling = rows;
        }
        if (culling is not null)
        {
            var (first, end) = culling.Range(this, rt, point.Y, point.Y);
            for (var i = end - 1; i >= first; i--)
            {
                var row = culling.Row(i);
                if (row.IsAlive && raycastNode(row, point, blocks, out hit)) return true;
            }
        }
        else
        {
            var children = obj.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                if (children[i].Attachment is not RectTransform c || c.OwnCanvas is not null) continue;
                if (raycastNode(c, point, blocks, out hit)) return true;
            }
        }
        if (!blocks) return false;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true, CatchesPointer: true } graphic) continue;
            if (!contains(rt.CachedScreenRect, point) || !graphic.IsRaycastHit(point)) continue;
            hit = graphic;
            return true;
        }
        return false;
    }

    private static bool contains(RectangleF rect, Vector2 point) =>
        point.X >= rect.Left && point.X < rect.Right && point.Y >= rect.Top && point.Y < rect.Bottom;

    private sealed class Step(UISystem ui, FramePhase phase) : IFrameStep
    {
        public void RunStep(Game game)
        {
            switch (phase)
            {
                case FramePhase.Events:
                    ui.refreshScreen();
                    ui.runLayout();
                    ui.Events.Process();
                    break;
                case FramePhase.Tweens:
                    ui.tickFades();
                    break;
                case FramePhase.Layout:
                    ui.refreshScreen();
                    ui.runLayout();
                    break;
                case FramePhase.DrawUI:
                    ui.draw();
                    break;
            }
        }
    }
}

/// <summary>What the pointer hit: the graphic, its canvas and the window pixel.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
