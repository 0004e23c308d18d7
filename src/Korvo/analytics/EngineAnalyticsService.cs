using Korvo.Core;

namespace TarselAnalytics;

/// <summary>
/// The engine's own analytics, which this desktop engine does not have: the service is never
/// available and drops every report. It still answers whether a crash report of an earlier run is held.
/// </summary>
public sealed class EngineAnalyticsService : DroppingAnalyticsService
{
    private readonly Func<bool> _hasCrashReport;
    private bool _initialized;

    public EngineAnalyticsService(Func<bool>? hasCrashReport = null)
    {
        _hasCrashReport = hasCrashReport ?? (() => false);
        Initialize();
    }

    public override bool IsInitialized() => _initialized;

    public override void Initialize()
    {
        TarselLog.Analytics.Log("EngineAnalyticsService -> The engine's analytics is disabled.");
        _initialized = true;
    }

    public override bool HasCrashReport() => _hasCrashReport();
}
