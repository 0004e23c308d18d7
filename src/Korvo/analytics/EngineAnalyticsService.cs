using Korvo.Core;

namespace TarselAnalytics;

/// <summary>
/// The engine's own analytics, which this desktop engine does not have: the service is never
/// available and drops every report. It still answers whether a crash report of an earlier run is held.
/// </summary>
public sealed class EngineAnalyticsService : IAnalyticsService
{
    private readonly Func<bool> _hasCrashReport;
    private bool _initialized;

    public EngineAnalyticsService(Func<bool>? hasCrashReport = null)
    {
        _hasCrashReport = hasCrashReport ?? (() => false);
        Initialize();
    }

    public bool IsInitialized() => _initialized;

    public void Initialize()
    {
        TarselLog.Analytics.Log("EngineAnalyticsService -> The engine's analytics is disabled.");
        _initialized = true;
    }

    public bool HasCrashReport() => _hasCrashReport();

    // Every report is dropped: the service never becomes available.
    public void ScreenVisit(string screenName) { }
    public void LeftScreen(string newScreen) { }
    public void CategoryVisit(string category) { }
    public void MoveVisit(string category, string move) { }
    public void FirstInteraction() { }
    public void StoredDateParseError() { }
    public void TimerElapsed(float elapsedTime) { }
    public void ForcedToUpdate() { }
    public void SetKeywordsVersion(int version) { }
    public void ClickedLink(string linkId) { }
    public void FavoritedMove(string move) { }
    public void LowMemoryWarningReceived() { }
    public void UserRated(int prev_rating, int rating) { }
    public void SharedMove(string move) { }
    public void LogNoInterstitial() { }
    public void LogMediationAdapter(string adapter) { }
    public void SetAdMobCantInit() { }
    public void LogLastAdId(AdState adState, string adId) { }
    public void LogFullScreenToggled(bool maximized) { }
    public void SetQualitySetting(int qualitylevel, int framerate, bool userselected) { }
    public void SetUserRated(int rating) { }
}
