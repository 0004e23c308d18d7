using System.Runtime.InteropServices;
using SharpFuzz.Common;

namespace Korvo.Fuzz;

/// <summary>
/// The edge map the instrumented assemblies write (one byte per edge hash, as AFL lays it out), read after
/// each input: an input is kept when it reaches an edge, or an edge's hit-count class, never seen before.
/// </summary>
public sealed unsafe class Coverage
{
    public const int MAP_SIZE = 1 << 16;
    private readonly byte* _map;
    private readonly byte[] _seen = new byte[MAP_SIZE];

    // The map lives as long as the process: instrumented code may still run while it exits.
    public Coverage()
    {
        _map = (byte*)NativeMemory.AllocZeroed(MAP_SIZE);
        Trace.SharedMem = _map;
    }

    /// <summary>Edges seen at least once so far.</summary>
    public int Edges { get; private set; }

    /// <summary>Whether the instrumentation writes the map at all (it does not in a build that was not instrumented).</summary>
    public bool Live { get; private set; }

    public void Reset()
    {
        NativeMemory.Clear(_map, MAP_SIZE);
        Trace.PrevLocation = 0;
    }

    /// <summary>Folds the last run into what was seen; true when it brought something new.</summary>
    public bool Merge()
    {
        var fresh = false;
        var words = (ulong*)_map;
        for (var w = 0; w < MAP_SIZE / 8; w++)
        {
            if (words[w] == 0) continue;
            Live = true;
            for (var i = w * 8; i < w * 8 + 8; i++)
            {
                var hits = _map[i];
                if (hits == 0) continue;
                var bucket = bucketOf(hits);
                var before = _seen[i];
                if ((before & bucket) != 0) continue;
                if (before == 0) Edges++;
                _seen[i] = (byte)(before | bucket);
                fresh = true;
            }
        }
        return fresh;
    }

    // AFL's hit-count classes: 1, 2, 3, 4-7, 8-15, 16-31, 32-127, 128+.
    private static byte bucketOf(byte hits) => hits switch
    {
        1 => 1, 2 => 2, 3 => 4, <= 7 => 8, <= 15 => 16, <= 31 => 32, <= 127 => 64, _ => 128,
    };
}
