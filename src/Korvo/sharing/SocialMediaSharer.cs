using Korvo.Core;
using Korvo.Engine.Platform;
using Tarsel.Config;

namespace Korvo.Share;

/// <summary>Hands a shared move (or a plain message) to the platform's share sheet.</summary>
public static class SocialMediaSharer
{
    /// <summary>The share sheet with the screenshot attached and the share text naming the move and its address.</summary>
    public static void ShareScreenshot(string filePath, string moveName, string address)
    {
        var text = ShareText(moveName, address);
        AppRuntime.Game.ShareSheet.Show(new ShareRequest(Sharing.SUBJECT, text, Sharing.DIALOG_TITLE, filePath, address,
            FileName: Sharing.SUBJECT + " " + moveName + ".png"));
    }

    /// <summary>
    /// The share text. The format comes from remote configuration; one that cannot be filled in (a stray
    /// brace, a third placeholder) gives way to the built-in one rather than ending the share.
    /// </summary>
    public static string ShareText(string moveName, string address)
    {
        try
        {
            return string.Format(Sharing.TEXTFORMAT_TO_SHARE, moveName, address);
        }
        catch (FormatException)
        {
            TarselLog.LogWarning("The share text '{0}' cannot be filled in; the built-in one is used.", Sharing.TEXTFORMAT_TO_SHARE);
            return string.Format(Sharing.BUILT_IN_TEXTFORMAT_TO_SHARE, moveName, address);
        }
    }

    public static void ShareMessage(string message) =>
        AppRuntime.Game.ShareSheet.Show(new ShareRequest(Sharing.SUBJECT, message, Sharing.DIALOG_TITLE));
}
