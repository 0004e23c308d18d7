using Korvo.Engine.Input;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// Turns the pointer into interface events, once per frame after input. The mouse is touch 0: its primary
/// button presses, drags and clicks; it hovers while it moves; its wheel scrolls.
/// <list type="bullet">
/// <item>The target is the topmost raycast target under the pointer (<see cref="UISystem.Raycast"/>); canvas groups
/// that do not block raycasts let the pointer through.</item>
/// <item>Enter and exit go to every object from the target up to the first one shared with the previous target.</item>
/// <item>A press goes to the first object from the target upwards with a down handler (or, without one, a click
/// handler); the first with a drag handler becomes the potential drag. Once the pointer has moved
/// <see cref="DragThreshold"/> units (scaled by the canvas) from where it was pressed, the drag begins; when the
/// pressed object is not the dragged one, it hears the pointer go up and no click follows, so a scroll view
/// under a list of buttons takes the swipe.</item>
/// <item>A release sends up to the pressed object, a click when it is released over the object that took the
/// press, and ends a drag.</item>
/// </list>
/// Handlers on inactive or disabled components are skipped; a handler that throws is reported and the frame goes on.
/// </summary>
public sealed class EventSystem
{
    private readonly Game _game;
    private readonly UISystem _ui;
    private readonly PointerEventData _pointer = new();
    private readonly List<SceneObject> _hovered = new();

    internal EventSystem(Game game, UISystem ui)
    {
        _game = game;
        _ui = ui;
    }

    /// <summary>How far, in interface units, a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Longest gap between two presses on one object that still counts them together, in seconds.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Off: no events are sent (and hovered or pressed objects are let go).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer's state as last sent.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The object the pointer is over (its innermost entered object), or null.</summary>
    public SceneObject? HoveredObject => _pointer.PointerEnter;

    /// <summary>The pointer is over a raycast target of the interface (so the 3D view below should not take it).</summary>
    public bool IsPointerOverObject => _pointer.CurrentTarget is not null;

    /// <summary>A press that began on the interface is still held (a drag over the 3D view is not the view's).</summary>
    public bool IsPressHeld => _pointer.PressTarget is not null;

    internal void Process()
    {
        var input = _game.Input;
        var data = _pointer;
        if (!Enabled)
        {
            releaseAll();
            return;
        }

        var position = input.PointerPosition;
        data.ResetUsed();
        data.Position = position;
        data.Delta = input.PointerDelta;
        data.ScrollDelta = new System.Numerics.Vector2(0f, input.WheelDelta);
        SceneObject? target = null;
        RaycastResult hit = default;
        if (input.PointerPresent && _ui.Raycast(position, out hit)) target = hit.SceneObject;
        data.CurrentTarget = target;

        hover(target);
        if (input.GetPointerButtonDown(PointerButton.Primary)) press(target, hit.Canvas);
        if (input.GetPointerButton(PointerButton.Primary) || input.GetPointerButtonUp(PointerButton.Primary)) drag();
        if (input.GetPointerButtonUp(PointerButton.Primary)) release(target);
        else if (data.PressTarget is not null && !input.GetPointerButton(PointerButton.Primary)) release(target);
        if (data.ScrollDelta.Y != 0f && target is not null)
        {
            var handler = findHandler(target, EventKind.Scroll);
            if (handler is not null) send(handler, EventKind.Scroll);
        }
    }

