using System.Text.RegularExpressions;
using Korvo.Core;
using Korvo.Engine.Platform;
using Korvo.Wire;
using Tarsel.Config;

namespace Korvo.Share;

/// <summary>A short link as the link service made it, with what it changed on the way.</summary>
public sealed record ShortDynamicLink(string Url, IReadOnlyList<string> Warnings);

/// <summary>
/// Move links: builds the link to a move (long, or short through the services) and parks a received
/// link that contains the move address form until the menu follows it.
/// </summary>
public static class DynamicLinkCreator
{
    public const string ANDROID_PACKAGE = "com.tarsel.korvo";
    public const int ANDROID_MIN_VERSION = 45;
    public const string IOS_BUNDLE_ID = "nl.tarsel.korvo";
    public const string IOS_MIN_VERSION = "1.2.9.45";
    public const string CAMPAIGN = "ShareFromApp";
    public const string SOURCE_FORMAT = "ourapp_{0}";
    public const string MEDIUM = "inapp";

    public static bool ReceivedDeepLink;
    public static string ReceivedDeepLinkMoveId = "";
    public static string ReceivedDeepLinkCategory = "";

    private const string MOVE_QUERY = "?move=";

    private static ShortLinkClient? _client;
    private static MainThreadQueue? _mainThread;

    // Built at the first share and reused for the rest of the run.
    private static AndroidLinkParameters? _android;
    private static IosLinkParameters? _ios;
    private static SocialTags? _social;

    /// <summary>Where short links are asked for, and the queue that brings their answers to the main thread.</summary>
    public static void Install(ShortLinkClient client, MainThreadQueue mainThread)
    {
        _client = client;
        _mainThread = mainThread;
    }

    /// <summary>The parts of the link to a move.</summary>
    public static DynamicLinkComponents ComponentsFor(string moveId)
    {
        _android ??= new AndroidLinkParameters(ANDROID_PACKAGE, ANDROID_MIN_VERSION, Sharing.FALLBACK_URL);
        _ios ??= new IosLinkParameters(IOS_BUNDLE_ID, IOS_MIN_VERSION, Sharing.FALLBACK_URL, Sharing.FALLBACK_URL);
        _social ??= new SocialTags(Sharing.SUBJECT, Sharing.SOCIALMEDIA_DESCRIPTION, Sharing.SOCIALMEDIA_IMAGEURL);
        // The campaign is made for each link: its source names the move, its content the share text's version.
        var campaign = new CampaignParameters(CAMPAIGN, string.Format(SOURCE_FORMAT, moveId), MEDIUM, Sharing.SHARETEXT_VERSION_NAME);
        return new DynamicLinkComponents(string.Format(Sharing.DEEPLINK_BASE_URL, moveId), Sharing.DEEPLINK_DOMAIN, _android, _ios, campaign, _social);
    }

    public static string CreateLongDynamicLinkToMove(string moveId) => ComponentsFor(moveId).ToLongLink();

    /// <summary>
    /// The short link to a move from the link service. Its answer is logged on the main thread, and the
    /// task completes there; a cancelled or failed request fails the task.
    /// </summary>
    public static Task<ShortDynamicLink> CreateShortDynamicLink(string moveId)
    {
        var result = new TaskCompletionSource<ShortDynamicLink>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_client is null || _mainThread is null)
        {
            TarselLog.LogError("Short link creation failed {0}", "no link service is set up");
            result.SetException(new InvalidOperationException("No link service is set up."));
            return result.Task;
        }
        var request = new ShortLinkRequest(ComponentsFor(moveId), ShortLinkRequest.SHORT);
        var asked = Task.Run(() => _client.CreateAsync(request));
        _mainThread.ContinueOnMainThread(asked, done => answered(done, result));
        return result.Task;
    }

    private static void answered(Task<ShortLinkAnswer> done, TaskCompletionSource<ShortDynamicLink> result)
    {
        if (done.IsCanceled || done.Exception?.InnerException is OperationCanceledException)
        {
            TarselLog.LogError("Short link creation canceled");
            result.SetCanceled();
            return;
        }
        if (done.Exception is { } failed)
        {
            var error = failed.InnerException ?? failed;
            TarselLog.LogError("Short link creation failed {0}", error.Message);
            result.SetException(error);
            return;
        }
        var answer = done.Result;
        TarselLog.Log("Generated short link {0}", answer.ShortLink);
        if (answer.Warnings.Count > 0)
        {
            var lines = new System.Text.StringBuilder("Warnings:");
            foreach (var warning in answer.Warnings) lines.Append('\n').Append("  ").Append(warning);
            TarselLog.Log("{0}", lines.ToString());
        }
        result.SetResult(new ShortDynamicLink(answer.ShortLink, answer.Warnings));
    }

    /// <summary>
    /// Looks for the move address form anywhere in the received text and parks its move id. The text is
    /// only matched and cut: it is never opened, run or used as a path, and the id is later compared
    /// with the catalogue's names alone.
    /// </summary>
    public static void CheckUrlForDeepLink(string? link)
    {
        if (string.IsNullOrEmpty(link)) return;
        var format = Sharing.DEEPLINK_BASE_URL;
        var at = format.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0) return;
        var pattern = Regex.Escape(format[..at]) + ".+" + Regex.Escape(format[(at + 3)..]);
        if (!Regex.IsMatch(link, pattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100))) return;

        var query = link.IndexOf(MOVE_QUERY, StringComparison.Ordinal);
        if (query < 0) return;
        ReceivedDeepLink = true;
        ReceivedDeepLinkMoveId = link[(query + MOVE_QUERY.Length)..];
        TarselLog.Log("Found deeplink pointing to move with id: {0}", ReceivedDeepLinkMoveId);
    }

    internal static void Reset()
    {
        ReceivedDeepLink = false;
        ReceivedDeepLinkMoveId = "";
        ReceivedDeepLinkCategory = "";
        _android = null;
        _ios = null;
        _social = null;
        _client = null;
        _mainThread = null;
    }
}
