using System.Diagnostics;
using System.Globalization;
using Korvo.Catalogue;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Platform;

namespace Korvo.Core;

/// <summary>
/// What <c>--timings</c> prints: milliseconds from the start of the process to each step of the start-up,
/// to the first frame drawn and to the first frame in which the menu takes clicks, and at the end the
/// peak memory with its largest owners. Each line is written as it happens, so that a caller can time
/// its arrival too.
/// </summary>
/// <remarks>
/// Two marks of the menu taking clicks: "interactive" when, with the menu drawn on the screen, a frame
/// reads its input and nothing put off past the first frame is left (the click is handled in that frame);
/// "interactive-presented" at the present of that frame, which a held frame rate delays by the wait the
/// window library does after it. Then, a second on, "after-interactive" gives the longest stretch between
/// two frames in that second: a long piece of work right after the mark would show there.
/// </remarks>
public sealed class StartupTimings : IFrameStep
{
    private readonly Stopwatch _sinceMain = Stopwatch.StartNew();
    private readonly double _beforeMain;
    private readonly TextWriter _out;
    private bool _drewFirst;
    private bool _interactive;
    private bool _ready;
    private bool _menuShown;
    private double _readyAt = double.NaN;
    private double _lastFrameStart = double.NaN;
    private double _longestFrame;
    private int _framesAfter;
    private bool _settledWritten;
    private bool _mainScene;
    private double _lastFrameEnd = double.NaN;
    private MenuManager? _menu;

    public StartupTimings(TextWriter output)
    {
        _out = output;
        _beforeMain = OperatingSystem.IsLinux() ? ProcStat.MillisecondsSinceStart() : sinceStartByProcess();
        Mark("main");
    }

    public double Now => _beforeMain + _sinceMain.Elapsed.TotalMilliseconds;

