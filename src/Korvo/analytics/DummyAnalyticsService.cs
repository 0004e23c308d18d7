namespace TarselAnalytics;

/// <summary>Accepts every report and sends nothing: no analytics service is switched on.</summary>
public sealed class DummyAnalyticsService : IAnalyticsService
{
    public bool IsInitialized() => true;
    public void Initialize() { }
    public bool HasCrashReport() => false;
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
