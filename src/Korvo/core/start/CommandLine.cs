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
    public IReadOnlyList<KeyValuePair<string, string>> SettingOverrides { get; init; } = [];
    public bool ShowHelp { get; init; }
}

/// <summary>
/// Korvo [LINK] [--data-dir DIR] [--headless] [--frame-time SECONDS] [--script FILE]
///       [--scene NAME] [--setting NAME=VALUE]... [--help]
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
        "  --setting NAME=VALUE   override a host setting (for example newsHost=https://news.example)\n" +
        "  --help                 show this text";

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
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
                        !float.IsFinite(seconds) || seconds <= 0f || seconds > 1f)
                        throw new CommandLineException($"--frame-time needs a number of seconds above 0 and at most 1, not '{text}'.");
                    options = options with { FrameTime = seconds };
                    break;
                case "--script":
                    options = options with { ScriptFile = value() };
                    break;
                case "--scene":
                    options = options with { Scene = value() };
                    break;
                case "--setting":
                    var pair = value();
                    var eq = pair.IndexOf('=');
                    if (eq <= 0) throw new CommandLineException($"--setting needs NAME=VALUE, not '{pair}'.");
                    overrides.Add(new(pair[..eq].Trim(), pair[(eq + 1)..].Trim()));
                    break;
                default:
                    if (arg.StartsWith('-')) throw new CommandLineException($"Unknown option '{arg}'.");
                    if (options.Link is not null) throw new CommandLineException($"Only one link can be given ('{options.Link}' and '{arg}').");
                    options = options with { Link = arg };
                    break;
            }
        }
        return options with { SettingOverrides = overrides };
    }
}

public sealed class CommandLineException(string message) : Exception(message);
