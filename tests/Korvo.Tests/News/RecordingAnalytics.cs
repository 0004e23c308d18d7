/*
 * Keeps analytics reports in memory as plain strings, the operation name followed by those
 * arguments that tests compare, so that a test can look for an exact entry in Calls.
 */
using TarselAnalytics;

namespace Korvo.Tests.NewsFeed;

/// <summary>Records the reports made to it, by operation and argument, for tests that read what a component reported.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Locks the list itself, so that reports from several threads cannot damage it and each lands
    /// as one whole entry.
    /// </summary>
    private void add(string call) { lock (Calls) Calls.Add(call); }

    /// <summary>
    /// Answers true even before Initialize, so callers that check first still report; the question
    /// itself is not recorded.
    /// </summary>
    public bool IsInitialized() => true;
    public void Initialize() => add("Initialize");
    public bool HasCrashReport() => false;
    public void ScreenVisit(string screenName) => add("ScreenVisit " + screenName);
    public void LeftScreen(string newScreen) => add("LeftScreen " + newScreen);
    public void CategoryVisit(string category) => add("CategoryVisit " + category);
    /// <summary>
    /// Only the move is kept; the category is dropped from the entry.
    /// </summary>
    public void MoveVisit(string category, string move) => add("MoveVisit " + move);
    public void FirstInteraction() => add("FirstInteraction");
    public void StoredDateParseError() => add("StoredDateParseError");
    /// <summary>
    /// The time is left out, so the entry stays the same however long the timer ran.
    /// </summary>
    public void TimerElapsed(float elapsedTime) => add("TimerElapsed");
    public void ForcedToUpdate() => add("ForcedToUpdate");
    public void SetKeywordsVersion(int version) => add("SetKeywordsVersion " + version);
    public void ClickedLink(string linkId) => add("ClickedLink " + linkId);
    public void FavoritedMove(string move) => add("FavoritedMove " + move);
    public void LowMemoryWarningReceived() => add("LowMemoryWarningReceived");
    public void UserRated(int prev_rating, int rating) => add($"UserRated {prev_rating} {rating}");
    public void SharedMove(string move) => add("SharedMove " + move);
    public void LogNoInterstitial() => add("LogNoInterstitial");
    public void LogMediationAdapter(string adapter) => add("LogMediationAdapter");
    public void SetAdMobCantInit() => add("SetAdMobCantInit");
    public void LogLastAdId(AdState adState, string adId) => add("LogLastAdId");
    public void LogFullScreenToggled(bool maximized) => add("LogFullScreenToggled");
    /// <summary>
    /// The flag is written as True or False, as in "SetQualitySetting 4 60 True".
    /// </summary>
    public void SetQualitySetting(int qualitylevel, int framerate, bool userselected) => add($"SetQualitySetting {qualitylevel} {framerate} {userselected}");
    public void SetUserRated(int rating) => add("SetUserRated " + rating);
}
