using System.Globalization;

namespace Korvo.Core;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record StartOptions
{
    public string? Link { get; init; }
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public float? FrameTime { get; init; }
    public string? ScriptFile { get; init; }
    public string? Scene { get; init; }

    /// <summary>Do the start-up's work without its screens and open the main scene at once (scripted walks, tests of later screens).</summary>
    public bool SkipSplash { get; init; }

    /// <summary>The window's size in pixels at start (also the headless drawing surface's); null for the default.</summary>
    public WindowSize? WindowSize { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> SettingOverrides { get; init; } = [];

    /// <summary>A deployed services host to use instead of the embedded one.</summary>
    public string? ServicesUrl { get; init; }

    /// <summary>Reach no services host at all: every outside request fails.</summary>
    public bool Offline { get; init; }

    /// <summary>Print how long the start took, step by step, and the peak memory at the end.</summary>
    public bool Timings { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>Make this program the user's handler of the app's own link scheme, then exit.</summary>
    public bool RegisterUrlHandler { get; init; }

    /// <summary>The folder of the shipped data (catalogue, motion clips); beside the executable when null. Not on the command line.</summary>
    public string? AssetsDir { get; init; }
}

/// <summary>
/// Korvo [LINK] [--data-dir DIR] [--headless] [--frame-time SECONDS] [--script FILE]
///       [--scene NAME] [--skip-splash] [--window-size WxH] [--setting NAME=VALUE]... [--services URL | --offline] [--timings] [--help]
/// </summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: Korvo [LINK] [options]\n" +
        "  LINK                   a move link to open (for example https://korvo.app/?move=jab)\n" +
        "  --data-dir DIR         keep stored preferences, logs and the cache under DIR\n" +
        "  --headless             run without a window, as fast as the machine allows\n" +
        "  --frame-time SECONDS   count every frame as this long (default: real time; headless 1/60)\n" +
        "  --script FILE          play the steps of FILE, then quit\n" +
        "  --scene NAME           open the named scene instead of the start-up\n" +
        "  --skip-splash          start without the start-up's screens (consent, disclaimer, news, interstitial)\n" +
        "  --window-size WxH      open the window at W by H pixels (default 1280x720)\n" +
        "  --setting NAME=VALUE   override a host setting (for example newsHost=https://news.example)\n" +
        "  --services URL         use the services at URL instead of the ones started inside the app\n" +
        "  --offline              reach no services at all (every outside request fails)\n" +
        "  --timings              print the start-up's steps in milliseconds and the peak memory at the end\n" +
        "  --register-url-handler make Korvo open korvo: links for this user (Linux desktops), then exit\n" +
        "  --help                 show this text\n" +
        "Korvo analytics [--data-dir DIR] [--since DATE] prints what analytics recorded on this machine.";

    public const string ANALYTICS_COMMAND = "analytics";

    public const string AnalyticsUsage =
        "Usage: Korvo analytics [--data-dir DIR] [--since DATE]\n" +
        "  prints the events, screens and user properties recorded on this machine\n" +
        "  --data-dir DIR         the data folder to read (default: the app's own)\n" +
        "  --since DATE           only events from DATE on (2026-12-24, or 2026-12-24T18:00, UTC)\n" +
        "  --help                 show this text";

    public const float MIN_FRAME_TIME = 0.001f;
    public const float MAX_FRAME_TIME = 1f;

    /// <summary>Reads the arguments after "analytics".</summary>
    public static AnalyticsReportOptions ParseAnalyticsReport(IReadOnlyList<string> args)
    {
        string? dataDir = null;
        DateTimeOffset? since = null;
        var help = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value.");
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    help = true;
                    break;
                case "--data-dir":
                    dataDir = value();
                    if (string.IsNullOrWhiteSpace(dataDir)) throw new CommandLineException("--data-dir needs a folder.");
                    break;
                case "--since":
                    var text = value();
                    if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date))
                        throw new CommandLineException($"--since needs a date such as 2026-12-24 or 2026-12-24T18:00, not '{text}'.");
                    since = date;
                    break;
                default:
                    throw new CommandLineException($"Unknown option '{arg}' of the analytics command.");
            }
        }
        return new AnalyticsReportOptions(dataDir, since, help);
    }

    public static StartOptions Parse(IReadOnlyList<string> args)
    {
        var options = new StartOptions();
        var overrides = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value.");
                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options = options with { ShowHelp = true };
                    break;
                case "--data-dir":
                    var dir = value();
                    if (string.IsNullOrWhiteSpace(dir)) throw new CommandLineException("--data-dir needs a folder.");
                    options = options with { DataDir = dir };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frame-time":
                    var text = value();
                    // Below a millisecond a scripted wait needs more frames than a run can step through.
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
                        !float.IsFinite(seconds) || seconds < MIN_FRAME_TIME || seconds > MAX_FRAME_TIME)
                        throw new CommandLineException($"--frame-time needs a number of seconds from {MIN_FRAME_TIME} to {MAX_FRAME_TIME}, not '{text}'.");
                    options = options with { FrameTime = seconds };
                    break;
                case "--script":
                    options = options with { ScriptFile = value() };
                    break;
                case "--scene":
                    options = options with { Scene = value() };
                    break;
                case "--skip-splash":
                    options = options with { SkipSplash = true };
                    break;
                case "--window-size":
                    options = options with { WindowSize = WindowSize.Parse(value()) };
                    break;
                case "--setting":
                    var pair = value();
                    var eq = pair.IndexOf('=');
                    if (eq <= 0) throw new CommandLineException($"--setting needs NAME=VALUE, not '{pair}'.");
                    overrides.Add(new(pair[..eq].Trim(), pair[(eq + 1)..].Trim()));
                    break;
                case "--services":
                    options = options with { ServicesUrl = servicesUrl(value()) };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                case "--register-url-handler":
                    options = options with { RegisterUrlHandler = true };
                    break;
                case "--timings":
                    options = options with { Timings = true };
                    break;
                default:
                    if (arg.StartsWith('-')) throw new CommandLineException($"Unknown option '{arg}'.");
                    if (options.Link is not null) throw new CommandLineException($"Only one link can be given ('{options.Link}' and '{arg}').");
                    options = options with { Link = arg };
                    break;
            }
        }
        if (options.Offline && options.ServicesUrl is not null)
            throw new CommandLineException("--services and --offline cannot be given together.");
        return options with { SettingOverrides = overrides };
    }

    // Checked like the services host of the settings file: https, or http on a loopback host.
    private static string servicesUrl(string url)
    {
        try
        {
            return HostSettings.Defaults.WithOverride(HostSettings.Keys.ServicesHost, url).ServicesHost;
        }
        catch (HostSettingsException e)
        {
            throw new CommandLineException("--services: " + e.Message);
        }
    }
}

/// <summary>A window size in pixels, as given on the command line.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The window's own minimum; smaller windows cannot show the interface.</summary>
    public const int MIN_WIDTH = 640;
    public const int MIN_HEIGHT = 360;
    public const int MAX_SIDE = 16384;

    /// <summary>Reads "WIDTHxHEIGHT" (for example 1920x1080); throws <see cref="CommandLineException"/> otherwise.</summary>
    public static WindowSize Parse(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= MIN_WIDTH and <= MAX_SIDE && height is >= MIN_HEIGHT and <= MAX_SIDE)
        {
            return new WindowSize(width, height);
        }
        throw new CommandLineException(
            $"--window-size needs WIDTHxHEIGHT in pixels, at least {MIN_WIDTH}x{MIN_HEIGHT} and at most {MAX_SIDE} a side, not '{text}'.");
    }
}

/// <summary>What the "analytics" command was asked: whose data, and from when on.</summary>
public sealed record AnalyticsReportOptions(string? DataDir, DateTimeOffset? Since, bool ShowHelp);

public sealed class CommandLineException(string message) : Exception(message);
