using System.Diagnostics;
using Raylib_cs;

namespace Korvo.StartupBench;

/// <summary>
/// The floor: a plain Raylib program in its own process that opens a window like the app's, draws one
/// frame and says so, keeps drawing for a while and reports its peak memory.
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
        Raylib.CloseWindow();
        Console.WriteLine($"memory peak-rss {ProcStatus.PeakMiB():F1}");
        return 0;
    }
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
