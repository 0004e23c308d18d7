/*
 * Writes the input to a scratch hosts.json, loads it, and gives each value read back to
 * WithOverride under its own name. A HostSettingsException while loading is a clean refusal and
 * ends the run; the same exception from WithOverride becomes a FuzzFault. Other exceptions pass
 * through and count as faults.
 */
using Korvo.Core;

namespace Korvo.Fuzz;

/// <summary>The host settings file : refused with a message naming the setting, or read whole.</summary>
public sealed class HostSettingsTarget : FuzzTarget
{
    public override string Name => "host-settings";
    public override IReadOnlyList<string> Seeds => ["assets/settings/hosts.json"];
    public override IReadOnlyList<string> Tokens =>
        ["{", "}", "\"", ":", ",", "https://", "http://", "file:///", "mailto:", "@", "localhost", "127.0.0.1", "[::1]", ":0", ":65536", "/", "?", "#", "%", "\"\\ud800\"", "null"];

    public override void Run(byte[] input)
    {
        var path = Path.Combine(Scratch(Name), "hosts.json");
        File.WriteAllBytes(path, input);
        HostSettings hosts;
        try
        {
            hosts = HostSettings.Load(path);
        }
        catch (HostSettingsException) { return; }
        // What the file gave must pass the same check when given again on the command line.
        foreach (var name in HostSettings.Names)
        {
            // The result is dropped: only whether the value is accepted matters here.
            try { hosts.WithOverride(name, valueOf(hosts, name)); }
            catch (HostSettingsException e) { throw new FuzzFault($"The value read for {name} is refused when given again: {e.Message}"); }
        }
    }

    /// <summary>
    /// The default arm returns ServicesHost for a name without its own arm, so a key added to Names
    /// needs one here, or its check would use another setting's value.
    /// </summary>
    private static string valueOf(HostSettings hosts, string name) => name switch
    {
        HostSettings.Keys.LinkHost => hosts.LinkHost,
        HostSettings.Keys.ProductSite => hosts.ProductSite,
        HostSettings.Keys.MakerSite => hosts.MakerSite,
        HostSettings.Keys.NewsHost => hosts.NewsHost,
        HostSettings.Keys.DynamicLinkDomain => hosts.DynamicLinkDomain,
        HostSettings.Keys.SupportMail => hosts.SupportMail,
        HostSettings.Keys.IphoneStorePage => hosts.IphoneStorePage,
        HostSettings.Keys.ConnectivityProbe => hosts.ConnectivityProbe,
        HostSettings.Keys.AdConfigService => hosts.AdConfigService,
        _ => hosts.ServicesHost,
    };
}
