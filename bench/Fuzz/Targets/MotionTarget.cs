using Korvo.Engine.Animation;

namespace Korvo.Fuzz;

/// <summary>
/// A motion file loaded beside the shipped poses (or as the animators' states file), then every clip it
/// builds sampled across its length: a refused file names its problems, a built clip gives finite poses.
/// </summary>
public sealed class MotionTarget : FuzzTarget
{
    private static readonly (string Path, string Text)[] Bases = loadBases();
    private readonly Pose _pose = new(EffectorSet.Human);

    public override string Name => "motion";
    public override IReadOnlyList<string> Seeds => ["assets/motion"];
    public override IReadOnlyList<string> Tokens =>
        ["{", "}", "[", "]", "\"", ":", ",", "//", "/*", "*/", "\n", "0", "-0", "1e38", "-1e38", "1e-45", "NaN", "360", "0.0001", "null"];

    public override void Run(byte[] input)
    {
        // Inputs starting with 'C' stand for the animators' states file, the others for a clip or pose file.
        var asStates = input.Length > 0 && input[0] == (byte)'C';
        var files = new List<(string, string)>(Bases) { (asStates ? ControllerReaderFile : "fuzz.json", Text(input)) };
        MotionLibrary library;
        try { library = MotionLibrary.Load(files); }
        catch (MotionDataException e)
        {
            if (e.Message.Length == 0) throw new FuzzFault("A refused motion file names no problem.");
            return;
        }
        foreach (var name in ClipNames(input))
        {
            if (!library.TryGetClip(name, out var clip)) continue;
            if (!float.IsFinite(clip.Length) || clip.Length < 0) throw new FuzzFault($"Clip '{name}' has length {clip.Length}.");
            for (var i = 0; i <= 8; i++)
            {
                clip.Sample(clip.Length * i / 8f, _pose);
                foreach (var q in _pose.Rotations)
                    if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) throw new FuzzFault($"Clip '{name}' gives a rotation that is not finite at {i}/8 of its length.");
                foreach (var v in _pose.Offsets)
                    if (!float.IsFinite(v.X + v.Y + v.Z)) throw new FuzzFault($"Clip '{name}' gives an offset that is not finite at {i}/8 of its length.");
            }
        }
    }

    private const string ControllerReaderFile = "controllers.json";

    /// <summary>The names given as "name" in the input: the clips it may have built.</summary>
    private static IEnumerable<string> ClipNames(byte[] input)
    {
        var text = Text(input);
        var at = 0;
        while ((at = text.IndexOf("\"name\"", at, StringComparison.Ordinal)) >= 0)
        {
            at += 6;
            var open = text.IndexOf('"', at);
            if (open < 0) yield break;
            var close = text.IndexOf('"', open + 1);
            if (close < 0) yield break;
            yield return text[(open + 1)..close];
        }
    }

    private static (string, string)[] loadBases()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "motion");
        return new[] { "poses.json", "punch_poses.json" }.Select(f => (Path.Combine(folder, f), File.ReadAllText(Path.Combine(folder, f)))).ToArray();
    }
}
