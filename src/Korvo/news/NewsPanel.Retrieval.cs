/*
 * Runs the news retrieval as nested coroutines: a greeting, a connection probe, then the download
 * if the probe succeeded. Both requests use the shared _webRequest, one after the other:
 * timedRequest fills it, its caller reads the result and then calls disposeRequest. What was found
 * goes into _metaData, _newsWasFound, the text label and the preferences. ShowNewsPopup chooses
 * what to show from these, so DownloadNewsContent has to end first.
 */
using System.Collections;
using Korvo.Core;
using Korvo.Engine.Web;
using Tarsel.Config;

namespace Korvo.NewsFeed;

public sealed partial class NewsPanel
{
    /// <summary>
    /// Greets, checks the connection (the callback hears the result as soon as it is known), fetches the news
    /// when connected, and ends once the last message has been shown for the minimum time.
    /// </summary>
    public IEnumerator DownloadNewsContent(Action<bool> callback)
    {
        UpdateStatus(string.Format(WELCOME_TXT_FORMAT, GreetingWord(_clock.GetLocalNow().Hour)));
        var noted = Time.Time;
        while (!(Time.Time - noted > _minimumDisplayTime)) yield return null;

        UpdateStatus(NEWS_RETRIEVAL);
        // The minimum time restarts here and runs on through the probe and the download, so a
        // retrieval that takes longer adds no extra wait at the end.
        noted = Time.Time;
        var connected = false;
        yield return checkInternetConnection(News.GOOGLE_URL, result => connected = result);
        // A throwing callback is only logged, so the download still follows.
        try { callback?.Invoke(connected); }
        catch (Exception e) { TarselLog.News.LogError("The connection callback failed: " + e); }

        if (connected) yield return downloadNews();
        while (!(Time.Time - noted > _minimumDisplayTime)) yield return null;
    }

    /// <summary>The greeting's word for a local hour: before noon morning, from 18:00 evening, afternoon between.</summary>
    public static string GreetingWord(int hour) => hour < 12 ? "morning" : hour > 17 ? "evening" : "afternoon";

    private void UpdateStatus(string status)
    {
        if (_statusPanel is null) TarselLog.News.LogWarning("No status line for: " + status);
        else _statusPanel.UpdateStatus(status);
    }

    /// <summary>
    /// An iterator cannot return a value or take an out parameter, so the result goes through
    /// report, called before the coroutine ends.
    /// </summary>
    private IEnumerator checkInternetConnection(string url, Action<bool> report)
    {
        if (Game.Web.Reachability == NetworkReachability.NotReachable)
        {
            report(false);
            yield break;
        }
        yield return timedRequest(url, compressed: false, WebRequest.DEFAULT_MAX_BODY_BYTES);
        var connected = _webRequest is not null && string.IsNullOrEmpty(_webRequest.Error);
        if (!connected) TarselLog.News.LogError("NO INTERNET: " + (_webRequest is null ? "_webRequest was NULL" : _webRequest.Error));
        disposeRequest();
        report(connected);
    }

    /// <summary>Sends a GET and waits for it, at most <see cref="TIMEOUT"/> seconds; a late request is left running for the caller to dispose.</summary>
    private IEnumerator timedRequest(string url, bool compressed, int maxBodyBytes)
    {
        _webRequest = Game.Web.Get(url);
        _webRequest.MaxBodyBytes = maxBodyBytes;
        if (compressed) _webRequest.SetRequestHeader("Accept-Encoding", "gzip");
        _webRequest.Send();
        var timer = 0f;
        while (true)
        {
            // Tested before the timer, so a request that is done on the frame that would reach the
            // limit still counts as answered.
            if (_webRequest.IsDone) yield break;
            timer += Time.DeltaTime;
            if (timer >= TIMEOUT)
            {
                TarselLog.News.LogWarning("Webrequest Timeout.");
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator downloadNews()
    {
        // Every system but Android, desktops included, asks for the iPhone news.
        var platform = OperatingSystem.IsAndroid() ? News.Platform.ANDROID : News.Platform.IPHONE;
        var url = string.Format(News.NEWS_SCRIPT_FORMAT, platform, "en", Uri.EscapeDataString(AppRuntime.Facts.Version));
        TarselLog.News.Log("Retrieving News from: " + url);
        yield return timedRequest(url, News.RETRIEVE_COMPRESSED, NewsDocument.MAX_BODY_BYTES);
        // The finally releases the request even when reading the news throws.
        try
        {
            readNews();
        }
        finally
        {
            disposeRequest();
        }
    }

    private void readNews()
    {
        var request = _webRequest;
        // Only 200 is accepted; another success code such as 204 also ends in the
        // connection-failed status.
        if (request is null || request.IsNetworkError || request.IsHttpError || request.ResponseCode != 200)
        {
            TarselLog.News.LogError("Something went wrong: " + (request is null ? "webRequest NULL" : describeFailure(request)));
            UpdateStatus(CONNECTION_FAILED);
            return;
        }
        var reading = NewsDocument.Read(request.Data, request.ResponseHeaders);
        if (!reading.Accepted)
        {
            // When the body did not decode, DecodeBody has already logged why, so only a missing
            // start marker is logged here.
            if (reading.Decoded) TarselLog.News.LogError("News was unavailable: " + request.Error);
            UpdateStatus(CONNECTION_FAILED);
            return;
        }
        // Without a readable metadata block, _newsWasFound keeps its earlier value and the next
        // check goes by that.
        if (reading.MetaData is { } metaData) processMetaData(metaData);
        if (!_newsWasFound)
        {
            TarselLog.News.Log("There's no new news to show");
            return;
        }
        var cleaned = reading.Cleaned;
        if (_textContent is not null)
        {
            _textContent.SceneObject.SetActive(true);
            _textContent.Text = cleaned;
        }
        // An empty announcement does not overwrite the cached one, which ShowNewsPopup falls back
        // on when there is no news.
        if (cleaned.Length > 0)
        {
            AppRuntime.Preferences.SetString(PP.CACHED_NEWS, cleaned);
            AppRuntime.Preferences.Save();
        }
    }

    private void processMetaData(MetaData metaData)
    {
        // Only kept here: applyMetaData acts on the keywords and the forced update when the popup
        // is hidden.
        _metaData = metaData;
        _newsWasFound = metaData.new_news;
        if (metaData.new_news) AppRuntime.Preferences.SetString(PP.PREV_NEWS_ID, metaData.news_identifier);
    }

    // A request given up at the time-out has no error of its own yet.
    private static string describeFailure(WebRequest request) =>
        request.IsDone ? request.Error : $"no answer within {TIMEOUT} seconds";

    private void disposeRequest()
    {
        if (_webRequest is null || !_webRequest.HasDownloadHandler) return;
        _webRequest.Dispose();
        // Clearing the field makes a repeated call return early.
        _webRequest = null;
        GC.Collect();
        TarselLog.News.Log("_www has been disposed");
    }
}
