namespace Korvo.Engine.Animation;

/// <summary>
/// The named states an animator can play on its one layer, each playing a clip once. A state is found
/// by the hash of its name or of its full path ("Base Layer." and the name).
/// </summary>
public sealed class AnimatorController(EffectorSet rig)
{
    private readonly Dictionary<int, AnimatorState> _byHash = new();
    private readonly List<AnimatorState> _states = new();

    public EffectorSet Rig { get; } = rig;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator starts in when it first runs; none if null or unknown.</summary>
    public string? EntryStateName { get; set; }

    public AnimatorState AddState(string name, MotionClip clip)
    {
        if (clip.Rig != Rig) throw new ArgumentException($"Clip '{clip.Name}' is made for another skeleton.", nameof(clip));
        var state = new AnimatorState(name, clip);
        if (_byHash.ContainsKey(state.NameHash) || _byHash.ContainsKey(state.FullPathHash))
            throw new ArgumentException($"A state named '{name}' (or with the same hash) exists already.", nameof(name));
        _byHash[state.NameHash] = state;
        _byHash[state.FullPathHash] = state;
        _states.Add(state);
        return state;
    }

    public AnimatorState? Find(int hash) => _byHash.TryGetValue(hash, out var s) ? s : null;

    public AnimatorState? Find(string name) => Find(StateHash.Of(name));
}

/// <summary>One named state: the clip it plays.</summary>
public sealed class AnimatorState(string name, MotionClip clip)
{
    public string Name { get; } = name;

    public MotionClip Clip { get; } = clip;

    public int NameHash { get; } = StateHash.Of(name);

    public int FullPathHash { get; } = StateHash.Of(StateHash.BaseLayer + name);

    public override string ToString() => Name;
}

/// <summary>What an animator plays on a layer now.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, int FullPathHash, float NormalizedTime, float Length, float Speed)
{
    /// <summary>True when the state has this name (or this full path).</summary>
    public bool IsName(string name)
    {
        var h = StateHash.Of(name);
        return h == ShortNameHash || h == FullPathHash;
    }
}
