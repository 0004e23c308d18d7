/*
 * Stands in as one IAnalyticsService for callers when both settings are on, which is when
 * AnalyticsServiceFactory builds it. The engine's service inherits empty report methods, so what
 * gets recorded comes from the Firebase one, while the crash-report question goes to the engine's
 * alone. The two calls of a report run in turn on the caller's thread with no catch between them,
 * so an exception from the first would keep the second from being made.
 */
namespace TarselAnalytics;

/// <summary>Forwards every report to the engine's analytics first, then to the Firebase service.</summary>
public sealed class CombinedAnalyticsService(EngineAnalyticsService engineAnalytics, FirebaseAnalyticsService firebaseAnalytics) : IAnalyticsService
{
    private readonly EngineAnalyticsService _engineAnalytics = engineAnalytics;
    private readonly FirebaseAnalyticsService _firebaseAnalytics = firebaseAnalytics;

    /// <summary>
    /// The engine's service sets its flag in its own constructor, so in practice this turns true
    /// when Firebase's start-up has ended, be it with success or failure.
    /// </summary>
    public bool IsInitialized() => _engineAnalytics.IsInitialized() && _firebaseAnalytics.IsInitialized();

    public void Initialize()
    {
        // The check spares a second "disabled" log line, since the engine's constructor has
        // already run Initialize.
        if (!_engineAnalytics.IsInitialized()) _engineAnalytics.Initialize();
        // Returns before Firebase is ready: the call only starts its check and fetch. Repeating it
        // meanwhile does no harm, as that service ignores a call while its own task is running.
        if (!_firebaseAnalytics.IsInitialized()) _firebaseAnalytics.Initialize();
    }

    /// <summary>
    /// Firebase's service answers a constant false, so asking it too could not change the result.
    /// </summary>
    public bool HasCrashReport() => _engineAnalytics.HasCrashReport();

    /// <summary>
    /// No report here looks at IsInitialized; each service applies its own gates, and Firebase
    /// drops what comes before its dependency check has ended.
    /// </summary>
    public void ScreenVisit(string screenName) { _engineAnalytics.ScreenVisit(screenName); _firebaseAnalytics.ScreenVisit(screenName); }
    public void LeftScreen(string newScreen) { _engineAnalytics.LeftScreen(newScreen); _firebaseAnalytics.LeftScreen(newScreen); }
    public void CategoryVisit(string category) { _engineAnalytics.CategoryVisit(category); _firebaseAnalytics.CategoryVisit(category); }
    public void MoveVisit(string category, string move) { _engineAnalytics.MoveVisit(category, move); _firebaseAnalytics.MoveVisit(category, move); }
    public void FirstInteraction() { _engineAnalytics.FirstInteraction(); _firebaseAnalytics.FirstInteraction(); }
    public void StoredDateParseError() { _engineAnalytics.StoredDateParseError(); _firebaseAnalytics.StoredDateParseError(); }
    public void TimerElapsed(float elapsedTime) { _engineAnalytics.TimerElapsed(elapsedTime); _firebaseAnalytics.TimerElapsed(elapsedTime); }
    public void ForcedToUpdate() { _engineAnalytics.ForcedToUpdate(); _firebaseAnalytics.ForcedToUpdate(); }
    public void SetKeywordsVersion(int version) { _engineAnalytics.SetKeywordsVersion(version); _firebaseAnalytics.SetKeywordsVersion(version); }
    public void ClickedLink(string linkId) { _engineAnalytics.ClickedLink(linkId); _firebaseAnalytics.ClickedLink(linkId); }
    public void FavoritedMove(string move) { _engineAnalytics.FavoritedMove(move); _firebaseAnalytics.FavoritedMove(move); }
    public void LowMemoryWarningReceived() { _engineAnalytics.LowMemoryWarningReceived(); _firebaseAnalytics.LowMemoryWarningReceived(); }
    public void UserRated(int prev_rating, int rating) { _engineAnalytics.UserRated(prev_rating, rating); _firebaseAnalytics.UserRated(prev_rating, rating); }
    public void SharedMove(string move) { _engineAnalytics.SharedMove(move); _firebaseAnalytics.SharedMove(move); }
    public void LogNoInterstitial() { _engineAnalytics.LogNoInterstitial(); _firebaseAnalytics.LogNoInterstitial(); }
    public void LogMediationAdapter(string adapter) { _engineAnalytics.LogMediationAdapter(adapter); _firebaseAnalytics.LogMediationAdapter(adapter); }
    public void SetAdMobCantInit() { _engineAnalytics.SetAdMobCantInit(); _firebaseAnalytics.SetAdMobCantInit(); }
    public void LogLastAdId(AdState adState, string adId) { _engineAnalytics.LogLastAdId(adState, adId); _firebaseAnalytics.LogLastAdId(adState, adId); }
    public void LogFullScreenToggled(bool maximized) { _engineAnalytics.LogFullScreenToggled(maximized); _firebaseAnalytics.LogFullScreenToggled(maximized); }
    public void SetQualitySetting(int qualitylevel, int framerate, bool userselected) { _engineAnalytics.SetQualitySetting(qualitylevel, framerate, userselected); _firebaseAnalytics.SetQualitySetting(qualitylevel, framerate, userselected); }
    public void SetUserRated(int rating) { _engineAnalytics.SetUserRated(rating); _firebaseAnalytics.SetUserRated(rating); }
}
