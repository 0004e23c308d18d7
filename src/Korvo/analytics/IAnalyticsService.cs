/*
 * Declares the calls through which callers report app usage, from screens and moves to ads,
 * ratings and settings. The reporting calls return nothing, so a caller can't tell from them
 * whether anything was recorded; only the questions about initialization and crash reports give an
 * answer.
 */
namespace TarselAnalytics;

/// <summary>Every usage report of the app goes through this one interface; the implementation decides what reaches the outside services.</summary>
public interface IAnalyticsService
{
    bool IsInitialized();
    void Initialize();
    bool HasCrashReport();
    void ScreenVisit(string screenName);
    void LeftScreen(string newScreen);
    void CategoryVisit(string category);
    void MoveVisit(string category, string move);
    void FirstInteraction();
    void StoredDateParseError();
    void TimerElapsed(float elapsedTime);
    void ForcedToUpdate();
    void SetKeywordsVersion(int version);
    void ClickedLink(string linkId);
    void FavoritedMove(string move);
    void LowMemoryWarningReceived();
    /// <summary>
    /// Both ratings are ints, so arguments in the wrong order still compile.
    /// </summary>
    void UserRated(int prev_rating, int rating);
    void SharedMove(string move);
    void LogNoInterstitial();
    void LogMediationAdapter(string adapter);
    void SetAdMobCantInit();
    void LogLastAdId(AdState adState, string adId);
    void LogFullScreenToggled(bool maximized);
    void SetQualitySetting(int qualitylevel, int framerate, bool userselected);
    void SetUserRated(int rating);
}
