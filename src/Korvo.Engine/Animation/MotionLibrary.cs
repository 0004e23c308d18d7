/*
 * Loads a set of motion files into named clips and hands them out singly or as the states of an
 * animator controller. LoadFolder reads the texts and may take the finished library from a cache;
 * otherwise Load reads all definitions, indexes them by name and lets Builder turn them into
 * clips, following references in whatever order they occur. Readers and Builder share one problem
 * list, which is thrown as a whole after all have run. A library that Load returns therefore holds
 * a clip for each definition, and CreateController relies on that.
 */
using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// Every clip of a set of motion files, checked and ready to sample: authored clips built from their
/// key poses, mirrored clips made from their originals (left and right swapped), sequences joined
/// from their parts. Loading either succeeds for the whole set or fails listing every problem.
/// </summary>
public sealed class MotionLibrary
{
    private readonly Dictionary<string, MotionClip> _clips;

    internal MotionLibrary(EffectorSet rig, Dictionary<string, MotionClip> clips, IReadOnlyDictionary<string, string> stateOverrides, string? entryState)
    {
        Rig = rig;
        _clips = clips;
        Figures = stateOverrides;
        EntryState = entryState;
    }

    public EffectorSet Rig { get; }

    public IEnumerable<string> ClipNames => _clips.Keys;

    public int Count => _clips.Count;

    /// <summary>The state a figure's animator starts in, if the data names one.</summary>
    public string? EntryState { get; }

    /// <summary>
    /// Keyed by "figure/state", with the clip to play as value: clip "c" for state "b" of figure
    /// "a" is stored under "a/b". A pair that is absent plays the clip named like the state.
    /// </summary>
    internal IReadOnlyDictionary<string, string> Figures { get; }

    public MotionClip this[string name] => _clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No motion clip '{name}'.");

