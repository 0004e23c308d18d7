/*
 * Checks that JsonHelper.getJsonArray reads a text holding exactly one JSON array into records
 * with public fields, keeps a field's start value when its key is absent, and throws a
 * JsonException for other input.
 */
using System.Text.Json;
using Korvo.Core;

namespace Korvo.Tests.Config;

public sealed class JsonHelperTests : AppTestBase
{
    public sealed class Entry
    {
        public string name = "";
        /// <summary>
        /// Starts at 7 rather than 0, so that an absent key can be told from a stored 0.
        /// </summary>
        public int count = 7;
        public float[] weights = [];
    }

    [Fact]
    public void ArrayOfRecordsRoundTrips()
    {
        var entries = new[]
        {
            new Entry { name = "jab", count = 3, weights = [0.5f, 1f] },
            new Entry { name = "cross \"2\"", count = 0 },
        };
        // System.Text.Json skips public fields unless IncludeFields is set; without it each record
        // would be written as an empty object.
        string json = JsonSerializer.Serialize(entries, new JsonSerializerOptions { IncludeFields = true });

        var read = JsonHelper.getJsonArray<Entry>(json);

        Assert.Equal(2, read.Length);
        Assert.Equal(("jab", 3), (read[0].name, read[0].count));
        Assert.Equal([0.5f, 1f], read[0].weights);
        Assert.Equal(("cross \"2\"", 0), (read[1].name, read[1].count));
    }

    [Fact]
    public void AbsentKeysKeepTheRecordDefaults()
    {
        var read = JsonHelper.getJsonArray<Entry>("[ { \"name\": \"hook\" } ]");

        Assert.Equal(("hook", 7), (read[0].name, read[0].count));
    }

    [Theory]
    [InlineData("{ \"array\": [1] }")]
    [InlineData("[1], \"array\": [2]")]
    [InlineData("null")]
    [InlineData("[1")]
    public void AnythingButOneArrayIsRefused(string json)
    {
        // The second row would become valid JSON if it were pasted into an object as the value of
        // "array", so the text has to be judged on its own. ThrowsAny also accepts types derived
        // from JsonException.
        Assert.ThrowsAny<JsonException>(() => JsonHelper.getJsonArray<int>(json));
    }
}
