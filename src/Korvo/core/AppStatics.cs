using Korvo.Catalogue;

namespace Korvo.Core;

/// <summary>
/// The app keeps several classes static for the life of the process. Tests reset all of them
/// here, in one place, before each test.
/// </summary>
internal static class AppStatics
{
    internal static void ResetForTests()
    {
        // One line per static class; keep them in the order of their dependencies.
        AppRuntime.Reset();
        TarselLog.Reset();
        Tarsel.Config.ConfigDefaults.Reset();
        NewsFeed.BuiltInKeywords.Capture();
        KorvoState.Reset();
        SingletonResets.ResetAll();
        Favorites.Reset();
        TarselAnalytics.CrashBreadcrumbs.Reset();
        TarselAnalytics.Crash.CrashReporter.Reset();
        Ads.RemoteConfig.Reset();
        Ads.AdManager.ResetStatics();
        Share.DynamicLinkCreator.Reset();
        Share.ReceivedLinks.Reset();
        Viewer.GestureUtility.Reset();
        Training.TTSManager.Reset();
        // Tests behave as a release build whatever configuration built them; a test asks for the other kind.
        DevelopmentBuild.OverrideForTests(false);
    }
}
