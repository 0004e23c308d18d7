using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Korvo.ServicesBench.Load;

/// <summary>
/// One services node in a process of its own (the Korvo.Services program beside the benchmark), so that
/// it can be killed outright and its memory read from outside. Its log lines are kept.
/// </summary>
public sealed class NodeProcess : IDisposable
{
    private readonly Process _process;

    private NodeProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public ConcurrentQueue<string> Log { get; } = new();

    public int Id => _process.Id;

    public static async Task<NodeProcess> StartAsync(string dataDir, string? postgres)
    {
        var port = FreePort.Next();
        var program = Path.Combine(AppContext.BaseDirectory, "Korvo.Services");
        var start = File.Exists(program) ? new ProcessStartInfo(program) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Korvo.Services.dll") } };
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        foreach (var arg in new[] { "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir }) start.ArgumentList.Add(arg);
        if (postgres is not null)
        {
            start.ArgumentList.Add("--db");
            start.ArgumentList.Add(postgres);
        }
        var node = new NodeProcess(Process.Start(start)!, new Uri($"http://127.0.0.1:{port}"));
        node._process.OutputDataReceived += (_, e) => { if (e.Data is { } line) node.Log.Enqueue(line); };
        node._process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) node.Log.Enqueue(line); };
        node._process.BeginOutputReadLine();
        node._process.BeginErrorReadLine();

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (node._process.HasExited) break;
            try
            {
                using var answer = await http.GetAsync(new Uri(node.Address, "/health"));
                if (answer.IsSuccessStatusCode) return node;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        node.Dispose();
        throw new InvalidOperationException("The services node did not start: " + string.Join(" | ", node.Log));
    }

    /// <summary>Ends the process at once (SIGKILL): nothing it had in flight is finished or flushed.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Resident memory now and at its peak, in MiB, from the kernel's view of the process.</summary>
    public (double Now, double Peak) MemoryMiB()
    {
        double read(string key)
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            {
                if (!line.StartsWith(key + ":", StringComparison.Ordinal)) continue;
                var kilobytes = line[(key.Length + 1)..].Trim().Split(' ')[0];
                return double.Parse(kilobytes, CultureInfo.InvariantCulture) / 1024;
            }
            return double.NaN;
        }
        return _process.HasExited ? (double.NaN, double.NaN) : (read("VmRSS"), read("VmHWM"));
    }

    /// <summary>Stops the node the way a service manager does (SIGTERM) and waits for it.</summary>
    public void Stop()
    {
        if (_process.HasExited) return;
        Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!_process.WaitForExit(10_000)) Kill();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
