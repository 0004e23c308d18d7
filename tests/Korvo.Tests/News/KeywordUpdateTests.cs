/*
 * Checks how the advertising keywords in force are chosen from the news metadata and the remote
 * configuration. The table-driven test sets the static AdMob values, calls KeywordUpdate.Apply
 * once, then compares the result with those statics and with in-memory preferences. A second test
 * covers the defaults a MetaData takes when stored keywords have already replaced the built-in
 * ones.
 */
using Korvo.Core;
using Korvo.Engine.Platform;
using Korvo.NewsFeed;
using Korvo.Tests.Support;
using Tarsel.Config;

namespace Korvo.Tests.NewsFeed;

public sealed class KeywordUpdateTests : AppTestBase, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryPreferences _preferences = new();

    public KeywordUpdateTests()
    {
        // Installed before any test body runs, so that keyword values are stored in and loaded
        // from this memory store.
        AppRuntime.Install(_preferences, new ApplicationFacts("Korvo", "1.0", _folder.Path, _folder.Path));
    }

    public void Dispose()
    {
        TarselLog.Reset();
        _folder.Dispose();
    }

    public static TheoryData<string, int, int, int, int, string, bool, bool> Cases => new()
    {
        // name, version in force, metadata version, remote version, expected version, expected list, use keywords, stored
        { "same version everywhere: nothing changes", 2, 2, -2, 2, "In|Force", true, false },
        { "metadata of a new version takes over", 2, 5, -2, 5, "Meta|Words", true, true },
        { "a remote version of -2 is ignored", 5, 5, -2, 5, "In|Force", true, false },
        { "a remote version of -3 is ignored", 5, 5, -3, 5, "In|Force", true, false },
        { "a remote version of -1 is taken and switches keywords off", 5, 5, -1, -1, "Remote|Words", false, true },
        { "remote beats metadata when it differs", 2, 5, 7, 7, "Remote|Words", true, true },
        { "remote equal to the new metadata version leaves the metadata's words", 2, 5, 5, 5, "Meta|Words", true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Metadata_then_remote_configuration_decide_the_keywords_in_force(string _, int inForce, int metaVersion, int remoteVersion,
        int expectedVersion, string expectedList, bool useKeywords, bool stored)
    {
        AdMob.KEYWORD_VERSION = inForce;
        AdMob.KEYWORDS = "In|Force";
        // When the metadata carries the version in force it gets the same words too, as real
        // unchanged metadata would. With 2 in force and metadata 5, the words become "Meta|Words";
        // a remote 7 then replaces them with "Remote|Words", whereas a remote 5 changes nothing
        // more.
        var meta = new MetaData { kw_version = metaVersion, keywords = metaVersion == inForce ? "In|Force" : "Meta|Words" };

        var version = KeywordUpdate.Apply(meta, remoteVersion, "Remote|Words");

        Assert.Equal(expectedVersion, version);
        Assert.Equal(expectedVersion, AdMob.KEYWORD_VERSION);
        Assert.Equal(expectedList, AdMob.KEYWORDS);
        Assert.Equal(useKeywords, AdMob.UseKeywords);
        Assert.Equal(stored, _preferences.HasKey(PP.KEYWORD_VERSION));
        if (stored) Assert.Equal(expectedList, _preferences.GetString(PP.KEYWORDS));
    }

    [Fact]
    public void Metadata_defaults_are_the_built_in_keywords_even_after_stored_ones_were_loaded()
    {
        _preferences.SetInt(PP.KEYWORD_VERSION, 3);
        _preferences.SetString(PP.KEYWORDS, "Stored");
        // Must precede LoadValues, which overwrites the static keywords with the stored ones;
        // captured later, the defaults would be "Stored" instead of the built-in list.
        BuiltInKeywords.Capture();
        PP.LoadValues();

        var meta = new MetaData();

        Assert.Equal(3, AdMob.KEYWORD_VERSION);
        Assert.Equal(-1, meta.kw_version);
        Assert.Equal("Boxing|Fighting|Wrestling|Kickboxing|Fitness|Sport Gear|Sports|MMA|Judo", meta.keywords);
    }
}