    private void press(SceneObject? target, Canvas? canvas)
    {
        var data = _pointer;
        // Movement before the press (a touch lands anywhere) is no drag.
        data.Delta = default;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PressTarget = target;
        data.PressCanvas = canvas;
        if (target is null)
        {
            data.PointerPress = null;
            data.PointerDrag = null;
            return;
        }

        var pressed = findHandler(target, EventKind.Down);
        if (pressed is not null) send(pressed, EventKind.Down);
        else pressed = findHandler(target, EventKind.Click);

        var now = _game.Time.UnscaledTime;
        if (pressed is not null && pressed == data.PointerPress && now - data.ClickTime < MultiClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;

        data.PointerDrag = findHandler(target, EventKind.Drag);
        if (data.PointerDrag is not null) send(data.PointerDrag, EventKind.InitializePotentialDrag);
    }

    private void drag()
    {
        var data = _pointer;
        var dragged = data.PointerDrag;
        if (dragged is null || data.Delta == default) return;
        if (!data.Dragging)
        {
            var threshold = DragThreshold * (data.PressCanvas?.ScaleFactor ?? 1f);
            if (data.UseDragThreshold && (data.Position - data.PressPosition).LengthSquared() < threshold * threshold) return;
            send(dragged, EventKind.BeginDrag);
            data.Dragging = true;
        }
        if (data.PointerPress is { } pressed && pressed != dragged)
        {
            send(pressed, EventKind.Up);
            data.EligibleForClick = false;
            data.PointerPress = null;
        }
        send(dragged, EventKind.Drag);
    }

    private void release(SceneObject? target)
    {
        var data = _pointer;
        var pressed = data.PointerPress;
        if (pressed is not null) send(pressed, EventKind.Up);
        var clickHandler = target is null ? null : findHandler(target, EventKind.Click);
        if (pressed is not null && pressed == clickHandler && data.EligibleForClick) send(pressed, EventKind.Click);
        if (data.PointerDrag is { } dragged && data.Dragging) send(dragged, EventKind.EndDrag);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.PressTarget = null;
        data.Dragging = false;
    }

    private void hover(SceneObject? target)
    {
        var data = _pointer;
        if (target is null || data.PointerEnter is null || data.PointerEnter.IsDestroyed)
        {
            for (var i = 0; i < _hovered.Count; i++) send(_hovered[i], EventKind.Exit);
            _hovered.Clear();
            data.PointerEnter = null;
            if (target is null) return;
        }
        if (data.PointerEnter == target) return;

        var common = commonAncestor(data.PointerEnter, target);
        for (var t = data.PointerEnter; t is not null && t != common; t = t.Parent)
        {
            send(t, EventKind.Exit);
            _hovered.Remove(t);
        }
        data.PointerEnter = target;
        for (var t = target; t is not null && t != common; t = t.Parent)
        {
            send(t, EventKind.Enter);
            _hovered.Add(t);
        }
    }

    private void releaseAll()
    {
        var data = _pointer;
        if (data.PointerPress is not null || data.PointerDrag is not null) release(null);
        hover(null);
    }

    private static SceneObject? commonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
            {
                if (x == y) return x;
            }
        }
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with a handler of the kind.</summary>
    private static SceneObject? findHandler(SceneObject start, EventKind kind)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (accepts(components[i], kind)) return o;
            }
        }
        return null;
    }

    private static bool accepts(Component c, EventKind kind)
    {
        if (!c.IsActiveAndEnabled || c is IOptionalEventHandler { HandlesEvents: false }) return false;
        return kind switch
        {
            EventKind.Enter => c is IPointerEnterHandler,
            EventKind.Exit => c is IPointerExitHandler,
            EventKind.Down => c is IPointerDownHandler,
            EventKind.Up => c is IPointerUpHandler,
            EventKind.Click => c is IPointerClickHandler,
            EventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
            EventKind.BeginDrag => c is IBeginDragHandler,
            EventKind.Drag => c is IDragHandler,
            EventKind.EndDrag => c is IEndDragHandler,
            EventKind.Scroll => c is IScrollHandler,
            _ => false,
        };
    }

    /// <summary>Sends the event to every component of the object that handles it.</summary>
    private void send(SceneObject obj, EventKind kind)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        var data = _pointer;
        for (var i = 0; i < components.Count && i < obj.Components.Count; i++)
        {
            var c = components[i];
            if (!accepts(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                    case EventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                    case EventKind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case EventKind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case EventKind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case EventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(data); break;
                    case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                    case EventKind.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                    case EventKind.Scroll: ((IScrollHandler)c).OnScroll(data); break;
                }
            }
            catch (Exception e)
            {
                _game.ReportException(e, c);
            }
        }
    }

    private enum EventKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        InitializePotentialDrag,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }
}
