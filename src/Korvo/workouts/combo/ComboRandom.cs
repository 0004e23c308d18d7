namespace Korvo.Training.Combo;

/// <summary>
/// A small seeded generator (SplitMix64) of our own, so that a seed gives the same round on every machine
/// and every runtime version; <see cref="System.Random"/> promises no such thing for a seed.
/// </summary>
public struct ComboRandom
{
    private ulong _state;

    public ComboRandom(ulong seed) => _state = seed;

    /// <summary>The generator of one round of a session: rounds of one seed differ, and each is fixed by it.</summary>
    public static ComboRandom ForRound(int seed, int round) =>
        new(unchecked(((ulong)(uint)seed << 32) ^ (ulong)(uint)round ^ 0x5DEECE66DUL));

    public ulong NextULong()
    {
        unchecked
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>In [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>In [0, <paramref name="count"/>).</summary>
    public int NextInt(int count) => count <= 1 ? 0 : (int)(NextDouble() * count);
}
