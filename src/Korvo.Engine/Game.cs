using Korvo.Engine.Audio;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.Timing;
using Korvo.Engine.UI;
using Korvo.Engine.Web;

namespace Korvo.Engine;

/// <summary>
/// One running engine: the scene tree, the clock, input, routines and the frame loop. Everything that
/// would be global in an engine lives here, so several engines can run side by side (tests do).
///
/// One frame, always in this order: input, clock, pending starts, input events, per-frame steps, routines, animation,
/// after-animation steps, tweens, layout, 3D drawing, user-interface drawing, end-of-frame routines,
/// present.
/// </summary>
public sealed class Game
{
    private static readonly Action<Component> SendQuit = static c => c.OnApplicationQuit();

    private readonly IFrameStep[][] _phases;
    private readonly Action<Component> _sendPause;
    private readonly Action<Component> _sendFocus;
    private bool _pauseArgument;
    private bool _focusArgument;
    private UISystem? _ui;

    public Game(IRenderer? renderer = null, IServiceProvider? services = null)
    {
        Renderer = renderer ?? new HeadlessRenderer();
        Services = services;
        Time = new GameTime();
        Input = new InputState();
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Scenes.SceneLoaded += _ => Memory.SceneLoaded();
        _phases = new IFrameStep[Enum.GetValues(typeof(FramePhase)).Length][];
        for (var i = 0; i < _phases.Length; i++) _phases[i] = [];
        _sendPause = c => c.OnApplicationPause(_pauseArgument);
        _sendFocus = c => c.OnApplicationFocus(_focusArgument);
    }

