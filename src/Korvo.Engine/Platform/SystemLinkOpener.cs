using System.Diagnostics;

namespace Korvo.Engine.Platform;

/// <summary>
/// Opens web and mail addresses with the desktop's handler (xdg-open, open, or the Windows shell).
/// Only absolute http, https and mailto addresses are handed over, as one argument and never through a
/// shell, so an address cannot run a command or open a local file.
/// </summary>
public sealed class SystemLinkOpener(Action<string>? reportError = null) : ILinkOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && Array.IndexOf(AllowedSchemes, uri.Scheme) >= 0;

    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            reportError?.Invoke($"Not opening '{url}': only web and mail addresses are opened.");
            return false;
        }
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            reportError?.Invoke($"Could not open '{url}': {e.Message}");
            return false;
        }
    }
}
