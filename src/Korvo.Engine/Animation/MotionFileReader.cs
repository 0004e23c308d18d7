/*
 * Turns the text of motion files into clip, key and pose definitions that still refer to each
 * other by name. ReadFile takes one file at a time and adds to Clips and Poses, so one reader
 * gathers a whole set before names are looked up. Control runs from the file's root through
 * readPoses and readClip to readChannels, which reads joint and ik values for both. Bad data is
 * written to the problem list handed in and reading goes on, so a stored definition may be half
 * filled; the caller must check that list before relying on the results.
 */
using System.Numerics;
using System.Text.Json;

namespace Korvo.Engine.Animation;

/// <summary>
/// Reads motion files (JSON with comments) into clip and pose definitions, noting every problem with
/// the file, the clip and the key it is in. The format is described in assets/motion/README.md.
/// </summary>
internal sealed class MotionFileReader(EffectorSet rig, List<string> problems)
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] ClipFields = ["name", "length", "interpolation", "keys", "mirrorOf", "sequence", "blend"];
    private static readonly string[] PoseFields = ["base", "rot", "offset", "ik"];
    private static readonly string[] KeyFields = ["t", "pose", "rot", "offset", "ik"];
    private static readonly string[] EffectorFields = ["pos", "pole", "rot", "space"];
    private const string FollowShin = "shin";

    public List<ClipDefinition> Clips { get; } = new();

    public List<PoseDefinition> Poses { get; } = new();

    /// <summary>
    /// Messages carry the file name without its folder. An invalid string stops this file where it
    /// stands: definitions stored before it stay in the lists, and the rest of the file goes
    /// unchecked.
    /// </summary>
    public void ReadFile(string path, string text)
    {
        var file = Path.GetFileName(path);
        try { readFile(file, text); }
        catch (InvalidOperationException)
        {
            // A string escape that is no valid UTF-16 (a lone surrogate) cannot become a name.
            problems.Add($"{file}: holds text that is not valid Unicode (a lone surrogate \\u escape)");
        }
    }

    private void readFile(string file, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            problems.Add($"{file}: not readable JSON (line {e.LineNumber + 1}): {e.Message}");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{file}: the file must hold one object.");
                return;
            }
            // Records whether the root held a known section, so that an empty object {} is
            // reported instead of passing as a file with nothing in it.
            var any = false;
            if (root.TryGetProperty("poses", out var poses))
            {
                any = true;
                readPoses(file, poses);
            }
            if (root.TryGetProperty("clips", out var clips))
            {
                any = true;
                if (clips.ValueKind != JsonValueKind.Array) problems.Add($"{file}: \"clips\" must be a list.");
                else foreach (var c in clips.EnumerateArray()) readClip(file, c);
            }
            if (root.TryGetProperty("name", out _))
            {
                any = true;
                readClip(file, root);
            }
            else
            {
                foreach (var p in root.EnumerateObject())
                    if (p.Name is not ("poses" or "clips")) problems.Add($"{file}: unknown field \"{p.Name}\".");
            }
            if (!any) problems.Add($"{file}: holds neither a clip (\"name\"), \"clips\" nor \"poses\".");
        }
    }

    private void readPoses(string file, JsonElement poses)
    {
        if (poses.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{file}: \"poses\" must be an object of named poses.");
            return;
        }
        foreach (var p in poses.EnumerateObject())
        {
            var where = $"{file}: pose '{p.Name}'";
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{where}: must be an object.");
                continue;
            }
            checkFields(where, p.Value, PoseFields);
            string? baseName = null;
            if (p.Value.TryGetProperty("base", out var b))
            {
                if (b.ValueKind == JsonValueKind.String) baseName = b.GetString();
                else problems.Add($"{where}: \"base\" must be a pose name.");
            }
            Poses.Add(new PoseDefinition(p.Name, file, baseName, readChannels(where, p.Value)));
        }
    }

    /// <summary>
    /// Decides the kind of clip by its fields, in a fixed order: "mirrorOf" first, then "sequence",
    /// otherwise a clip with its own keys. A clip without a usable name is dropped, since nothing
    /// could refer to it. One with a bad length or no keys is still stored, so that clips naming it
    /// do not also complain that it does not exist.
    /// </summary>
    private void readClip(string file, JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{file}: a clip must be an object.");
            return;
        }
        if (!c.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameElement.GetString()))
        {
            problems.Add($"{file}: a clip without a \"name\".");
            return;
        }
        var name = nameElement.GetString()!;
        var where = $"{file}: clip '{name}'";
        // The field lists follow the same order as the branches below, so a "sequence" beside a
        // "mirrorOf" is reported as unknown and then ignored.
        checkFields(where, c, c.TryGetProperty("mirrorOf", out _) ? ["name", "mirrorOf"]
            : c.TryGetProperty("sequence", out _) ? ["name", "sequence", "blend"] : ClipFields);

        if (c.TryGetProperty("mirrorOf", out var mirror))
        {
            if (mirror.ValueKind != JsonValueKind.String) problems.Add($"{where}: \"mirrorOf\" must name a clip.");
            else Clips.Add(new ClipDefinition(name, file) { MirrorOf = mirror.GetString() });
            return;
        }
        if (c.TryGetProperty("sequence", out var sequence))
        {
            var parts = new List<string>();
            if (sequence.ValueKind != JsonValueKind.Array || sequence.GetArrayLength() == 0)
                problems.Add($"{where}: \"sequence\" must be a list of clip names.");
            else
                foreach (var s in sequence.EnumerateArray())
                {
                    if (s.ValueKind == JsonValueKind.String) parts.Add(s.GetString()!);
                    else problems.Add($"{where}: \"sequence\" must hold clip names only.");
                }
            var blend = 0f;
            if (c.TryGetProperty("blend", out var be))
            {
                // A number too large for a float can be parsed as infinity, which is why
                // finiteness is tested apart from TryGetSingle. The ends 0 and 1 are allowed.
                if (be.ValueKind == JsonValueKind.Number && be.TryGetSingle(out var b) && float.IsFinite(b) && b >= 0f && b <= 1f) blend = b;
                else problems.Add($"{where}: \"blend\" must be a number of seconds from 0 to 1.");
            }
            Clips.Add(new ClipDefinition(name, file) { Sequence = parts, Blend = blend });
            return;
        }

        var def = new ClipDefinition(name, file);
        // On a bad length def.Length keeps its 0, which later code reads as "not known": the keys
        // are then checked against no upper limit, and the builder refuses the clip without a
        // second message.
        if (!c.TryGetProperty("length", out var length) || length.ValueKind != JsonValueKind.Number || !length.TryGetSingle(out var seconds)
            || !float.IsFinite(seconds) || seconds <= 0f)
            problems.Add($"{where}: \"length\" must be a positive number of seconds.");
        else def.Length = seconds;

        if (c.TryGetProperty("interpolation", out var interpolation))
        {
            switch (interpolation.ValueKind == JsonValueKind.String ? interpolation.GetString() : null)
            {
                case "smooth": def.Interpolation = Interpolation.Smooth; break;
                case "linear": def.Interpolation = Interpolation.Linear; break;
                default: problems.Add($"{where}: \"interpolation\" must be \"smooth\" or \"linear\"."); break;
            }
        }

        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            problems.Add($"{where}: \"keys\" must be a list of at least one key.");
            Clips.Add(def);
            return;
        }
        var index = 0;
        var previous = float.NegativeInfinity;
        foreach (var k in keys.EnumerateArray())
        {
            // Counted before the checks, so the number in a message is the key's place in the
            // list, starting at 1, even after skipped keys.
            index++;
            var keyWhere = $"{where}, key {index}";
            if (k.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{keyWhere}: must be an object.");
                continue;
            }
            checkFields(keyWhere, k, KeyFields);
            if (!k.TryGetProperty("t", out var te) || te.ValueKind != JsonValueKind.Number || !te.TryGetSingle(out var t) || !float.IsFinite(t))
            {
                problems.Add($"{keyWhere}: \"t\" must be a time in seconds.");
                continue;
            }
            keyWhere = $"{where}, key {index} (t = {t:0.###})";
            // The small tolerance forgives rounding at the end: with a length of 1, a key at
            // 1.00005 passes and one at 1.001 is reported. MotionLibrary's builder repeats the
            // test with the same margin, so change both together.
            if (t < 0f || (def.Length > 0f && t > def.Length + 1e-4f))
                problems.Add($"{keyWhere}: the time lies outside the clip (0 to {def.Length:0.###} s).");
            // Equal times are reported too: for keys at 0, 0.5 and 0.5 the third is at fault.
            if (!(t > previous))
                problems.Add($"{keyWhere}: keys are not in order of time (the key before is at {previous:0.###} s).");
            // Keeps the latest time seen, not the last one read: for keys at 0, 1, 0.5 and 0.7
            // both the third and the fourth are reported against 1.
            previous = Math.Max(previous, t);
            string? pose = null;
            if (k.TryGetProperty("pose", out var pe))
            {
                if (pe.ValueKind == JsonValueKind.String) pose = pe.GetString();
                else problems.Add($"{keyWhere}: \"pose\" must be a pose name.");
            }
            // A key out of order is still stored. keyWhere goes with it so that the builder can
            // point at this key if its pose turns out not to exist.
            def.Keys.Add(new KeyDefinition(t, pose, readChannels(keyWhere, k), keyWhere));
        }
        Clips.Add(def);
    }

    /// <summary>
    /// Collects the channels that a key or pose states for itself. Rotations and Offsets are keyed
    /// by joint index, Effectors by the limb's index in the rig, which is a separate numbering. A
    /// joint that is missing or unreadable has no entry, and that absence, not a zero value, is
    /// what the builder takes as "not keyed".
    /// </summary>
    private PoseSpec readChannels(string where, JsonElement e)
    {
        var keyPose = new PoseSpec();
        var s = rig.Skeleton;
        if (e.TryGetProperty("rot", out var rot))
        {
            foreach (var (joint, value) in jointEntries(where, "rot", rot))
            {
                if (!s.TryGetIndex(joint, out var j)) { problems.Add($"{where}: unknown joint '{joint}'."); continue; }
                if (readEuler($"{where}: rot of '{joint}'", value) is { } q) keyPose.Rotations[j] = q;
            }
        }
        if (e.TryGetProperty("offset", out var offset))
        {
            foreach (var (joint, value) in jointEntries(where, "offset", offset))
            {
                if (!s.TryGetIndex(joint, out var j)) { problems.Add($"{where}: unknown joint '{joint}'."); continue; }
                if (readVector($"{where}: offset of '{joint}'", value) is { } v) keyPose.Offsets[j] = v;
            }
        }
        if (e.TryGetProperty("ik", out var ik))
        {
            foreach (var (limb, value) in jointEntries(where, "ik", ik))
            {
                var i = rig.IndexOf(limb);
                if (i < 0)
                {
                    problems.Add(s.IndexOf(limb) >= 0
                        ? $"{where}: '{limb}' cannot be placed by its end (only {string.Join(", ", rig.Effectors.Select(x => x.Name))})."
                        : $"{where}: unknown joint '{limb}'.");
                    continue;
                }
                var limbWhere = $"{where}: ik of '{limb}'";
                if (value.ValueKind != JsonValueKind.Object) { problems.Add($"{limbWhere} must be an object."); continue; }
                checkFields(limbWhere, value, EffectorFields);
                Vector3? pos = value.TryGetProperty("pos", out var p) ? readVector($"{limbWhere}, pos", p) : null;
                Vector3? pole = null;
                if (value.TryGetProperty("pole", out var pl))
                {
                    pole = readVector($"{limbWhere}, pole", pl);
                    // The limit is on the squared length, so directions shorter than 0.0001 are
                    // refused: [0.00005, 0, 0] gives 2.5e-9, below 1e-8. The pole is then dropped,
                    // as if the key had none.
                    if (pole is { } v && v.LengthSquared() < 1e-8f) { problems.Add($"{limbWhere}, pole: a direction cannot be zero."); pole = null; }
                }
                Quaternion? r = null;
                // Has three states: null when the key says nothing usable about rotation, 0 for
                // "shin", 1 when it gives angles. With "shin" r stays null, so the key adds a
                // weight but no angle.
                float? rotationWeight = null;
                if (value.TryGetProperty("rot", out var re))
                {
                    // "shin": from this key on, a foot in the air takes the angle of its leg again.
                    if (re.ValueKind == JsonValueKind.String)
                    {
                        if (re.GetString() != FollowShin || rig.Effectors[i].Ball < 0)
                            problems.Add($"{limbWhere}, rot: must be three numbers [x, y, z]{(rig.Effectors[i].Ball >= 0 ? $" or \"{FollowShin}\"" : "")}.");
                        else rotationWeight = 0f;
                    }
                    else if (readEuler($"{limbWhere}, rot", re) is { } q)
                    {
                        r = q;
                        rotationWeight = 1f;
                    }
                }
                var inRoot = false;
                if (value.TryGetProperty("space", out var sp))
                {
                    var ownSpace = s.Names[rig.Effectors[i].Space];
                    var name = sp.ValueKind == JsonValueKind.String ? sp.GetString() : null;
                    // Without "space", or with the name of the effector's own space, the position
                    // counts in that own space. A value that is not a string gives a null name,
                    // which matches neither and is reported.
                    if (name == HumanSkeleton.Root) inRoot = true;
                    else if (name != ownSpace) problems.Add($"{limbWhere}, space: must be \"{ownSpace}\" or \"{HumanSkeleton.Root}\".");
                    if (inRoot && pos is null) problems.Add($"{limbWhere}: \"space\" is given without a \"pos\".");
                }
                keyPose.Effectors[i] = new EffectorSpec(pos, pole, r, inRoot, rotationWeight);
            }
        }
        return keyPose;
    }

    /// <summary>
    /// An iterator runs only as its caller loops over it, so a wrong type is noted at the first
    /// step of that loop, which then gets no entries. Repeated names are passed on as they come; in
    /// readChannels a later one overwrites an earlier one.
    /// </summary>
    private IEnumerable<(string, JsonElement)> jointEntries(string where, string field, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where}: \"{field}\" must be an object by joint name.");
            yield break;
        }
        foreach (var p in e.EnumerateObject()) yield return (p.Name, p.Value);
    }

    /// <summary>[x, y, z] in degrees, turned about Z first, then X, then Y (each about the parent's axes).</summary>
    private Quaternion? readEuler(string where, JsonElement e)
    {
        if (readVector(where, e) is not { } d) return null;
        const float toRadians = MathF.PI / 180f;
        // CreateFromYawPitchRoll takes yaw (Y), pitch (X) and roll (Z), hence the reordering: [10,
        // 90, 0] passes the 90 first and the 10 second, both as radians.
        return Quaternion.CreateFromYawPitchRoll(d.Y * toRadians, d.X * toRadians, d.Z * toRadians);
    }

    /// <summary>
    /// Null means a problem has already been noted, so callers just leave the value out. The first
    /// bad number ends the reading; a partly read vector is never returned.
    /// </summary>
    private Vector3? readVector(string where, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
        {
            problems.Add($"{where}: must be three numbers [x, y, z].");
            return null;
        }
        Span<float> v = stackalloc float[3];
        var i = 0;
        foreach (var n in e.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                problems.Add($"{where}: {n.GetRawText()} is not a usable number.");
                return null;
            }
            v[i++] = f;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Compares names exactly, so "Rot" is unknown where "rot" is allowed. The element must already
    /// be known to be an object: EnumerateObject throws InvalidOperationException on anything else,
    /// and ReadFile would report that as bad Unicode.
    /// </summary>
    private void checkFields(string where, JsonElement e, string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) problems.Add($"{where}: unknown field \"{p.Name}\".");
    }
}

/// <summary>
/// Holds one of three kinds: MirrorOf set, Sequence set, or neither, in which case Length and Keys
/// count. The builder asks in that order.
/// </summary>
internal sealed class ClipDefinition(string name, string file)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public float Length { get; set; }
    public Interpolation Interpolation { get; set; } = Interpolation.Smooth;
    public List<KeyDefinition> Keys { get; } = new();
    public string? MirrorOf { get; init; }
    public List<string>? Sequence { get; init; }
    /// <summary>Seconds by which each part of a sequence overlaps the one before; 0 lays them end to end.</summary>
    public float Blend { get; init; }
    public string Where => $"{File}: clip '{Name}'";
}

/// <summary>
/// Own holds just what the key itself states; the named pose is merged in by the builder, once the
/// poses of the whole set are known.
/// </summary>
internal sealed record KeyDefinition(float Time, string? Pose, PoseSpec Own, string Where);

internal sealed record PoseDefinition(string Name, string File, string? Base, PoseSpec Own);
