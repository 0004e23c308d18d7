/*
 * Gives the reporting half of IAnalyticsService empty bodies, so that DummyAnalyticsService and
 * EngineAnalyticsService write only their start-up state and their crash-report answer.
 */
namespace TarselAnalytics;

/// <summary>The reports of a service that records nothing: every one is dropped.</summary>
public abstract class DroppingAnalyticsService : IAnalyticsService
{
    /// <summary>
    /// Left abstract because the derived services differ here: the dummy is ready from the start
    /// and holds no crash report, while the engine's keeps a flag and asks a delegate.
    /// </summary>
    public abstract bool IsInitialized();
    public abstract void Initialize();
    public abstract bool HasCrashReport();

    /// <summary>
    /// These bodies are not virtual, so a derived class cannot override one to record something.
    /// </summary>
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
