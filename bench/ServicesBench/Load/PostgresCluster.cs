using System.Diagnostics;

namespace Korvo.ServicesBench.Load;

/// <summary>
/// A PostgreSQL cluster of the benchmark's own in a temporary folder on a free loopback port, durable
/// (fsync and synchronous commit on, as a deployment runs it), which can be stopped hard and started
/// again. As root the server runs as the postgres user, as PostgreSQL requires.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string _bin;
    private readonly string _folder;
    private readonly int _port;

    private PostgresCluster(string bin, string folder, int port)
    {
        _bin = bin;
        _folder = folder;
        _port = port;
    }

    public string ConnectionString => $"Host=127.0.0.1;Port={_port};Username=postgres;Database=postgres;Timeout=5;Maximum Pool Size=100";

    /// <summary>A new cluster, started; null (with the reason written) where PostgreSQL is not installed or will not start.</summary>
    public static PostgresCluster? TryStart()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).Order().LastOrDefault()
            : null;
        if (bin is null)
        {
            Console.WriteLine("  PostgreSQL is not installed: its runs are skipped.");
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("korvo-load-pg-").FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        if (IsRoot) run("chown", ["postgres", folder]);
        var cluster = new PostgresCluster(bin, folder, FreePort.Next());
        if (!cluster.asPostgres("initdb", ["-D", cluster.data, "-U", "postgres", "-A", "trust"], out var output))
        {
            Console.WriteLine("  PostgreSQL could not make a cluster: " + output.Trim());
            cluster.Dispose();
            return null;
        }
        if (!cluster.Start())
        {
            cluster.Dispose();
            return null;
        }
        return cluster;
    }

    private static bool IsRoot => Environment.UserName == "root";

    private string data => Path.Combine(_folder, "data");

    public bool Start()
    {
        var ok = asPostgres("pg_ctl", ["-D", data, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "30", "-o",
            $"-p {_port} -k {_folder} -c listen_addresses=127.0.0.1 -c max_connections=300", "start"], out var output);
        if (!ok) Console.WriteLine("  PostgreSQL did not start: " + output.Trim());
        return ok;
    }

    /// <summary>Stops the server at once, as a crash or a pulled plug would: no checkpoint, connections cut.</summary>
    public void StopHard() => asPostgres("pg_ctl", ["-D", data, "-m", "immediate", "stop"], out _);

    public void Dispose()
    {
        StopHard();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private bool asPostgres(string tool, string[] args, out string output)
    {
        var path = Path.Combine(_bin, tool);
        return IsRoot ? run("runuser", ["-u", "postgres", "--", path, .. args], out output) : run(path, args, out output);
    }

    private static void run(string file, string[] args) => run(file, args, out _);

    private static bool run(string file, string[] args, out string output)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        output = stdout.Result + stderr.Result;
        return process.ExitCode == 0;
    }
}
