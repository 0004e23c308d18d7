using Korvo.Core;
using Korvo.Share;

namespace Korvo.Fuzz;

/// <summary>
/// A received link: the text a second start hands over (at most the hand-over's bound) or the command line
/// carries, looked at for a move address.
/// </summary>
public sealed class LinkTarget : FuzzTarget
{
    public override string Name => "links";
    public override int MaxInput => Engine.Platform.LinkHandOver.MAX_LINK_BYTES;
    public override IReadOnlyList<string> Tokens =>
        ["https://korvo.app/?move=", "https://korvo.app/", "?move=", "korvo://", "https://", "http://", "/", "?", "&", "=", "#", "%20", "%", "..", "\n", " ", "\0"];

    public override void Run(byte[] input)
    {
        var link = Text(input);
        DynamicLinkCreator.ReceivedDeepLink = false;
        DynamicLinkCreator.ReceivedDeepLinkMoveId = "";
        DynamicLinkCreator.CheckUrlForDeepLink(link);
        if (DynamicLinkCreator.ReceivedDeepLink && !link.Contains(DynamicLinkCreator.ReceivedDeepLinkMoveId, StringComparison.Ordinal))
            throw new FuzzFault("The move id found is not a part of the link.");
        try { CommandLine.Parse([link]); }
        catch (CommandLineException) { }
        DynamicLinkCreator.ReceivedDeepLink = false;
        DynamicLinkCreator.ReceivedDeepLinkMoveId = "";
    }
}
