/*
 * Builds a new input by copying a corpus entry and applying one, two, four or eight random edits
 * to the copy. TokensFor gathers the pieces before the run; Mutate then calls mutateOnce for each
 * edit on the same list, so later edits work on the result of earlier ones. Edits may overrun
 * maxLength, and Mutate cuts the result at the end. The choices come from the given Random, so the
 * same seed and the same sequence of calls give the same bytes.
 */
using System.Text;

namespace Korvo.Fuzz;

/// <summary>
/// Makes the next input from the corpus: bit and byte changes, interesting numbers, the format's own pieces
/// (given by the target and taken from the seeds' quoted texts), cutting, repeating and splicing two inputs.
/// </summary>
public sealed class Mutator(Random random, IReadOnlyList<byte[]> tokens, int maxLength)
{
    private static readonly byte[] Interesting = [0, 1, 0x7f, 0x80, 0xff, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)'<', (byte)'>', (byte)'\n', (byte)'0', (byte)'9', (byte)'-', (byte)'.', 0xc0, 0xed, 0xef];

    /// <summary>The tokens of a target: its own, then the quoted texts of its seeds (at most a few hundred).</summary>
    public static List<byte[]> TokensFor(FuzzTarget target, IEnumerable<byte[]> seeds)
    {
        // The target's own tokens go in first and count towards the cap of 400 below.
        var tokens = new HashSet<string>(target.Tokens, StringComparer.Ordinal);
        foreach (var seed in seeds)
        {
            var text = Encoding.UTF8.GetString(seed);
            for (int at = 0, open; (open = text.IndexOf('"', at)) >= 0 && tokens.Count < 400;)
            {
                var close = text.IndexOf('"', open + 1);
                // When the quotes are more than 40 apart, only the opening one is skipped, so the
                // closing one is tried next as an opening. With no closing quote, the next search
                // finds nothing and the loop ends.
                if (close < 0 || close - open > 40) { at = open + 1; continue; }
                tokens.Add(text[open..(close + 1)]);
                at = close + 1;
            }
        }
        return tokens.Select(Encoding.UTF8.GetBytes).Where(t => t.Length > 0).ToList();
    }

    public byte[] Mutate(byte[] parent, byte[] other)
    {
        var data = new List<byte>(parent);
        var rounds = 1 << random.Next(0, 4);
        for (var r = 0; r < rounds; r++) mutateOnce(data, other);
        if (data.Count > maxLength) data.RemoveRange(maxLength, data.Count - maxLength);
        return data.ToArray();
    }

    private void mutateOnce(List<byte> data, byte[] other)
    {
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        // A case whose guard fails falls to default, as do 9 to 11, so empty data can still grow
        // from a token.
        switch (random.Next(12))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
            case 1 when data.Count > 0: data[at] = (byte)random.Next(256); break;
            case 2 when data.Count > 0: data[at] = Interesting[random.Next(Interesting.Length)]; break;
            case 3 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(Math.Min(64, data.Count))));
                break;
            case 4 when data.Count > 0:
            {
                // Repeat a piece, now and then many times (deep nesting, long runs).
                var length = Math.Min(data.Count - at, 1 + random.Next(32));
                var piece = data.GetRange(at, length);
                var times = random.Next(4) == 0 ? random.Next(2, 2000) : 1;
                for (var t = 0; t < times && data.Count < maxLength; t++) data.InsertRange(at, piece);
                break;
            }
            case 5 when other.Length > 0:
            {
                // Splice: a piece of another input in place of the rest.
                var from = random.Next(other.Length);
                var length = Math.Min(other.Length - from, 1 + random.Next(256));
                // Up to 255 bytes are dropped here, possibly none, and what follows them stays
                // behind the inserted piece.
                data.RemoveRange(at, Math.Min(data.Count - at, random.Next(256)));
                data.InsertRange(at, other.AsSpan(from, length).ToArray());
                break;
            }
            case 6 when data.Count > 0:
            {
                // A number somewhere in the text becomes another one.
                var number = random.Next(6) switch
                {
                    0 => "0", 1 => "-1", 2 => "2147483648", 3 => "1e39", 4 => "-0.000001", _ => random.Next(-1000, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                };
                while (at < data.Count && data[at] is >= (byte)'0' and <= (byte)'9') data.RemoveAt(at);
                data.InsertRange(at, Encoding.ASCII.GetBytes(number));
                break;
            }
            case 7 when data.Count > 1:
            {
                var length = 1 + random.Next(Math.Min(256, data.Count - at));
                // Counted in positions after the removal below, so the piece can also land at the
                // very end.
                var to = random.Next(data.Count - length + 1);
                var piece = data.GetRange(at, Math.Min(length, data.Count - at));
                data.RemoveRange(at, piece.Count);
                data.InsertRange(Math.Min(to, data.Count), piece);
                break;
            }
            case 8 when data.Count > 0: data.RemoveRange(at, data.Count - at); break;
            default:
                if (tokens.Count == 0)
                {
                    if (data.Count > 0) data[at] = (byte)random.Next(256);
                    break;
                }
                var token = tokens[random.Next(tokens.Count)];
                // One time in three, if the token fits, it overwrites bytes at a fresh position
                // and the length stays; otherwise it is inserted and pushes the rest back.
                if (random.Next(3) == 0 && data.Count >= token.Length)
                {
                    var place = random.Next(data.Count - token.Length + 1);
                    for (var i = 0; i < token.Length; i++) data[place + i] = token[i];
                }
                else data.InsertRange(at, token);
                break;
        }
    }
}
