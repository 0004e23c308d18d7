/*
 * Checks the web and mail addresses that the app builds from a few configurable hosts.
 * ConfigComposer.Apply takes a HostSettings and sets the addresses in static members of several
 * classes; the tests read them back by name through addressOf. Before any Apply the members
 * already hold addresses made from the built-in hosts. As Apply changes state shared by the whole
 * process, the test of those defaults depends on the reset that the base constructor makes before
 * each test.
 */
using Korvo.Core;
using Tarsel.Config;

namespace Korvo.Tests.Config;

public sealed class ComposedAddressesTests : AppTestBase
{
    // A port, a base path and trailing slashes, as a services host on a loopback port would give them.
    private static HostSettings customHosts() => HostSettings.Defaults
        .WithOverride("linkHost", "http://127.0.0.1:5080/l/")
        .WithOverride("productSite", "https://example.org/")
        .WithOverride("makerSite", "https://maker.example")
        .WithOverride("newsHost", "http://localhost:5081")
        .WithOverride("dynamicLinkDomain", "https://ex.page.link")
        .WithOverride("supportMail", "help@example.org")
        .WithOverride("iphoneStorePage", "https://apps.example/app/id1")
        .WithOverride("connectivityProbe", "https://probe.example")
        .WithOverride("adConfigService", "https://ads.example/");

    /// <summary>
    /// The custom hosts differ in their endings on purpose of the rows: a link host ending in "/l/"
    /// and the name app_web must give "/l/app_web" with one slash, and a maker site without a final
    /// slash must gain one before its path. The port and the base path have to survive. Where the
    /// product site stands alone, as in DEFAULT_URL, its trailing slash is dropped. Marks such as
    /// {0} stay in the expected text, because they are filled in only when the address is used.
    /// </summary>
    [Theory]
    [InlineData("GDPR.PRIVACY_POLICY_URL", "https://maker.example/privacy-policy-korvo/?utm_campaign=Through_App&utm_source=korvoapp")]
    [InlineData("GDPR.MOBILE_ADS_SERVER_URL", "https://ads.example/getconfig/pubvendors?pubs=&es=2")]
    [InlineData("URLs.WWW", "http://127.0.0.1:5080/l/app_web")]
    [InlineData("URLs.FACEBOOK", "http://127.0.0.1:5080/l/app_fb")]
    [InlineData("URLs.SUPPORT", "http://127.0.0.1:5080/l/app_chat")]
    [InlineData("URLs.RATE", "http://127.0.0.1:5080/l/app_rate")]
    [InlineData("URLs.MAIL", "mailto:help@example.org?subject=Feedback%20Korvo%20%28version%20{0}%29")]
    [InlineData("URLs.FEEDBACK", "mailto:help@example.org?subject=Feedback%20after%20Rating%20{0}%20stars%20%28version%20{1}%29")]
    [InlineData("News.GOOGLE_URL", "https://probe.example")]
    [InlineData("News.NEWS_SCRIPT_FORMAT", "http://localhost:5081/news/{0}/{1}/{2}")]
    [InlineData("News.IPHONE_UPDATE_URL", "https://apps.example/app/id1")]
    [InlineData("Sharing.SOCIALMEDIA_IMAGEURL", "https://example.org/media/logo.png")]
    [InlineData("Sharing.DEFAULT_URL", "https://example.org")]
    [InlineData("Sharing.FALLBACK_URL", "https://example.org")]
    [InlineData("Sharing.DEEPLINK_DOMAIN", "https://ex.page.link")]
    [InlineData("Sharing.DEEPLINK_BASE_URL", "https://example.org/?move={0}")]
    [InlineData("Workouts.WORKOUTS_INFO_URL", "http://127.0.0.1:5080/l/wo_info")]
    public void AddressesAreComposedFromTheGivenHosts(string member, string expected)
    {
        // Has to come before the address is read; otherwise addressOf returns the built-in one.
        ConfigComposer.Apply(customHosts());

        Assert.Equal(expected, addressOf(member));
    }

