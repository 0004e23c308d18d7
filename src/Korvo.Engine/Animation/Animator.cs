using Korvo.Engine.Scenes;

namespace Korvo.Engine.Animation;

/// <summary>
/// Plays the states of a controller on one figure, on layer 0. Each frame's animation step advances
/// the state by the scaled frame time times <see cref="Speed"/>, samples its clip and solves the
/// pose. A state plays once: its normalised time keeps growing past 1 and the pose holds the last
/// key; whoever wants a loop starts the state again. Runs only while its object is active.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private double _time;
    private int _lastUnknownHash;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (value is not null && _controller is not null && value.Rig != _controller.Rig)
                throw new ArgumentException("The new controller is made for another skeleton.", nameof(value));
            _controller = value;
            _state = null;
            _time = 0;
            if (value is not null && (Pose is null || Pose.Rig != value.Rig))
            {
                Pose = new Pose(value.Rig);
                Solver = new PoseSolver(value.Rig);
                Solver.Solve(Pose);
            }
        }
    }

    /// <summary>Multiplies the playing speed; 0 holds the pose, and a negative speed plays backwards (down to the start).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The pose sampled at the last step (null until a controller is set).</summary>
    public Pose? Pose { get; private set; }

    /// <summary>The solved pose of the last step: places of the joints and skinning matrices.</summary>
    public PoseSolver? Solver { get; private set; }

    /// <summary>Grows each time a new pose was solved, so that skinning happens only after a change.</summary>
    public int PoseVersion { get; private set; }

    public AnimatorState? CurrentState => _state;

    /// <summary>Seconds since the current state started, as played (speed included).</summary>
    public float StateTime => (float)_time;

    public int LayerCount => 1;

    public static int StringToHash(string name) => StateHash.Of(name);

    public bool HasState(int layer, int stateHash) => layer == 0 && _controller?.Find(stateHash) is not null;

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StateHash.Of(stateName), layer, normalizedTime);

    /// <summary>
    /// Starts the state (by the hash of its name or full path) at a normalised time. An unknown state
    /// or layer is reported once to the engine's error sink and the current state goes on.
    /// </summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (layer != 0)
        {
            reportOnce(stateNameHash, $"Animator '{Name}' has only layer 0; layer {layer} was asked for.");
            return;
        }
        var state = _controller?.Find(stateNameHash);
        if (state is null)
        {
            reportOnce(stateNameHash, $"Animator '{Name}' has no state with hash {stateNameHash}; the current state goes on.");
            return;
        }
        _state = state;
        _time = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * (double)state.Clip.Length : 0;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "An animator has only layer 0.");
        if (_state is null) return new AnimatorStateInfo(0, 0, 0f, 0f, Speed);
        return new AnimatorStateInfo(_state.NameHash, _state.FullPathHash, (float)(_time / _state.Clip.Length), _state.Clip.Length, Speed);
    }

    /// <summary>Advances by the given seconds (scaled by <see cref="Speed"/>), samples and solves. The frame's animation step calls it.</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (_controller is null || Pose is null || Solver is null) return;
        if (_state is null)
        {
            if (_controller.EntryStateName is { } entry && _controller.Find(entry) is { } first) _state = first;
            else return;
        }
        _time = Math.Max(0.0, _time + (double)deltaSeconds * Speed);
        _state.Clip.Sample((float)_time, Pose);
        Solver.Solve(Pose);
        PoseVersion++;
    }

    protected internal override void OnEnable() => AnimationSystem.Of(Game).Register(this);

    protected internal override void OnDisable() => AnimationSystem.Of(Game).Unregister(this);

    private void reportOnce(int hash, string message)
    {
        if (hash == _lastUnknownHash) return;
        _lastUnknownHash = hash;
        Game.ReportError(message);
    }
}
