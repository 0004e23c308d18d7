using System.Collections;
using Korvo.Engine.Routines;
using Korvo.Engine.Timing;

namespace Korvo.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order over a component's life:
/// <see cref="Awake"/> once, when it is first active in the hierarchy;
/// <see cref="OnEnable"/> each time it becomes active and enabled;
/// <see cref="Start"/> once, before its first <see cref="Update"/>;
/// <see cref="Update"/> every frame, then <see cref="LateUpdate"/> after animation;
/// <see cref="OnDisable"/> each time it stops being active and enabled;
/// <see cref="OnDestroy"/> once, when it or its object is destroyed.
/// Application pause, focus and quit arrive on every active component.
/// </summary>
public abstract class Component : INamedObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal bool EnabledCalled;
    internal bool PendingStart;
    internal int RunningRoutines;
    internal ComponentTypeInfo TypeInfo = null!;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Game Game => SceneObject.Game;

    /// <summary>The object, or null before the component is added to one.</summary>
    internal SceneObject? AttachedObject => _sceneObject;

    public GameTime Time => SceneObject.Game.Time;

    public string Name => _sceneObject?.Name ?? GetType().Name;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => !Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || Destroyed) return;
            _enabled = value;
            // A component built by the caller may be switched off before it is attached; the attach reads it.
            _sceneObject?.Game.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => !Destroyed && _enabled && _sceneObject is { ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Runs as soon as the component is on its object, before injection and wake (even on an inactive object).</summary>
    internal virtual void OnAttached() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Game.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) SceneObject.Game.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (_sceneObject is not null) _sceneObject.Game.Routines.StopAllOf(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
