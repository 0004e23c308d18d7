namespace TarselAnalytics;

/// <summary>Accepts every report and sends nothing: no analytics service is switched on.</summary>
public sealed class DummyAnalyticsService : DroppingAnalyticsService
{
    public override bool IsInitialized() => true;
    public override void Initialize() { }
    public override bool HasCrashReport() => false;
}
