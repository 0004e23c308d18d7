/*
 * Reduces a vertex's joint influences to four slots: FromPairs merges repeated joints, sorts them
 * by weight, keeps the strongest and rescales them, and set writes each result to its pair of
 * fields.
 */
namespace Korvo.Engine.Animation.Figures;

/// <summary>Up to four joints that move a vertex, with weights that add up to 1.</summary>
public struct BoneWeights
{
    /// <summary>
    /// An unused slot keeps joint 0 with weight 0, so only the weight tells it from a real joint 0.
    /// </summary>
    public int Joint0, Joint1, Joint2, Joint3;
    public float Weight0, Weight1, Weight2, Weight3;

    public static BoneWeights Single(int joint) => new() { Joint0 = joint, Weight0 = 1f };

    /// <summary>The four strongest of any number of (joint, weight) pairs, scaled to add up to 1.</summary>
    public static BoneWeights FromPairs(ReadOnlySpan<(int Joint, float Weight)> pairs)
    {
        Span<(int Joint, float Weight)> merged = stackalloc (int, float)[Math.Max(1, pairs.Length)];
        var count = 0;
        foreach (var (j, w) in pairs)
        {
            // Dropping weights of zero or less keeps the later divisor above zero.
            if (w <= 0f) continue;
            var found = false;
            // Merging comes before the cut to four: (3, 0.3), (5, 0.4), (3, 0.3) ranks joint 3
            // first with 0.6.
            for (var i = 0; i < count; i++)
            {
                if (merged[i].Joint != j) continue;
                merged[i].Weight += w;
                found = true;
                break;
            }
            if (!found) merged[count++] = (j, w);
        }
        if (count == 0) throw new ArgumentException("A vertex needs at least one joint with a weight.", nameof(pairs));
        // Strongest first.
        for (var i = 1; i < count; i++)
        {
            var x = merged[i];
            var k = i - 1;
            // The strict comparison keeps equal weights in input order, which settles a tie for
            // the fourth slot.
            while (k >= 0 && merged[k].Weight < x.Weight) { merged[k + 1] = merged[k]; k--; }
            merged[k + 1] = x;
        }
        count = Math.Min(count, 4);
        var total = 0f;
        // Weights 0.4, 0.2, 0.2, 0.1, 0.1 keep a total of 0.9, so the first becomes 0.444.
        for (var i = 0; i < count; i++) total += merged[i].Weight;
        var b = new BoneWeights();
        for (var i = 0; i < count; i++) b.set(i, merged[i].Joint, merged[i].Weight / total);
        return b;
    }

    private void set(int slot, int joint, float weight)
    {
        switch (slot)
        {
            case 0: Joint0 = joint; Weight0 = weight; break;
            case 1: Joint1 = joint; Weight1 = weight; break;
            case 2: Joint2 = joint; Weight2 = weight; break;
            default: Joint3 = joint; Weight3 = weight; break;
        }
    }
}
