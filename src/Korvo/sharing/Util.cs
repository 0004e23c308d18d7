using Korvo.Core;
using Korvo.Engine.Platform;
using TarselAnalytics;

namespace Korvo.Share;

/// <summary>Opening outside addresses while counting the click, and the device facts that analytics reports.</summary>
public static class Util
{
    /// <summary>The store's market links, which a desktop has no store for: they open the product's web site.</summary>
    public const string MARKET_SCHEME = "market";

    /// <summary>
    /// Reports the click, then hands the address to the system's handler: http, https and mailto
    /// addresses (a market link becomes the product's web site). Anything else, or an address with a
    /// control character in it, is refused with a warning and nothing is started.
    /// </summary>
    public static void OpenLink(IAnalyticsService analytics, string url, string linkId)
    {
        analytics.ClickedLink(linkId);
        var address = DesktopAddress(url);
        if (address is null)
        {
            TarselLog.LogWarning("Not opening the link '{0}' ({1}): only web and mail addresses are opened.", printable(url), linkId);
            return;
        }
        if (!AppRuntime.Game.Links.Open(address)) TarselLog.LogWarning("The link '{0}' ({1}) could not be opened.", address, linkId);
    }

    /// <summary>The address to hand to the system's handler, or null when it must not be opened.</summary>
    public static string? DesktopAddress(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        foreach (var c in url)
        {
            // Uri quietly drops tabs and line breaks; an address carrying one was not meant as it reads.
            if (char.IsControl(c)) return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == MARKET_SCHEME) return Tarsel.Config.ConfigComposer.Hosts.ProductSite;
        return SystemLinkOpener.IsAllowed(url) ? url : null;
    }

    /// <summary>A tablet: the longer side at least 800 pixels and a diagonal of at least 6.5 inches.</summary>
    public static bool IsTablet()
    {
        var screen = AppRuntime.Game.Input.Screen;
        var width = screen.MonitorWidth > 0 ? screen.MonitorWidth : AppRuntime.Game.Renderer.Width;
        var height = screen.MonitorHeight > 0 ? screen.MonitorHeight : AppRuntime.Game.Renderer.Height;
        var dpi = Tarsel.Config.Global.DPI > 0f ? Tarsel.Config.Global.DPI : screen.ReportedDpi;
        return IsTablet(width, height, dpi);
    }

    /// <summary>
    /// The tablet rule for a screen of the given pixels and density. An unknown density (0) gives no
    /// diagonal at all, so such a screen is not counted a tablet rather than every large one being one.
    /// </summary>
    public static bool IsTablet(int width, int height, float dpi)
    {
        if (Math.Max(width, height) < 800) return false;
        if (!(dpi > 0f) || !float.IsFinite(dpi)) return false;
        var w = width / dpi;
        var h = height / dpi;
        return MathF.Sqrt(w * w + h * h) >= 6.5f;
    }

    /// <summary>The processor type as the platform names it, then "64bit" or "32bit" for the operating system.</summary>
    public static string GetArchString()
    {
        var device = AppRuntime.Game.Device;
        return device.ProcessorType + " " + (device.Is64BitOperatingSystem ? "64bit" : "32bit");
    }

    private static string printable(string? url) =>
        url is null ? "" : new string(Array.ConvertAll(url.ToCharArray(), c => char.IsControl(c) ? '?' : c));
}
