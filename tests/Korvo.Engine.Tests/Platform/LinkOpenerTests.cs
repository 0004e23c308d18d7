/*
 * Checks that SystemLinkOpener.IsAllowed lets through http, https and mailto addresses and turns
 * away file addresses, bare paths, scripts, option-like text and empty text.
 */
using Korvo.Engine.Platform;

namespace Korvo.Engine.Tests.Platform;

public sealed class LinkOpenerTests
{
    [Theory]
    [InlineData("https://korvo.app/privacy-policy-korvo/", true)]
    [InlineData("http://go.korvo.app/app_web", true)]
    [InlineData("mailto:support@korvo.app?subject=Feedback", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_handed_to_the_system(string url, bool allowed)
    {
        Assert.Equal(allowed, SystemLinkOpener.IsAllowed(url));
        var recorder = new RecordingLinkOpener();
        // The recorder must apply the same rule, so a refused address returns false and leaves no
        // entry in Opened.
        Assert.Equal(allowed, recorder.Open(url));
        Assert.Equal(allowed ? 1 : 0, recorder.Opened.Count);
    }
}
