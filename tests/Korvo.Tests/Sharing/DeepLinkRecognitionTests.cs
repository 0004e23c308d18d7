using Korvo.Share;

namespace Korvo.Tests.Share;

/// <summary>Which received texts name a move, and which id they name (the built-in product site is https://korvo.app).</summary>
public sealed class DeepLinkRecognitionTests : AppTestBase
{
    [Theory]
    [InlineData("https://korvo.app/?move=jab", "jab")]
    // Extra query parameters stay in the id (no decoding, nothing cut), so the menu finds no such move.
    [InlineData("https://korvo.app/?move=jab&utm_source=mail", "jab&utm_source=mail")]
    [InlineData("https://korvo.app/?move=jab%20cross", "jab%20cross")]
    // Another host whose text merely contains the base address later on.
    [InlineData("https://mail.example/redirect?to=https://korvo.app/?move=lead_hook", "lead_hook")]
    // The app's own scheme carries the move link after it.
    [InlineData("korvo:https://korvo.app/?move=cross", "cross")]
    public void A_text_holding_the_move_address_parks_its_id(string received, string id)
    {
        DynamicLinkCreator.CheckUrlForDeepLink(received);
        Assert.True(DynamicLinkCreator.ReceivedDeepLink);
        Assert.Equal(id, DynamicLinkCreator.ReceivedDeepLinkMoveId);
    }

    [Theory]
    [InlineData("https://korvo.app/?move=")]
    [InlineData("https://korvo.app/?moves=jab")]
    [InlineData("https://other.app/?move=jab")]
    // The dot of the address is taken literally.
    [InlineData("https://korvoXapp/?move=jab")]
    [InlineData("http://korvo.app/?move=jab")]
    [InlineData("")]
    [InlineData(null)]
    public void Any_other_text_is_ignored(string? received)
    {
        DynamicLinkCreator.CheckUrlForDeepLink(received);
        Assert.False(DynamicLinkCreator.ReceivedDeepLink);
        Assert.Equal("", DynamicLinkCreator.ReceivedDeepLinkMoveId);
    }

    [Fact]
    public void Each_link_carries_its_own_moves_source_while_the_platform_parts_are_made_once()
    {
        var jab = DynamicLinkCreator.ComponentsFor("jab");
        var cross = DynamicLinkCreator.ComponentsFor("cross");

        Assert.Equal("https://korvo.app/?move=jab", jab.Link);
        Assert.Equal(("ShareFromApp", "ourapp_jab", "inapp", "Default"), (jab.Campaign!.Campaign, jab.Campaign.Source, jab.Campaign.Medium, jab.Campaign.Content));
        Assert.Equal("ourapp_cross", cross.Campaign!.Source);
        Assert.Same(jab.Android, cross.Android);
        Assert.Same(jab.Ios, cross.Ios);
        Assert.Equal(("com.tarsel.korvo", 45, "https://korvo.app"), (jab.Android!.PackageName, jab.Android.MinimumVersion, jab.Android.FallbackUrl));
        Assert.Equal(("nl.tarsel.korvo", "1.2.9.45"), (jab.Ios!.BundleId, jab.Ios.MinimumVersion));
        Assert.Equal(("Korvo", "I'm using Korvo to practice Martial Arts!", "https://korvo.app/media/logo.png"),
            (jab.Social!.Title, jab.Social.Description, jab.Social.ImageUrl));

        var longLink = DynamicLinkCreator.CreateLongDynamicLinkToMove("jab");
        Assert.StartsWith("https://korvo.page.link/?link=https%3A%2F%2Fkorvo.app%2F%3Fmove%3Djab&apn=com.tarsel.korvo&amv=45", longLink);
        Assert.Contains("&utm_source=ourapp_jab&", longLink);
    }
}
