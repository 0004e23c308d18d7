namespace TarselAnalytics;

/// <summary>Which ad event an ad id belongs to. The member names are written into crash-reporter keys, so they are spelled so.</summary>
public enum AdState
{
#pragma warning disable IDE1006 // the names are part of the recorded keys
    loaded = 0,
    clicked = 1,
#pragma warning restore IDE1006
}
