using Korvo.Core;

namespace Tarsel.Config;

/// <summary>Puts every run-time value of the config classes back to its start value, and the addresses back to the built-in hosts'.</summary>
internal static class ConfigDefaults
{
    internal static void Reset()
    {
        Global.Reset();
        GDPR.Reset();
        AdMob.Reset();
        Sharing.Reset();
        Workouts.Reset();
        ConfigComposer.Apply(HostSettings.Defaults);
    }
}
