namespace TarselAnalytics;

/// <summary>Which analytics services run; shipped in assets/settings/analytics.json. The start-up overwrites <see cref="useFirebase"/> with the user's choice.</summary>
public sealed class AnalyticsSettings
{
#pragma warning disable IDE1006 // the names of the settings file
    public bool useFirebase { get; set; } = true;
    public bool useEngineAnalytics { get; set; }
#pragma warning restore IDE1006
}