    // What code running before the start-up sees: the built-in hosts, never an empty address.
    [Theory]
    [InlineData("GDPR.PRIVACY_POLICY_URL", "https://tarsel.app/privacy-policy-korvo/?utm_campaign=Through_App&utm_source=korvoapp")]
    [InlineData("GDPR.MOBILE_ADS_SERVER_URL", "https://adservice.google.com/getconfig/pubvendors?pubs=&es=2")]
    [InlineData("URLs.WWW", "http://go.korvo.app/app_web")]
    [InlineData("URLs.RATE", "http://go.korvo.app/app_rate")]
    [InlineData("URLs.MAIL", "mailto:support@korvo.app?subject=Feedback%20Korvo%20%28version%20{0}%29")]
    [InlineData("News.GOOGLE_URL", "https://www.google.com")]
    [InlineData("News.NEWS_SCRIPT_FORMAT", "https://news.korvo.app/news/{0}/{1}/{2}")]
    [InlineData("News.IPHONE_UPDATE_URL", "https://apps.apple.com/app/korvo/id1450000000")]
    [InlineData("Sharing.SOCIALMEDIA_IMAGEURL", "https://korvo.app/media/logo.png")]
    [InlineData("Sharing.DEEPLINK_DOMAIN", "https://korvo.page.link")]
    [InlineData("Sharing.DEEPLINK_BASE_URL", "https://korvo.app/?move={0}")]
    [InlineData("Workouts.WORKOUTS_INFO_URL", "http://go.korvo.app/wo_info")]
    public void BeforeStartTheAddressesUseTheBuiltInHosts(string member, string expected)
    {
        // Deliberately reads without an Apply. If the hosts set by another test survived the
        // reset, these rows would show them and fail, depending on the order of the tests.
        Assert.Equal(expected, addressOf(member));
    }

    [Fact]
    public void MailLinksFormatWithVersionAndStars()
    {
        // Formatting is tried on a composed address, so the host's part and the placeholders are
        // covered in one go.
        ConfigComposer.Apply(customHosts());

        // The subject is already percent-encoded, with %20 for a blank and %28 and %29 for the
        // brackets. string.Format reacts only to braces, so it leaves these alone and puts 4 in
        // place of {0} and 1.2.3 in place of {1}. A literal brace added to the address would have
        // to be doubled.
        Assert.Equal(
            "mailto:help@example.org?subject=Feedback%20after%20Rating%204%20stars%20%28version%201.2.3%29",
            string.Format(SettingsScreen.URLs.FEEDBACK, 4, "1.2.3"));
    }

    /// <summary>
    /// InlineData accepts only constants, and these addresses are known only at run time, so a row
    /// passes the member's name and this switch reads the value at the moment of the call, after
    /// Apply. A name without an arm throws, which makes a misspelt row fail clearly. A new address
    /// needs an arm here as well as its rows above.
    /// </summary>
    private static string addressOf(string member) => member switch
    {
        "GDPR.PRIVACY_POLICY_URL" => GDPR.PRIVACY_POLICY_URL,
        "GDPR.MOBILE_ADS_SERVER_URL" => GDPR.MOBILE_ADS_SERVER_URL,
        "URLs.WWW" => SettingsScreen.URLs.WWW,
        "URLs.FACEBOOK" => SettingsScreen.URLs.FACEBOOK,
        "URLs.SUPPORT" => SettingsScreen.URLs.SUPPORT,
        "URLs.RATE" => SettingsScreen.URLs.RATE,
        "URLs.MAIL" => SettingsScreen.URLs.MAIL,
        "URLs.FEEDBACK" => SettingsScreen.URLs.FEEDBACK,
        "News.GOOGLE_URL" => News.GOOGLE_URL,
        "News.NEWS_SCRIPT_FORMAT" => News.NEWS_SCRIPT_FORMAT,
        "News.IPHONE_UPDATE_URL" => News.IPHONE_UPDATE_URL,
        "Sharing.SOCIALMEDIA_IMAGEURL" => Sharing.SOCIALMEDIA_IMAGEURL,
        "Sharing.DEFAULT_URL" => Sharing.DEFAULT_URL,
        "Sharing.FALLBACK_URL" => Sharing.FALLBACK_URL,
        "Sharing.DEEPLINK_DOMAIN" => Sharing.DEEPLINK_DOMAIN,
        "Sharing.DEEPLINK_BASE_URL" => Sharing.DEEPLINK_BASE_URL,
        "Workouts.WORKOUTS_INFO_URL" => Workouts.WORKOUTS_INFO_URL,
        _ => throw new ArgumentOutOfRangeException(nameof(member), member, null),
    };
}
