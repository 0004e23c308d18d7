using TarselAnalytics.Store;

namespace TarselAnalytics;

/// <summary>Chooses the analytics service from the settings: Firebase, the engine's, both, or none.</summary>
public sealed class AnalyticsServiceFactory(AnalyticsSettings settings, AnalyticsPlatform platform)
{
    public IAnalyticsService Create() => (settings.useFirebase, settings.useEngineAnalytics) switch
    {
        (true, false) => new FirebaseAnalyticsService(platform),
        (false, true) => new EngineAnalyticsService(platform.HasCrashReport),
        (true, true) => new CombinedAnalyticsService(new EngineAnalyticsService(platform.HasCrashReport), new FirebaseAnalyticsService(platform)),
        _ => new DummyAnalyticsService(),
    };
}
