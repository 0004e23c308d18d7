using Korvo.Core;

namespace Tarsel.Config;

/// <summary>
/// Builds every address of the config classes that lies on a configurable host. The program applies the
/// host settings it read once at start, before anything opens an address.
/// </summary>
public static class ConfigComposer
{
    /// <summary>The host settings last applied; the built-in ones until the start-up applies its own.</summary>
    public static HostSettings Hosts { get; private set; } = HostSettings.Defaults;

    public static void Apply(HostSettings hosts)
    {
        ArgumentNullException.ThrowIfNull(hosts);
        GDPR.Compose(hosts);
        SettingsScreen.URLs.Compose(hosts);
        News.Compose(hosts);
        Sharing.Compose(hosts);
        Workouts.Compose(hosts);
        Hosts = hosts;
    }
}