    public bool TryGetClip(string name, out MotionClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>Whether the controller of <paramref name="figure"/> has a state of that name (see <see cref="CreateController"/>).</summary>
    /// <remarks>Every clip is a state on every figure; a figure's own clip for a state only replaces what it plays.</remarks>
    public bool HasState(string figure, string state)
    {
        ArgumentNullException.ThrowIfNull(figure);
        return _clips.ContainsKey(state);
    }

    /// <summary>Every *.json file of a folder (not its subfolders), in name order; every problem is a <see cref="MotionDataException"/>.</summary>
    /// <param name="cache">
    /// Where the library built from exactly these files is kept: read from there, the files are not parsed and their clips
    /// not built again. Files that changed in any way are loaded, and checked, as without it.
    /// </param>
    public static MotionLibrary LoadFolder(string folder, EffectorSet? rig = null, Storage.ComputedCache? cache = null)
    {
        if (!Directory.Exists(folder)) throw new MotionDataException([$"{folder}: the motion folder does not exist."]);
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order. Sorting fixes which of two equal names counts as the first
        // definition, in what order problems are listed and in what order the texts go into the
        // cache stamp.
        Array.Sort(files, StringComparer.Ordinal);
        var texts = new List<(string, string)>(files.Length);
        var unreadable = new List<string>();
        foreach (var f in files)
        {
            try
            {
                // A pipe or a device under a clip's name would block the start or never end.
                if (!Platform.FileKind.IsRegularFile(f)) unreadable.Add($"{Path.GetFileName(f)}: is not a regular file.");
                else texts.Add((f, File.ReadAllText(f)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unreadable.Add($"{Path.GetFileName(f)}: cannot be read ({e.Message}).");
            }
        }
        // Unreadable files are reported together before anything is parsed; going on without them
        // would add misleading messages about clips that are defined in them.
        if (unreadable.Count > 0) throw new MotionDataException(unreadable);
        if (cache is null) return Load(texts, rig);
        // The default rig is settled here because the stamp, the build and the decoding must all
        // use the same one. The texts are read even when the cache has the library, since the
        // stamp is made from them.
        var set = rig ?? EffectorSet.Human;
        return cache.GetOrCompute(MotionLibraryCodec.ENTRY, MotionLibraryCodec.Stamp(texts, set), () => Load(texts, set),
            MotionLibraryCodec.Encode, bytes => MotionLibraryCodec.Decode(bytes, set));
    }

    /// <summary>Motion files given as (path, text); the path names the file in messages.</summary>
    public static MotionLibrary Load(IReadOnlyList<(string Path, string Text)> files, EffectorSet? rig = null)
    {
        rig ??= EffectorSet.Human;
        var problems = new List<string>();
        var reader = new MotionFileReader(rig, problems);
        var controllers = new ControllerReader(problems);
        foreach (var (path, text) in files)
        {
            if (Path.GetFileName(path) == ControllerReader.FileName) controllers.Read(path, text);
            else reader.ReadFile(path, text);
        }

        var poses = new Dictionary<string, PoseDefinition>(StringComparer.Ordinal);
        // The first definition stays in the table for the later checks; the second is reported
        // with the file of the first, which may be the same file.
        foreach (var p in reader.Poses)
            if (!poses.TryAdd(p.Name, p)) problems.Add($"{p.File}: pose '{p.Name}' is defined twice (also in {poses[p.Name].File}).");
        var definitions = new Dictionary<string, ClipDefinition>(StringComparer.Ordinal);
        foreach (var c in reader.Clips)
            if (!definitions.TryAdd(c.Name, c)) problems.Add($"{c.File}: clip '{c.Name}' is defined twice (also in {definitions[c.Name].File}).");

        var builder = new Builder(rig, poses, definitions, problems);
        var clips = new Dictionary<string, MotionClip>(StringComparer.Ordinal);
        // A null clip is left out silently, as its cause is already in the problem list. So once
        // that list is found empty below, clips has an entry for each definition.
        foreach (var name in definitions.Keys)
            if (builder.Build(name) is { } clip) clips[name] = clip;

        // Looks in definitions, not in clips: a clip that exists but could not be built has its
        // own message and is not called missing as well.
        foreach (var (figure, states) in controllers.Figures)
            foreach (var (state, clip) in states)
                if (!definitions.ContainsKey(clip)) problems.Add($"{ControllerReader.FileName}: figure '{figure}' plays state '{state}' with clip '{clip}', which does not exist.");
        if (controllers.Entry is { } entry && !definitions.ContainsKey(entry))
            problems.Add($"{ControllerReader.FileName}: the entry state '{entry}' is no clip.");

        if (problems.Count > 0) throw new MotionDataException(problems);
        var flat = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (figure, states) in controllers.Figures)
            foreach (var (state, clip) in states) flat[figure + "/" + state] = clip;
        return new MotionLibrary(rig, clips, flat, controllers.Entry);
    }

    /// <summary>
    /// The states of one figure: every clip under its own name, except where the data gives the figure
    /// another clip under a state's name (a partner's side of a two-person technique).
    /// </summary>
    public AnimatorController CreateController(string figure)
    {
        // The loop goes through the clips, so an override takes effect only where its state name
        // is also a clip name. The replacing clip is added under the state's name, not its own.
        // Looking it up without a check relies on Load having refused overrides that name no clip.
        var controller = new AnimatorController(Rig) { EntryStateName = EntryState };
        foreach (var (name, clip) in _clips)
            controller.AddState(name, Figures.TryGetValue(figure + "/" + name, out var other) ? _clips[other] : clip);
        return controller;
    }

    /// <summary>
    /// Builds clips on demand: a mirror or sequence asks for its sources through reference, which
    /// calls Build again, so a clip may be defined before or after the ones it is made from. Names
    /// in progress are tracked to stop a circle of references from recursing forever.
    /// </summary>
    private sealed class Builder(EffectorSet rig, Dictionary<string, PoseDefinition> poses, Dictionary<string, ClipDefinition> definitions, List<string> problems)
    {
        /// <summary>
        /// A null entry means that building was tried and failed; keeping it stops the same problem
        /// from being reported again for each clip that refers to this one.
        /// </summary>
        private readonly Dictionary<string, MotionClip?> _built = new(StringComparer.Ordinal);
        private readonly HashSet<string> _building = new(StringComparer.Ordinal);
        private readonly Dictionary<string, PoseSpec?> _poses = new(StringComparer.Ordinal);
        private readonly HashSet<string> _resolving = new(StringComparer.Ordinal);

        public MotionClip? Build(string name)
        {
            if (_built.TryGetValue(name, out var done)) return done;
            var def = definitions[name];
            // Suppose A mirrors B and B mirrors A. Build(A) marks A and asks for B, which asks for
            // A again; Add then returns false and the circle is reported once. The null runs back
            // up, and the outer calls store null for B and A.
            if (!_building.Add(name))
            {
                problems.Add($"{def.Where}: is made from itself (through \"mirrorOf\" or \"sequence\").");
                return null;
            }
            MotionClip? clip;
            if (def.MirrorOf is { } source) clip = mirror(def, source);
            else if (def.Sequence is { } parts) clip = sequence(def, parts);
            else clip = authored(def);
            _building.Remove(name);
            _built[name] = clip;
            return clip;
        }

        private MotionClip? reference(ClipDefinition def, string name, string how)
        {
            if (!definitions.ContainsKey(name))
            {
                problems.Add($"{def.Where}: {how} '{name}', which does not exist.");
                return null;
            }
            return Build(name);
        }

        /// <summary>
        /// Copies the source's tracks to the opposite joint or effector, passing rotations and
        /// points through Mirror and leaving times and weights as they are. Arrays are cloned, so
        /// the two clips share none. A channel the source lacks is not set here. Length and
        /// interpolation come from the source, as the definition carries neither.
        /// </summary>
        private MotionClip? mirror(ClipDefinition def, string sourceName)
        {
            var source = reference(def, sourceName, "mirrors clip");
            if (source is null) return null;
            var clip = new MotionClip(def.Name, source.Length, rig, source.Interpolation, def.File);
            var s = rig.Skeleton;
            for (var j = 0; j < s.Count; j++)
            {
                var m = s.MirrorOf[j];
                if (source.Rotations[j] is { } r) clip.Rotations[m] = new RotationTrack((float[])r.Times.Clone(), map(r.Values, Mirror.Rotation));
                if (source.Offsets[j] is { } o) clip.Offsets[m] = new Vector3Track((float[])o.Times.Clone(), map(o.Values, Mirror.Point));
            }
            for (var e = 0; e < rig.Count; e++)
            {
                var from = source.Effectors[e];
                var to = clip.Effectors[rig.MirrorOf[e]];
                if (from.Target is { } t) to.Target = new Vector3Track((float[])t.Times.Clone(), map(t.Values, Mirror.Point));
                if (from.RootTarget is { } rt) to.RootTarget = new Vector3Track((float[])rt.Times.Clone(), map(rt.Values, Mirror.Point));
                if (from.RootWeight is { } w) to.RootWeight = new FloatTrack((float[])w.Times.Clone(), (float[])w.Values.Clone());
                if (from.Pole is { } p) to.Pole = new Vector3Track((float[])p.Times.Clone(), map(p.Values, Mirror.Point));
                if (from.Rotation is { } q) to.Rotation = new RotationTrack((float[])q.Times.Clone(), map(q.Values, Mirror.Rotation));
                if (from.RotationWeight is { } rw) to.RotationWeight = new FloatTrack((float[])rw.Times.Clone(), (float[])rw.Values.Clone());
            }
            return clip;
        }

        private MotionClip? sequence(ClipDefinition def, List<string> parts)
        {
            var clips = new List<MotionClip>();
            // All parts are tried before giving up, so each missing name is reported. If one of
            // three fails, clips holds 2 and the counts differ; joining the rest would silently
            // drop a part of the sequence.
            foreach (var p in parts)
                if (reference(def, p, "has in its sequence clip") is { } c) clips.Add(c);
            if (clips.Count != parts.Count || clips.Count == 0) return null;
            var joined = SequenceJoin.Build(def.Name, def.File, rig, clips, def.Blend);
            joined.SequenceParts = parts.ToArray();
            return joined;
        }

        private MotionClip? authored(ClipDefinition def)
        {
            // Both cases were reported while reading, so no second message is added here.
            if (def.Length <= 0f || def.Keys.Count == 0) return null;
            var failed = false;
            var resolved = new List<(float Time, PoseSpec KeyPose, string Where)>(def.Keys.Count);
            foreach (var k in def.Keys)
            {
                var keyPose = k.Own;
                if (k.Pose is { } poseName)
                {
                    var pose = resolvePose(poseName, k.Where);
                    // The loop goes on after a pose that fails, so that later keys are checked
                    // too; the failed flag then stops the build, because leaving the key out would
                    // change the motion.
                    if (pose is null) { failed = true; continue; }
                    keyPose = k.Own.Over(pose);
                }
                resolved.Add((k.Time, keyPose, k.Where));
            }
            if (failed) return null;
            for (var i = 1; i < resolved.Count; i++)
                if (!(resolved[i].Time > resolved[i - 1].Time)) return null; // reported while reading
            foreach (var k in resolved)
                if (k.Time < 0f || k.Time > def.Length + 1e-4f) return null;

            var clip = new MotionClip(def.Name, def.Length, rig, def.Interpolation, def.File);
            var s = rig.Skeleton;
            for (var j = 0; j < s.Count; j++)
            {
                // A channel gets a key only where it is stated. If a joint is turned at 0 and 1
                // but not in the key at 0.5, its track has just the times 0 and 1; a joint that no
                // key mentions gets null.
                clip.Rotations[j] = track(resolved, k => k.Rotations.TryGetValue(j, out var q) ? q : (Quaternion?)null, (t, v) => new RotationTrack(t, v));
                clip.Offsets[j] = track(resolved, k => k.Offsets.TryGetValue(j, out var o) ? o : (Vector3?)null, (t, v) => new Vector3Track(t, v));
            }
            for (var e = 0; e < rig.Count; e++)
            {
                var tracks = clip.Effectors[e];
                // Positions are split by space into two tracks, and RootWeight says which one a
                // key used. With a position in the own space at 0 and one in root space at 1,
                // Target has the time 0, RootTarget the time 1, and RootWeight goes from 0 to 1. A
                // key without a position adds to none of the three.
                tracks.Target = track(resolved, k => k.Effectors.TryGetValue(e, out var x) && !x.InRoot ? x.Target : null, (t, v) => new Vector3Track(t, v));
                tracks.RootTarget = track(resolved, k => k.Effectors.TryGetValue(e, out var x) && x.InRoot ? x.Target : null, (t, v) => new Vector3Track(t, v));
                tracks.RootWeight = track(resolved, k => k.Effectors.TryGetValue(e, out var x) && x.Target is not null ? (x.InRoot ? 1f : 0f) : (float?)null,
                    (t, v) => new FloatTrack(t, v));
                tracks.Pole = track(resolved, k => k.Effectors.TryGetValue(e, out var x) ? x.Pole : null, (t, v) => new Vector3Track(t, v));
                tracks.Rotation = track(resolved, k => k.Effectors.TryGetValue(e, out var x) ? x.Rotation : null, (t, v) => new RotationTrack(t, v));
                // Only a clip that lets a foot follow its shin somewhere needs the weight; elsewhere the angle is taken whole.
                if (resolved.Any(k => k.KeyPose.Effectors.TryGetValue(e, out var x) && x.RotationWeight == 0f))
                    tracks.RotationWeight = track(resolved, k => k.Effectors.TryGetValue(e, out var x) ? x.RotationWeight : null, (t, v) => new FloatTrack(t, v));
                // A pole or rotation needs a position somewhere in the clip, in either space,
                // though not in the same key. The first effector that lacks one ends the build.
                if (tracks.Target is null && tracks.RootTarget is null && (tracks.Pole is not null || tracks.Rotation is not null))
                {
                    problems.Add($"{def.Where}: '{rig.Effectors[e].Name}' has ik keys but never a \"pos\".");
                    return null;
                }
            }
            return clip;
        }

        /// <summary>
        /// Gathers one channel across the keys. A null from pick leaves that key out, so times and
        /// values have equal length and matching places, in key order. If no key has a value, the
        /// result is null, not an empty track.
        /// </summary>
        private static TTrack? track<TValue, TTrack>(List<(float Time, PoseSpec KeyPose, string Where)> keys, Func<PoseSpec, TValue?> pick, Func<float[], TValue[], TTrack> make)
            where TValue : struct where TTrack : class
        {
            List<float>? times = null;
            List<TValue>? values = null;
            foreach (var k in keys)
            {
                if (pick(k.KeyPose) is not { } v) continue;
                (times ??= new()).Add(k.Time);
                (values ??= new()).Add(v);
            }
            return times is null ? null : make(times.ToArray(), values!.ToArray());
        }

        /// <summary>
        /// Follows the chain of bases to its end before combining: for C on B on A the result is
        /// C's own channels over (B's over A's). The where text serves for an unknown name and
        /// becomes this pose when its base is looked up.
        /// </summary>
        private PoseSpec? resolvePose(string name, string where)
        {
            if (_poses.TryGetValue(name, out var done)) return done;
            if (!poses.TryGetValue(name, out var def))
            {
                problems.Add($"{where}: unknown pose '{name}'.");
                return null;
            }
            if (!_resolving.Add(name))
            {
                problems.Add($"{def.File}: pose '{name}' is based on itself.");
                return null;
            }
            // Without a base, the definition's own spec is returned itself, not a copy, and is
            // shared by the keys that use the pose, so callers must not change it.
            PoseSpec? result = def.Own;
            if (def.Base is { } b)
            {
                var under = resolvePose(b, $"{def.File}: pose '{name}'");
                result = under is null ? null : def.Own.Over(under);
            }
            _resolving.Remove(name);
            // A null is stored as well: a pose with a broken base fails for each key that uses it
            // but is reported once.
            _poses[name] = result;
            return result;
        }

        private static T[] map<T>(T[] values, Func<T, T> f)
        {
            var result = new T[values.Length];
            for (var i = 0; i < values.Length; i++) result[i] = f(values[i]);
            return result;
        }
    }
}
