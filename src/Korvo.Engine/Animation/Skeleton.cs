using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// The joints of a figure, parents before children, with their places in the bind pose (figure space,
/// metres; +Y up, the figure faces −Z, its left is −X). Every joint's bind orientation is the
/// identity, so a joint's rotation in a pose is its turn away from the bind pose in its parent's
/// axes. Joints named with ".L" and ".R" are each other's mirror across the figure's middle (X = 0).
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, int> _byName;

    public Skeleton(string name, IReadOnlyList<JointDefinition> joints)
    {
        if (joints.Count == 0) throw new ArgumentException("A skeleton needs joints.", nameof(joints));
        Name = name;
        var count = joints.Count;
        Names = new string[count];
        Parents = new int[count];
        BindPositions = new Vector3[count];
        BindOffsets = new Vector3[count];
        MirrorOf = new int[count];
        Ranges = new JointRange?[count];
        _byName = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var j = joints[i];
            if (!_byName.TryAdd(j.Name, i)) throw new ArgumentException($"Joint '{j.Name}' appears twice.", nameof(joints));
            Names[i] = j.Name;
            Ranges[i] = j.Range;
            BindPositions[i] = j.BindPosition;
            if (j.Parent is null)
            {
                if (i != 0) throw new ArgumentException($"Only the first joint may have no parent; '{j.Name}' has none.", nameof(joints));
                Parents[i] = -1;
                BindOffsets[i] = j.BindPosition;
            }
            else
            {
                if (!_byName.TryGetValue(j.Parent, out var p) || p == i)
                    throw new ArgumentException($"Joint '{j.Name}' names parent '{j.Parent}', which does not come before it.", nameof(joints));
                Parents[i] = p;
                BindOffsets[i] = j.BindPosition - BindPositions[p];
            }
        }
        for (var i = 0; i < count; i++)
        {
            var other = MirrorName(Names[i]);
            MirrorOf[i] = other == Names[i] ? i : _byName.TryGetValue(other, out var m) ? m
                : throw new ArgumentException($"Joint '{Names[i]}' has no mirror joint '{other}'.", nameof(joints));
        }
        for (var i = 0; i < count; i++)
            if (Ranges[i] is null && MirrorOf[i] != i && joints[MirrorOf[i]].Range is { } twin) Ranges[i] = twin.ForMirror();
    }

    public string Name { get; }

    public int Count => Names.Length;

    public string[] Names { get; }

    /// <summary>Index of each joint's parent; −1 for the root.</summary>
    public int[] Parents { get; }

    /// <summary>Each joint's place in the bind pose, in figure space.</summary>
    public Vector3[] BindPositions { get; }

    /// <summary>Each joint's place in the bind pose relative to its parent.</summary>
    public Vector3[] BindOffsets { get; }

    /// <summary>Index of each joint's mirror image (itself for joints on the middle line).</summary>
    public int[] MirrorOf { get; }

    /// <summary>Each joint's anatomical range (null where the joint turns freely, as the root does).</summary>
    public JointRange?[] Ranges { get; }

    public int IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    public bool TryGetIndex(string name, out int index) => _byName.TryGetValue(name, out index);

    /// <summary>Distance from a joint to its parent in the bind pose.</summary>
    public float BoneLength(int joint) => Parents[joint] < 0 ? 0f : BindOffsets[joint].Length();

    public float BoneLength(string joint) => BoneLength(require(joint));

    public bool IsAncestor(int ancestor, int joint)
    {
        for (var p = Parents[joint]; p >= 0; p = Parents[p])
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>The name of a joint's mirror image: ".L" and ".R" swapped.</summary>
    public static string MirrorName(string name)
    {
        if (name.EndsWith(".L", StringComparison.Ordinal)) return string.Concat(name.AsSpan(0, name.Length - 2), ".R");
        if (name.EndsWith(".R", StringComparison.Ordinal)) return string.Concat(name.AsSpan(0, name.Length - 2), ".L");
        return name;
    }

    private int require(string name) => IndexOf(name) is var i and >= 0 ? i : throw new ArgumentException($"No joint '{name}'.", nameof(name));
}

/// <summary>
/// A joint as a skeleton is made of: a name, the parent's name (null for the root), its bind place and
/// how far it may turn (a right joint without a range of its own takes its left twin's, mirrored).
/// </summary>
public readonly record struct JointDefinition(string Name, string? Parent, Vector3 BindPosition, JointRange? Range = null);
