/*
 * Holds PreferencesPeek.TryReadInt, a reader of one integer from the raw bytes of a preference
 * file, against the JSON library. For a given text, byJson supplies the reference answer and the
 * theory checks two things: whether the reader takes the text at all, and that a text it takes
 * yields the library's value. Declining is a valid outcome and carries no value to compare. The
 * last test feeds the reader a file that StoredPreferences itself saved, which it has to take.
 */
using System.Text;
using System.Text.Json;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

public sealed class PreferencesPeekTests
{
    /// <summary>What the JSON library makes of the key: its integer, null (absent, not an integer), or a refusal (not an object of JSON).</summary>
    private static (bool Refused, int? Value) byJson(byte[] utf8, string key)
    {
        // The library's default options allow neither comments nor trailing commas, so texts such
        // as {"q": 1,} throw JsonException here and count as refused.
        try
        {
            using var document = JsonDocument.Parse(utf8);
            // A top-level array or number parses well but has no properties; TryGetProperty would
            // throw InvalidOperationException on it, so it is turned into a refusal first.
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (true, null);
            // The kind is checked before TryGetInt32 because that call throws on a value that is
            // not a number. For a repeated key the library returns the last one, so {"q": 1, "q":
            // 2} gives 2 and {"q": 1, "q": "two"} gives null. 2147483648 and 5.0 are numbers but
            // no int, and give null too.
            return (false, document.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null);
        }
        catch (JsonException) { return (true, null); }
    }

    [Theory]
    // text, key -> whether the plain reader takes it (else the JSON library reads it)
    [InlineData("{}", "q", true)]
    [InlineData("  {\n  \"q\": 3\n}\n", "q", true)]
    [InlineData("{\"a\": 1, \"q\": -4, \"z\": 2}", "q", true)]
    [InlineData("{\"q\": 0}", "q", true)]
    [InlineData("{\"q\": -0}", "q", true)]
    [InlineData("{\"q\": 2147483647}", "q", true)]
    [InlineData("{\"q\": -2147483648}", "q", true)]
    [InlineData("{\"q\": 2147483648}", "q", true)]
    [InlineData("{\"q\": 99999999999999999999999}", "q", true)]
    [InlineData("{\"q\": 5.0}", "q", true)]
    [InlineData("{\"q\": 5e0}", "q", true)]
    [InlineData("{\"q\": 1.5E+3, \"r\": 2e-2}", "q", true)]
    [InlineData("{\"q\": \"5\"}", "q", true)]
    [InlineData("{\"q\": true, \"r\": false, \"s\": null}", "q", true)]
    [InlineData("{\"q\": 1, \"q\": 2}", "q", true)]
    [InlineData("{\"q\": 1, \"q\": \"two\"}", "q", true)]
    [InlineData("{\"qq\": 1, \"Q\": 2}", "q", true)]
    [InlineData("{\"name\": \"a \\\"quoted\\\" \\\\ \\/ \\b\\f\\n\\r\\t \\u00e9 \\uD83E\\uDD4A\", \"q\": 1}", "q", true)]
    [InlineData("{\"name\": \"Jürgen 🥊\", \"q\": 1}", "q", true)]
    [InlineData("{\"q\":1,\"r\":2}", "r", true)]
    // Declined: the JSON library's answer stands.
    [InlineData("", "q", false)]
    [InlineData("   ", "q", false)]
    [InlineData("[1, 2]", "q", false)]
    [InlineData("5", "q", false)]
    [InlineData("{ not json", "q", false)]
    [InlineData("{\"q\": 1", "q", false)]
    [InlineData("{\"q\": 1,}", "q", false)]
    [InlineData("{\"q\": 1} x", "q", false)]
    [InlineData("{\"q\": 1}{}", "q", false)]
    [InlineData("{\"q\" 1}", "q", false)]
    [InlineData("{q: 1}", "q", false)]
    [InlineData("{\"q\": 01}", "q", false)]
    [InlineData("{\"q\": +1}", "q", false)]
    [InlineData("{\"q\": 1.}", "q", false)]
    [InlineData("{\"q\": .5}", "q", false)]
    [InlineData("{\"q\": 1e}", "q", false)]
    [InlineData("{\"q\": -}", "q", false)]
    [InlineData("{\"q\": 1x}", "q", false)]
    [InlineData("{\"q\": tru}", "q", false)]
    [InlineData("{\"q\": truex}", "q", false)]
    [InlineData("{\"q\": [3]}", "q", false)]
    [InlineData("{\"q\": {\"q\": 3}}", "q", false)]
    [InlineData("{\"\\u0071\": 3}", "q", false)]
    [InlineData("{\"s\": \"bad \\x escape\", \"q\": 3}", "q", false)]
    [InlineData("{\"s\": \"bad \\u12 escape\", \"q\": 3}", "q", false)]
    [InlineData("{\"s\": \"open, \"q\": 3}", "q", false)]
    [InlineData("{\"q\": 3} // a comment", "q", false)]
    [InlineData("{\"s\": \"tab\there\", \"q\": 3}", "q", false)]
    public void A_file_read_plainly_gives_what_the_json_library_gives_and_anything_else_is_declined(string text, string key, bool plain)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        var expected = byJson(utf8, key);

        var taken = PreferencesPeek.TryReadInt(utf8, key, out var value);

        // A wrongly declined text fails here too, although a caller could still get its value from
        // the library.
        Assert.Equal(plain, taken);
        // The plain reader takes only text the library reads, and reads the same value from it.
        if (taken) Assert.Equal((false, expected.Value), (expected.Refused, value));
    }

    /// <summary>
    /// An empty object without the mark is taken by the reader, so in the first row the three
    /// leading bytes alone cause the refusal.
    /// </summary>
    [Theory]
    // bytes that are not UTF-8 (a byte-order mark, a lone continuation byte, an overlong form) are left to the library
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'s', (byte)'"', (byte)':', (byte)'"', 0x80, (byte)'"', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'s', (byte)'"', (byte)':', (byte)'"', 0xC0, 0xAF, (byte)'"', (byte)'}' })]
    public void Bytes_outside_utf8_are_declined(byte[] utf8) => Assert.False(PreferencesPeek.TryReadInt(utf8, "s", out _));

    /// <summary>
    /// Puts escapes, non-ASCII text, an empty key and a float beside the integers, since one
    /// construct the reader declines would make it decline the store's whole file.
    /// </summary>
    [Fact]
    public void The_stores_own_file_is_read_plainly()
    {
        using var folder = new TempFolder();
        var preferences = StoredPreferences.Open(folder.Path, _ => { });
        preferences.SetInt("usqpid", 4);
        preferences.SetInt("rqpid", -2);
        preferences.SetFloat("TIMERTIMIN", 30.5f);
        preferences.SetString("Favorites", "jab,cross");
        preferences.SetString("text", "Jürgen says \"hi\"\n\t\\ 🥊");
        preferences.SetString("", "empty key");
        preferences.Save();
        var utf8 = File.ReadAllBytes(Path.Combine(folder.Path, StoredPreferences.FileName));

        Assert.True(PreferencesPeek.TryReadInt(utf8, "usqpid", out var chosen));
        Assert.True(PreferencesPeek.TryReadInt(utf8, "rqpid", out var recommended));
        Assert.True(PreferencesPeek.TryReadInt(utf8, "TIMERTIMIN", out var minutes));
        // TIMERTIMIN holds 30.5, a number but no int, so the read succeeds with null. The cast
        // gives the bare null a type, without which the tuple has none.
        Assert.Equal((4, -2, (int?)null), (chosen, recommended, minutes));
    }
}
