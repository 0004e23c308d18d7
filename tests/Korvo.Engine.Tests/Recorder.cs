/*
 * Gives tests components whose lifecycle can be watched or steered. Recorders that share one
 * EventLog write into a single sequence, so a test can check the order of steps across several
 * components, told apart by their tags. In the steps that take an action, the log line is written
 * first and the action runs after it, so whatever the action sets off is logged behind the step
 * that caused it.
 */
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Tests;

/// <summary>Writes each lifecycle step it receives as "tag.Step"; optional actions run inside a step.</summary>
internal class Recorder(EventLog log, string tag) : Component
{
    public Action<Recorder>? OnAwake { get; init; }
    public Action<Recorder>? OnStart { get; init; }
    public Action<Recorder>? OnUpdate { get; init; }

    public int Updates { get; private set; }

    protected internal override void Awake()
    {
        log.Add($"{tag}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => log.Add($"{tag}.OnEnable");

    protected internal override void Start()
    {
        log.Add($"{tag}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        // Counted before the action runs, so OnUpdate sees 1 during the first update.
        Updates++;
        log.Add($"{tag}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => log.Add($"{tag}.LateUpdate");

    protected internal override void OnDisable() => log.Add($"{tag}.OnDisable");

    protected internal override void OnDestroy() => log.Add($"{tag}.OnDestroy");

    /// <summary>
    /// The bool is written as .NET formats it, for example "a.Pause(True)".
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => log.Add($"{tag}.Pause({paused})");

    protected internal override void OnApplicationFocus(bool focused) => log.Add($"{tag}.Focus({focused})");

    protected internal override void OnApplicationQuit() => log.Add($"{tag}.Quit");
}

/// <summary>A component with no steps of its own, to own routines.</summary>
internal sealed class RoutineOwner : Component;
