/*
 * Pins down the helpers that meet the system and the device: which addresses may be opened, what
 * counts as a tablet, and how processor, language and Android calls are reported. Most tests are
 * tables of inputs and expected results. The link test needs a running AnalyticsHarness, because
 * each click is also recorded as an event. The architecture and Android tests install what they
 * need in AppRuntime first, since the helpers they call take no game or folder.
 */
using Korvo.Engine.Logging;
using Korvo.Engine.Platform;
using Korvo.Share;
using Korvo.Tests.Support;

namespace Korvo.Tests.Analytics;

/// <summary>Opening outside addresses, and the device facts that analytics reports.</summary>
public sealed class LinksAndDeviceTests : AppTestBase
{
    /// <summary>
    /// A null result means refused. A market address is replaced by the site's front page, a bare
    /// host without a scheme is refused, and a line break or tab spoils even an https address.
    /// </summary>
    [Theory]
    [InlineData("https://korvo.app/privacy", "https://korvo.app/privacy")]
    [InlineData("http://go.korvo.app/wo", "http://go.korvo.app/wo")]
    [InlineData("mailto:support@korvo.app?subject=Hi", "mailto:support@korvo.app?subject=Hi")]
    [InlineData("market://details?id=app.korvo", "https://korvo.app")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("korvo.app", null)]
    [InlineData("https://korvo.app/\nrm -rf ~", null)]
    [InlineData("https://korvo.app/\tx", null)]
    [InlineData("", null)]
    public void Only_web_mail_and_market_addresses_are_handed_to_the_system(string url, string? opened)
    {
        Assert.Equal(opened, Util.DesktopAddress(url));
    }

    [Fact]
    public async Task A_link_is_counted_before_it_is_opened_and_a_refused_one_is_counted_and_warned_about()
    {
        await using var run = await AnalyticsHarness.StartAsync(withServices: false);
        var analytics = run.InitializedFirebase();
        var links = new RecordingLinkOpener();
        // Takes the place of the game's opener, so an accepted address lands in a list and no
        // browser starts.
        run.Game.Links = links;
        using var log = new LogCapture();

        Util.OpenLink(analytics, "https://korvo.app", "www");
        Util.OpenLink(analytics, "javascript:alert(1)", "fb");

        Assert.Equal(["https://korvo.app"], links.Opened);
        Assert.Equal(["www", "fb"], run.Store.Events().Where(e => e.Name == "clicked_link").Select(e => e.Parameters["l_id"]));
        Assert.Contains(log.Messages(LogSeverity.Warning), m => m.Contains("Not opening the link 'javascript:alert(1)' (fb)", StringComparison.Ordinal));
    }

    /// <summary>
    /// 1280 x 720 at 320 dpi is about 4.6 inches across and no tablet; 1280 x 800 at 213 dpi is
    /// about 7.1 and is one. Size alone does not decide: 799 x 600 at 10 dpi would be about 100
    /// inches, yet gives false. A density of zero or NaN gives false too.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 320f, false)]
    [InlineData(1280, 800, 213f, true)]
    [InlineData(799, 1600, 160f, true)]
    [InlineData(799, 600, 10f, false)]
    [InlineData(799, 799, 1f, false)]
    [InlineData(1920, 1080, 0f, false)]
    [InlineData(1920, 1080, float.NaN, false)]
    [InlineData(2560, 1600, 96f, true)]
    public void The_tablet_rule_over_pixels_and_density(int width, int height, float dpi, bool tablet)
    {
        Assert.Equal(tablet, Util.IsTablet(width, height, dpi));
    }

    [Fact]
    public void The_architecture_names_the_processor_and_the_systems_width()
    {
        var game = new Engine.Game();
        Korvo.Core.AppRuntime.InstallGame(game);
        game.Device.ProcessorType = "AMD EPYC 7B13 64-Core Processor";
        game.Device.Is64BitOperatingSystem = true;
        Assert.Equal("AMD EPYC 7B13 64-Core Processor 64bit", Util.GetArchString());
        // The text is built anew from the device at each call, so the change shows without
        // installing the game again.
        game.Device.Is64BitOperatingSystem = false;
        Assert.Equal("AMD EPYC 7B13 64-Core Processor 32bit", Util.GetArchString());
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("en_US", "English")]
    [InlineData("C", "English")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("xx_YY", "Unknown")]
    [InlineData(null, "Unknown")]
    public void The_system_language_by_its_english_name(string? locale, string name)
    {
        Assert.Equal(name, SystemLanguage.EnglishName(locale));
    }

    [Fact]
    public void Opening_an_android_screen_logs_the_failure_and_returns()
    {
        using var folder = new TempFolder();
        Korvo.Core.AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts("Korvo", "1.0", folder.Path, folder.Path));
        using var log = new LogCapture();

        // Off Android this only logs an error naming the action, while GetSDKInt throws, so
        // callers have to treat the two differently.
        AndroidUtils.openIntent(AndroidUtils.SETTINGS_ADS_ACTIVITY_ACTION);

        Assert.Contains(log.Messages(LogSeverity.Error), m => m.Contains("com.google.android.gms.settings.ADS_PRIVACY", StringComparison.Ordinal));
        Assert.Throws<PlatformNotSupportedException>(() => AndroidUtils.GetSDKInt());
    }
}
