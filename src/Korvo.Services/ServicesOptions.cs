namespace Korvo.Services;

/// <summary>How one services node runs: where it listens, which database it uses, where its files are.</summary>
public sealed record ServicesOptions
{
    public const string DEFAULT_URL = "http://127.0.0.1:5080";
    public const string SQLITE_FILE = "services.db";

    /// <summary>The addresses to listen on (Kestrel's form, for example http://127.0.0.1:5080; port 0 picks a free one).</summary>
    public IReadOnlyList<string> Urls { get; init; } = [DEFAULT_URL];

    /// <summary>
    /// A loopback socket its host has bound and listens on already, taken instead of <see cref="Urls"/>: the host
    /// knows the node's address before the node is built, and connections made meanwhile wait in the socket's
    /// backlog until the node accepts them. The node closes it when it stops.
    /// </summary>
    public System.Net.Sockets.Socket? Listener { get; init; }

    /// <summary>A PostgreSQL connection string; without one, SQLite in <see cref="DataDir"/>.</summary>
    public string? PostgresConnection { get; init; }

    /// <summary>The folder of the SQLite database.</summary>
    public string DataDir { get; init; } = Path.Combine(Environment.CurrentDirectory, "services-data");

    /// <summary>Where the shipped content lies (remote-configuration seed); beside the executable by default.</summary>
    public string ContentDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Where the EEA check takes requests to come from; unknown counts as inside.</summary>
    public Eea.EeaRegion EeaRegion { get; init; } = Eea.EeaRegion.Unknown;

    /// <summary>Receives the node's warnings and errors; null writes them to the console.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>
    /// A node inside another program: the web host is built bare (no configuration files or environment
    /// settings, no file watching, no console logging), everything it needs said here.
    /// </summary>
    public bool Embedded { get; init; }

    public const string Usage =
        "Usage: Korvo.Services [--urls URL[;URL…]] [--db CONNECTION] [--data-dir DIR] [--content-dir DIR] [--eea REGION]\n" +
        "  --urls URL        where to listen (default http://127.0.0.1:5080)\n" +
        "  --db CONNECTION   a PostgreSQL connection string (\"Host=…;Database=…;Username=…\");\n" +
        "                    without it a SQLite file in the data folder\n" +
        "  --data-dir DIR    the folder of the SQLite database (default ./services-data)\n" +
        "  --content-dir DIR the shipped content: remote-config.json (default beside the program)\n" +
        "  --eea REGION      the EEA check's answer: inside, outside or unknown (default; answered as inside)\n" +
        "  --help            show this text";

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static ServicesOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServicesOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new ArgumentException($"{arg} needs a value.");
                return args[++i];
            }
            options = arg switch
            {
                "--urls" => options with { Urls = value().Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                "--db" => options with { PostgresConnection = value() },
                "--data-dir" => options with { DataDir = Path.GetFullPath(value()) },
                "--content-dir" => options with { ContentDir = Path.GetFullPath(value()) },
                "--eea" => options with { EeaRegion = Eea.EeaSetting.Parse(value()) },
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }
        return options;
    }
}