    public GameTime Time { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public IRenderer Renderer { get; set; }

    private readonly Queue<Action> _later = new();

    /// <summary>
    /// Work that the first frame does not need (sounds, pictures not yet on screen): done once a frame has
    /// been drawn, at the start of the following frames, a few milliseconds' worth each (at least one
    /// piece), and in the time a frame leaves before its present (see <see cref="FramePeriodMilliseconds"/>),
    /// so that the window shows something sooner.
    /// </summary>
    public void RunLater(Action work) => _later.Enqueue(work ?? throw new ArgumentNullException(nameof(work)));

    /// <summary>Pieces of <see cref="RunLater"/> work still waiting.</summary>
    public int LaterWorkPending => _later.Count;

    /// <summary>
    /// How long a frame lasts at the frame rate the host holds, in milliseconds; 0 where frames follow each other
    /// without a pause (uncapped, headless). The host would sleep away what a frame leaves of it: put-off work
    /// takes that time first, so that it is done frames sooner without making any frame later.
    /// </summary>
    public double FramePeriodMilliseconds { get; set; }

    /// <summary>The graphics quality levels, the one in use and the target frame rate.</summary>
    public Quality.QualitySettings Quality { get; } = new();

    /// <summary>Facts about the machine and the program (install mode, graphics device, processor, language).</summary>
    public DeviceFacts Device { get; } = new();

    /// <summary>Keeps the desktop's screen saver off while the app asks for it.</summary>
    public ScreenAwake ScreenAwake { get; } = new();

    /// <summary>The runtime's low-memory notices.</summary>
    public MemoryMonitor Memory { get; } = new();

    /// <summary>Opens outside addresses; records them unless the window host gives the system's handler.</summary>
    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();

    /// <summary>The network: reachability and web requests; none unless the host gives one.</summary>
    public IWebAccess Web { get; set; } = new NoWebAccess();

    /// <summary>The clipboard; a window host installs the desktop's, headless runs keep their own.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Where sounds go; silent and recording unless a host gives a device.</summary>
    public IAudioOutput Audio { get; set; } = new RecordingAudioOutput();

    /// <summary>The toast, alert and activity indicator of this engine (made on first use).</summary>
    public UI.Notices.Notices Notices => _notices ??= new UI.Notices.Notices(this);

    /// <summary>The desktop share sheet (made on first use).</summary>
    public UI.Notices.ShareSheet ShareSheet => _shareSheet ??= new UI.Notices.ShareSheet(this);

    /// <summary>The user-interface toolkit of this engine: canvases, layout, pointer events and drawing (made on first use).</summary>
    public UISystem UI => _ui ??= new UISystem(this);
    private UI.Notices.Notices? _notices;
    private UI.Notices.ShareSheet? _shareSheet;

    /// <summary>Resolves the parameters of components' <c>Construct</c> injection step.</summary>
    public IServiceProvider? Services { get; set; }

    public Color ClearColor { get; set; } = Color.FromBytes(24, 26, 30);

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    public bool HasQuit { get; private set; }

    /// <summary>Raised once when the application quits, after every component heard of it.</summary>
    public event Action? Quitting;

    /// <summary>Receives every failure that a component step or routine threw; the frame goes on.</summary>
    public Action<string, Exception?> ErrorSink { get; set; } = static (message, e) =>
        Console.Error.WriteLine(e is null ? message : $"{message}\n{e}");

    /// <summary>Runs at the very end of each frame's drawing, before it is presented (scripts take screenshots here).</summary>
    public event Action? EndOfFrame;

    /// <summary>Raised once the frame has been handed to the screen (after the renderer's present).</summary>
    public event Action? Presented;

    internal ComponentLifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    public int ComponentCount => Lifecycle.Count;

    public int RunningRoutineCount => Routines.RunningCount;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, parent?.Scene ?? Scenes.ActiveScene);
        if (parent is null) obj.Scene.AddRoot(obj);
        else obj.SetParent(parent);
        return obj;
    }

    public void Destroy(SceneObject obj) => Lifecycle.Destroy(obj);

    public void Destroy(Component component) => Lifecycle.Destroy(component);

    public void KeepAcrossScenes(SceneObject obj) => Scenes.KeepAcrossScenes(obj);

    /// <summary>The first component of type T on an active object (or on any object) of the live scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Lifecycle.FindFirst<T>(includeInactive);

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        Lifecycle.FindAll(results, includeInactive);

    /// <summary>The first object of that name, depth first through the scenes' roots (kept objects last).</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        return find(Scenes.ActiveScene, name, includeInactive) ?? find(Scenes.PersistentScene, name, includeInactive);

        static SceneObject? find(Scene scene, string name, bool includeInactive)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = search(root, name, includeInactive);
                if (found is not null) return found;
            }
            return null;
        }

        static SceneObject? search(SceneObject obj, string name, bool includeInactive)
        {
            if (!includeInactive && !obj.ActiveInHierarchy) return null;
            if (obj.Name == name) return obj;
            foreach (var child in obj.Children)
            {
                var found = search(child, name, includeInactive);
                if (found is not null) return found;
            }
            return null;
        }
    }

    public void AddStep(FramePhase phase, IFrameStep step)
    {
        var old = _phases[(int)phase];
        if (Array.IndexOf(old, step) >= 0) return;
        var steps = new IFrameStep[old.Length + 1];
        old.CopyTo(steps, 0);
        steps[^1] = step;
        _phases[(int)phase] = steps;
    }

    public void RemoveStep(FramePhase phase, IFrameStep step)
    {
        var old = _phases[(int)phase];
        var at = Array.IndexOf(old, step);
        if (at < 0) return;
        var steps = new IFrameStep[old.Length - 1];
        Array.Copy(old, 0, steps, 0, at);
        Array.Copy(old, at + 1, steps, at, old.Length - at - 1);
        _phases[(int)phase] = steps;
    }

    /// <summary>Runs one whole frame of the given real duration.</summary>
    private const double LATER_WORK_MILLISECONDS = 8;

    /// <summary>The share of a frame's period that its own work and put-off work may fill; the rest is left for presenting it.</summary>
    private const double IDLE_SHARE = 0.7;

    private void runLater()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        do runOneLater();
        while (_later.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds < LATER_WORK_MILLISECONDS);
    }

    /// <summary>Put-off work in what is left of a frame that began at <paramref name="frameStarted"/>, before it is presented.</summary>
    private void runLaterInIdleTime(long frameStarted)
    {
        var until = FramePeriodMilliseconds * IDLE_SHARE;
        while (_later.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds < until) runOneLater();
    }

    private void runOneLater()
    {
        try { _later.Dequeue()(); }
        catch (Exception e) { ErrorSink("Work put off until after the first frame failed.", e); }
    }

    public void RunFrame(float realDeltaSeconds)
    {
        if (HasQuit) return;
        var frameStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        var afterFirst = Time.FrameCount > 0;
        if (_later.Count > 0 && afterFirst) runLater();
        Input.BeginFrame(realDeltaSeconds);
        Time.Advance(realDeltaSeconds);
        Lifecycle.CommitChanges();
        Lifecycle.RunPendingStarts();
        Lifecycle.CommitChanges();
        runPhase(FramePhase.Events);
        Lifecycle.RunUpdates();
        Routines.ResumeFrame();
        runPhase(FramePhase.Animation);
        Lifecycle.RunLateUpdates();
        runPhase(FramePhase.Tweens);
        runPhase(FramePhase.Layout);
        Renderer.BeginFrame(ClearColor);
        runPhase(FramePhase.Draw3D);
        runPhase(FramePhase.DrawUI);
        Routines.ResumeEndOfFrame();
        EndOfFrame?.Invoke();
        if (_later.Count > 0 && afterFirst && FramePeriodMilliseconds > 0) runLaterInIdleTime(frameStarted);
        Memory.Poll(Time.UnscaledTime, _later.Count > 0);
        Renderer.EndFrame();
        Presented?.Invoke();
    }

    /// <summary>The application gained or lost the user's focus.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        if (!focused) Input.ReleaseAll();
        _focusArgument = focused;
        Lifecycle.ForEachActive(_sendFocus);
    }

    /// <summary>The application went to the background (minimised) or came back.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        _pauseArgument = paused;
        Lifecycle.ForEachActive(_sendPause);
    }

    /// <summary>Asks the host to end the run after the current frame.</summary>
    /// <remarks>Safe from any thread (a signal handler asks through it).</remarks>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Tells every component that the application quits, then the quit listeners. Runs once.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        _quitRequested = true;
        Lifecycle.ForEachActive(SendQuit);
        ScreenAwake.Set(false, "");
        try { Quitting?.Invoke(); }
        catch (Exception e) { ErrorSink("A quit listener failed.", e); }
    }

    internal void ReportException(Exception e, Component? component) =>
        ErrorSink(component is null ? "An engine step failed." : $"'{component.Name}' ({component.GetType().Name}) failed.", e);

    internal void ReportError(string message) => ErrorSink(message, null);

    private void runPhase(FramePhase phase)
    {
        var steps = _phases[(int)phase];
        for (var i = 0; i < steps.Length; i++)
        {
            try { steps[i].RunStep(this); }
            catch (Exception e) { ErrorSink($"The {phase} step {steps[i].GetType().Name} failed.", e); }
        }
    }
}