    public void Mark(string step) => write($"timing {step} {Now.ToString("F0", CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Notes the first frame drawn, the first frame of the main scene (and how long after the last frame of the scene
    /// before it), and the first in which the menu is built and in place and the put-off work done.
    /// </summary>
    public void Watch(Game game)
    {
        // After the input is read, before the frame's own work: the moment a click of the user is taken.
        game.AddStep(FramePhase.Events, this);
        // Once the frame is on the screen, as a plain program's first frame counts after its buffer swap.
        game.Presented += () =>
        {
            if (!_drewFirst)
            {
                _drewFirst = true;
                write($"first-frame {Now.ToString("F0", CultureInfo.InvariantCulture)}");
            }
            var now = Now;
            var inMain = game.Scenes.ActiveScene.BuildIndex == Scenes.SceneIndex.MAIN;
            if (!_mainScene && inMain)
            {
                _mainScene = true;
                write($"main-scene {now.ToString("F0", CultureInfo.InvariantCulture)}");
                // What a user waits from the last frame of the scene before (the splash's) to the menu's first.
                if (!double.IsNaN(_lastFrameEnd)) write($"scene-change {(now - _lastFrameEnd).ToString("F0", CultureInfo.InvariantCulture)}");
            }
            _lastFrameEnd = now;
            // Looked up once by its object's name, never made: the singleton's own getter would make a menu of its own
            // during the splash, and a search by type walks every component of the scene.
            if (inMain) _menu ??= game.FindObject(Scenes.MainScene.MENU_MANAGER_NAME)?.GetComponent<MenuManager>();
            if (inMain && _menu is { IsInteractive: true }) _menuShown = true;
            if (!_interactive && inMain && game.LaterWorkPending == 0 && _menu is { IsInteractive: true })
            {
                _interactive = true;
                // Where the frame took up no put-off work (the first frame's own), the click was taken already at its start.
                if (!_ready) markReady(now);
                write($"interactive-presented {Now.ToString("F0", CultureInfo.InvariantCulture)}");
            }
        };
    }

    /// <summary>Notes the first frame that takes the user's input with the menu on the screen and no put-off work left, then watches the second after it.</summary>
    void IFrameStep.RunStep(Game game)
    {
        if (_settledWritten) return;
        var now = Now;
        if (!_ready)
        {
            if (_menuShown && game.LaterWorkPending == 0 && _menu is { IsInteractive: true }) markReady(now);
            return;
        }
        if (!double.IsNaN(_lastFrameStart))
        {
            _longestFrame = Math.Max(_longestFrame, now - _lastFrameStart);
            _framesAfter++;
        }
        _lastFrameStart = now;
        if (now - _readyAt < 1000) return;
        _settledWritten = true;
        game.RemoveStep(FramePhase.Events, this);
        write(string.Create(CultureInfo.InvariantCulture, $"after-interactive longest-frame {_longestFrame:F0} frames {_framesAfter}"));
    }

    private void markReady(double now)
    {
        _ready = true;
        _readyAt = now;
        _lastFrameStart = now;
        write($"interactive {now.ToString("F0", CultureInfo.InvariantCulture)}");
    }

    /// <summary>The peak memory of the process and what holds the most of it.</summary>
    public void ReportMemory(WindowHost window)
    {
        var info = GC.GetGCMemoryInfo();
        var peak = readStatus("VmHWM:");
        var now = readStatus("VmRSS:");
        // Resident memory by kind: private (heaps, stacks, the driver's buffers), mapped files (the runtime, libraries,
        // the GL driver's code) and shared (the runtime's compiled code, which it maps twice, and X shared memory).
        var anonymous = readStatus("RssAnon:");
        var files = readStatus("RssFile:");
        var shared = readStatus("RssShmem:");
        var textures3D = window.Renderer3D.TextureBytes;
        var meshes = window.Renderer3D.MeshBytes;
        var textures = window.Renderer.TextureBytes;
        // Resident memory by owner: the runtime's code, the C heap's first arena, the other anonymous memory and the
        // mapped files by origin; beside, what the C heap's callers hold (the GL driver's textures, buffers and
        // compiled programs, Raylib's and SQLite's data), a count of allocations rather than of resident pages.
        var map = ResidentMemory.ReadOwnMap();
        var owners = ResidentMemory.Parse(map, System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), AppContext.BaseDirectory);
        NativeHeap.TryReadUsage(out var cHeapInUse, out _);
        var gen0Budget = GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var budget) ? Convert.ToInt64(budget, CultureInfo.InvariantCulture) : 0;
        write(string.Create(CultureInfo.InvariantCulture,
            $"memory peak-rss {mib(peak)} rss {mib(now)} managed-heap {mib(info.HeapSizeBytes)} managed-committed {mib(info.TotalCommittedBytes)} " +
            $"textures-3d {mib(textures3D)} textures-interface {mib(textures)} meshes {mib(meshes)} " +
            $"rss-private {mib(anonymous)} rss-files {mib(files)} rss-shared {mib(shared)} " +
            $"code {mib(owners.Code)} rss-heap {mib(owners.Heap)} rss-anonymous {mib(owners.Anonymous)} c-heap-in-use {mib(cHeapInUse)} " +
            $"files-runtime {mib(owners.RuntimeFiles)} files-web {mib(owners.WebFiles)} files-gl-driver {mib(owners.DriverFiles)} " +
            $"files-app {mib(owners.AppFiles)} files-other {mib(owners.OtherFiles)} " +
            $"jit-methods {System.Runtime.JitInfo.GetCompiledMethodCount()} jit-il-kib {System.Runtime.JitInfo.GetCompiledILBytes() / 1024} " +
            $"threads {readStatus("Threads:", 1)} gen0-budget {mib(gen0Budget)} window-msaa {(window.Multisampled ? 1 : 0)}"));
        // Finer, after the line above has taken its figures: by file, by thread name, by arena of the C heap.
        foreach (var line in MemoryDetailLines.Of(map)) write(line);
    }

    private static string mib(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Where /proc cannot tell: the process's own record (kept out of the measured start on Linux, where it
    /// would load a library of its own).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static double sinceStartByProcess()
    {
        try { return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }

    /// <summary>A count from /proc/self/status, in bytes for the sizes (kB there); 0 where there is none.</summary>
    private static long readStatus(string field, long unit = 1024)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var digits = line[field.Length..].Trim().Split(' ')[0];
                return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var count) ? count * unit : 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private void write(string line)
    {
        _out.WriteLine(line);
        _out.Flush();
    }
}
