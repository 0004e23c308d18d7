/*
 * Checks how stored preferences become the static flags of Global, GDPR and AdMob. The constructor
 * installs an empty in-memory store; a test puts integers or strings into it, calls PP.LoadValues,
 * PP.GDPR.LoadValues or both, and reads the statics. Values must be stored before the load,
 * because the flags are filled at that moment. The reset test also looks back into the store to
 * see which keys are gone.
 */
using Korvo.Core;
using Korvo.Engine.Platform;
using Korvo.Tests.Support;
using Tarsel.Config;

namespace Korvo.Tests.Config;

public sealed class StoredSettingsTests : AppTestBase
{
    private const string BUILT_IN_KEYWORDS = "Boxing|Fighting|Wrestling|Kickboxing|Fitness|Sport Gear|Sports|MMA|Judo";

    private readonly MemoryPreferences _preferences = new();

    public StoredSettingsTests()
    {
        // This path serves as both folders of the application facts and is not created here; the
        // tests work on the in-memory store.
        string unused = Path.Combine(Path.GetTempPath(), "korvo-tests-unused");
        AppRuntime.Install(_preferences, new ApplicationFacts("Korvo", "1.0.0", unused, unused));
    }

    [Fact]
    public void FirstRunWithEmptyStoreGivesTheStartValues()
    {
        PP.LoadValues();
        PP.GDPR.LoadValues();

        Assert.True(Global.SFX_ENABLED);
        Assert.False(Global.CLOSED_HINT);
        Assert.False(Global.SOUTHPAW_MODE);
        Assert.True(GDPR.ADMOB_PERSONALIZED_ADS);
        Assert.True(GDPR.IRONSRC_PERSONALIZED_ADS);
        Assert.True(GDPR.TAPPX_PERSONALIZED_ADS);
        Assert.True(GDPR.VIDEOADS_PERSONALIZED_ADS);
        Assert.False(GDPR.OUTSIDE_EEA);
        Assert.Equal(-1, AdMob.KEYWORD_VERSION);
        Assert.Equal(BUILT_IN_KEYWORDS, AdMob.KEYWORDS);
    }

    [Fact]
    public void StoredKeywordsReplaceTheBuiltInList()
    {
        // Both stored values differ from what an empty store gives, -1 and the built-in list, so a
        // load that ignored them would show.
        _preferences.SetInt("keywords_version", 7);
        _preferences.SetString("keywords", "Karate|Gloves");

        PP.LoadValues();

        Assert.Equal(7, AdMob.KEYWORD_VERSION);
        Assert.Equal("Karate|Gloves", AdMob.KEYWORDS);
    }

    // "sfx" and "hints_closed" are on only at 1; the consent keys are on at anything above 0.
    [Theory]
    [InlineData("sfx", 1, true)]
    [InlineData("sfx", 0, false)]
    [InlineData("sfx", 2, false)]
    [InlineData("hints_closed", 1, true)]
    [InlineData("hints_closed", 2, false)]
    [InlineData("admob_pa", 2, true)]
    [InlineData("admob_pa", 0, false)]
    [InlineData("is_pa", 0, false)]
    [InlineData("tpx_pa", 0, false)]
    [InlineData("u3da_pa", 0, false)]
    [InlineData("u3da_pa", -1, false)]
    [InlineData("cnsnt_nt_ndd", 1, true)]
    [InlineData("cnsnt_nt_ndd", 3, true)]
    [InlineData("cnsnt_nt_ndd", -1, false)]
    public void StoredIntegerReadsAsFlag(string key, int stored, bool expected)
    {
        _preferences.SetInt(key, stored);

        // The rows mix general and consent keys, so both loaders run whichever key is tested.
        PP.LoadValues();
        PP.GDPR.LoadValues();

        Assert.Equal(expected, flagFor(key));
    }

    [Fact]
    public void ResetValuesForgetsTheNetworkChoicesButKeepsTheEeaFindingAndConsent()
    {
        // The stored 0 turns these two networks off, which lets the reset be seen to turn them on
        // again. The keys is_pa and tpx_pa are left absent, so their flags are already on before
        // the reset.
        _preferences.SetInt("u3da_pa", 0);
        _preferences.SetInt("admob_pa", 0);
        _preferences.SetInt("fb_enabled", 0);
        _preferences.SetInt("cnsnt_nt_ndd", 1);
        _preferences.SetInt("consent_given_1.2.9.52", 1);

        PP.GDPR.LoadValues();
        Assert.False(GDPR.VIDEOADS_PERSONALIZED_ADS);
        Assert.False(GDPR.ADMOB_PERSONALIZED_ADS);

        PP.GDPR.ResetValues();

        Assert.True(GDPR.VIDEOADS_PERSONALIZED_ADS);
        Assert.True(GDPR.ADMOB_PERSONALIZED_ADS);
        Assert.True(GDPR.IRONSRC_PERSONALIZED_ADS);
        Assert.True(GDPR.TAPPX_PERSONALIZED_ADS);
        // An empty store gives false here, so true shows that the value loaded from the stored 1
        // outlived the reset.
        Assert.True(GDPR.OUTSIDE_EEA);
        foreach (string gone in new[] { "u3da_pa", "admob_pa", "is_pa", "tpx_pa", "fb_enabled" })
        {
            // The key is passed as the failure message, so a failing run names the key that was
            // left behind.
            Assert.False(_preferences.HasKey(gone), gone);
        }
        // The fallback -5 differs from the stored 1, so a deleted key would read as -5 and fail.
        Assert.Equal(1, _preferences.GetInt("cnsnt_nt_ndd", -5));
        Assert.Equal(1, _preferences.GetInt("consent_given_1.2.9.52", -5));
    }

    /// <summary>
    /// An unknown key throws, so a new row without an arm cannot pass by reading some other flag.
    /// </summary>
    private static bool flagFor(string key) => key switch
    {
        "sfx" => Global.SFX_ENABLED,
        "hints_closed" => Global.CLOSED_HINT,
        "admob_pa" => GDPR.ADMOB_PERSONALIZED_ADS,
        "is_pa" => GDPR.IRONSRC_PERSONALIZED_ADS,
        "tpx_pa" => GDPR.TAPPX_PERSONALIZED_ADS,
        "u3da_pa" => GDPR.VIDEOADS_PERSONALIZED_ADS,
        "cnsnt_nt_ndd" => GDPR.OUTSIDE_EEA,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, null),
    };
}
