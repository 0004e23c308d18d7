/*
 * Produces damaged news bodies as bytes, with a flag telling whether they are gzipped. Next picks
 * a seed text, passes it through mutateText one to six times, encodes it, and may damage the bytes
 * before and after Compress. All choices draw from the one injected Random, so an equally seeded
 * generator repeats the same bodies as long as the order of draws and the two lists stay
 * unchanged.
 */
using System.IO.Compression;
using System.Text;

namespace Korvo.NewsFuzz;

/// <summary>Makes news bodies from seeds: byte damage, the format's own markers, tags and JSON pieces spliced in, gzip on top.</summary>
public sealed class Mutator(Random random)
{
    private static readonly string[] Pieces =
    [
        "~~~START~~~\n", "\n~~~END~~~", "~~META_START~~", "~~META_END~~", "\n", "\r\n", "{", "}", "\"", ":", ",", "null",
        "\"new_news\":", "\"upgrade_required\":true", "\"news_identifier\":\"x\"", "\"kw_version\":", "2147483648", "-1",
        "\"keywords\":\"a|b\"", "true", "false", "[]", "\\u0000", "<b>", "</b>", "<i>", "</i>", "<color=red>", "<color=#zz>",
        "</color>", "<size=500>", "<size=0>", "</size>", "<link=\"https://korvo.app\">", "<link=javascript:x>", "</link>",
        "<style=\"Link\">", "</style>", "<br>", "<", ">", "</", "=", "\u00e9", "\ud83e\udd4a", "\ufeff", "~~", "~",
    ];

    public static readonly string[] Seeds =
    [
        "~~~START~~~\n<b>Welcome</b> to <i>Korvo</i>, train your <color=#FFC440>strikes</color> at <link=\"https://korvo.app\"><style=\"Link\">korvo.app</style></link>.\n~~META_START~~{\"new_news\":true,\"upgrade_required\":false,\"news_identifier\":\"w1\",\"kw_version\":1,\"keywords\":\"Boxing|MMA\"}~~META_END~~\n~~~END~~~\n",
        "~~~START~~~\nNo metadata, no end marker",
        "~~~START~~~\nA\n~~META_START~~{}~~META_END~~ B ~~META_START~~{\"new_news\":false}~~META_END~~\n~~~END~~~",
        "~~~START~~~\n<b>open <size=300>big <link=x>link\n~~META_START~~{\"news_identifier\":null}~~META_END~~",
        "",
    ];

    public (byte[] Body, bool Gzip) Next()
    {
        var text = Seeds[random.Next(Seeds.Length)];
        var rounds = 1 + random.Next(6);
        for (var i = 0; i < rounds; i++) text = mutateText(text);
        // A cut or insertion can split a surrogate pair; the encoder writes the lone half as
        // U+FFFD, so this step still yields valid UTF-8.
        var bytes = Encoding.UTF8.GetBytes(text);
        if (random.Next(4) == 0) bytes = mutateBytes(bytes);
        var gzip = random.Next(2) == 0;
        if (!gzip) return (bytes, false);
        var packed = Compress(bytes);
        // Damage the packed stream now and then: the header, the middle or the trailer.
        if (random.Next(3) == 0) packed = mutateBytes(packed);
        // The upper bound is exclusive, hence the + 1: the cut may leave anything from no bytes to
        // the whole stream.
        if (random.Next(8) == 0) packed = packed[..random.Next(packed.Length + 1)];
        return (packed, true);
    }

    public static byte[] Compress(byte[] data)
    {
        var output = new MemoryStream();
        // The using statement ends on this line, which makes the gzip stream write its trailer
        // before ToArray reads the output.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
    }

    private string mutateText(string text)
    {
        var at = text.Length == 0 ? 0 : random.Next(text.Length + 1);
        switch (random.Next(6))
        {
            case 0:
            case 1:
                return text.Insert(at, Pieces[random.Next(Pieces.Length)]);
            case 2:
                if (text.Length == 0) return text;
                // The position may equal the text's length, so the start is held to the last
                // character. With 10 characters and position 10 the start is 9, one character
                // remains, and the length drawn is 0 or 1.
                var length = random.Next(Math.Min(40, text.Length - Math.Min(at, text.Length - 1)) + 1);
                return text.Remove(Math.Min(at, text.Length - 1), Math.Min(length, text.Length - Math.Min(at, text.Length - 1)));
            case 3:
                // A long run of one piece: many markers or tags on one line.
                var piece = Pieces[random.Next(Pieces.Length)];
                return text.Insert(at, string.Concat(Enumerable.Repeat(piece, 1 + random.Next(2000))));
            case 4:
                // Repeats the head of the text at its end: "abc" with position 2 becomes "abcab".
                return text + text[..at];
            default:
                return at < text.Length ? text[..at] : text;
        }
    }

    private byte[] mutateBytes(byte[] bytes)
    {
        // An empty array has no index to flip, so it becomes one random byte instead.
        if (bytes.Length == 0) return [(byte)random.Next(256)];
        var copy = (byte[])bytes.Clone();
        var flips = 1 + random.Next(4);
        // Flips one bit of one byte. Two rounds may hit the same bit and cancel out, so the copy
        // can equal the input.
        for (var i = 0; i < flips; i++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }
}
