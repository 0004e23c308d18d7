using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Korvo.StartupBench;

/// <summary>
/// The floor: a plain Raylib program in its own process that opens a window like the app's, draws one
/// frame and says so, keeps drawing for a while and reports its peak memory, with its owners by the same
/// rules as the app's own account, so that the two can be set side by side.
/// </summary>
internal static class PlainWindow
{
    public static int Run(int width, int height, bool multisampled, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "Plain window");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 26, 30, 255));
        Raylib.DrawText("plain", 20, 20, 20, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine("first-frame");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 26, 30, 255));
            Raylib.DrawText("plain", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
        }
        // Read where the app reads its own: after the last frame, with the window still open. The map is taken
        // before the engine's reader is loaded, so that the reader's own code is not counted in the floor.
        var peak = ProcStatus.PeakMiB();
        var status = File.ReadAllLines("/proc/self/status");
        var map = File.ReadAllLines("/proc/self/smaps");
        Console.WriteLine(PlainAccount.Line(peak, map, status));
        foreach (var line in PlainAccount.Details(map)) Console.WriteLine(line);
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>The plain window's memory line, in the app's own words (the keys of its "memory" line).</summary>
internal static partial class PlainAccount
{
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static string Line(double peakMiB, string[] smaps, string[] status)
    {
        var owners = Korvo.Engine.Platform.ResidentMemory.Parse(smaps,
            System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), AppContext.BaseDirectory);
        Korvo.Engine.Platform.NativeHeap.TryReadUsage(out var cHeapInUse, out _);
        static string mib(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
        // The runtime reports its heap as of the last collection: a program that never collected has no figure.
        static string managed() => GC.GetGCMemoryInfo() is { Index: > 0 } info ? " managed-committed " + mib(info.TotalCommittedBytes) : "";
        string field(string name) => status.FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal))?[name.Length..].Trim().Split(' ')[0] ?? "0";
        return string.Create(CultureInfo.InvariantCulture,
            $"memory peak-rss {peakMiB:F1} rss {mib(long.Parse(field("VmRSS:"), CultureInfo.InvariantCulture) * 1024)} " +
            $"code {mib(owners.Code)} rss-heap {mib(owners.Heap)} rss-anonymous {mib(owners.Anonymous)} c-heap-in-use {mib(cHeapInUse)} " +
            $"files-runtime {mib(owners.RuntimeFiles)} files-web {mib(owners.WebFiles)} files-gl-driver {mib(owners.DriverFiles)} " +
            $"files-app {mib(owners.AppFiles)} files-other {mib(owners.OtherFiles)}{managed()} threads {field("Threads:")}");
    }
}

internal static partial class PlainAccount
{
    /// <summary>The finer lines (by file, thread name and arena), as the app writes its own.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static IEnumerable<string> Details(string[] smaps) => Korvo.Engine.Platform.MemoryDetailLines.Of(smaps);
}

internal static class ProcStatus
{
    /// <summary>The process's peak resident memory in MiB, from /proc/self/status.</summary>
    public static double PeakMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0]) / 1024.0;
        return 0;
    }
}
