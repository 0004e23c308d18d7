/*
 * Runs the viewer scene and a plain Raylib loop by turns in one window and prints their frame
 * times and ratios. Main reads the options, makes a temporary data folder and hands over to run.
 * That method starts the engine, records the figures' poses and the interface, and gives both to
 * the plain loop. Its local function measure then fills one Row per level, window size or figure
 * count, timing the engine through timeEngine and the plain loop through its own Run. Engine bytes
 * allocated during timed frames turn the exit code to 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.UI;
using Korvo.Viewer;
using Raylib_cs;

namespace Korvo.ViewerBench;

/// <summary>
/// Frame time of the viewer scene, uncapped, in the real window, at every graphics quality level and
/// window size, beside a plain Raylib loop that draws the same meshes with the same programs and the
/// same per-level work in the same window with nothing around it. The loops take turns, run after run,
/// so that the machine's moods fall on both. Run under a display:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/ViewerBench
/// </summary>
public static class Program
{
    /// <summary>
    /// At steps of 1/60 second this is two seconds of movement, after which the plain loop starts
    /// again at the first pose.
    /// </summary>
    private const int RECORDED_POSES = 120;
    /// <summary>
    /// The order matters: the first names are the ones used for a smaller figure count, matching
    /// the plain loop's figure indices.
    /// </summary>
    private static readonly string[] FigureNames = ["fighter1", "fighter2", "shadow1"];

    /// <summary>
    /// Returns 0 on success, 1 when timed engine frames allocated memory, and 2 for an unknown
    /// option.
    /// </summary>
    public static int Main(string[] args)
    {
        var frames = 40;
        var runs = 5;
        var multisampled = true;
        // Null means that no levels were chosen: the main table then takes them all and the growth
        // table the first and last.
        int[]? levels = null;
        string? shots = null;
        // Above 0, this replaces the usual tables with the cost of the interface's parts.
        var partsFrames = 0;
        var sizes = new List<(int, int)> { (1280, 720), (1920, 1080) };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--single-sample-window": multisampled = false; break;
                case "--levels": levels = args[++i].Split(',').Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--shots": shots = args[++i]; break;
                case "--interface-parts": partsFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                // At least one run, because minimum, median and maximum need a value.
                case "--runs": runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--sizes":
                    // "1280x720,1920x1080" becomes the pairs (1280, 720) and (1920, 1080). The
                    // first pair is also the size at which the window opens.
                    sizes = args[++i].Split(',').Select(s => s.Split('x')).Select(wh => (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture))).ToList();
                    break;
                default:
                    Console.Error.WriteLine("ViewerBench [--frames N per run] [--runs N] [--sizes WxH,WxH] [--single-sample-window] [--levels 0,5] [--shots FOLDER] [--interface-parts FRAMES]");
                    return 2;
            }
        }

        // A fresh folder per process, so that data saved by an earlier run cannot change the
        // scene.
        var data = Path.Combine(Path.GetTempPath(), "korvo-viewer-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return run(frames, runs, sizes, data, multisampled, levels, shots, partsFrames);
        }
        finally
        {
            // By now run has disposed the app and the window. The check covers a failure before
            // the folder was created.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The using declarations are disposed in reverse order: the plain interface and loop first,
    /// then the app, and the window last. Those that hold card resources therefore release them
    /// while the graphics context still exists.
    /// </summary>
    private static int run(int frames, int runs, List<(int W, int H)> sizes, string data, bool multisampled, int[]? levels, string? shots, int partsFrames)
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var (width, height) = sizes[0];
        string[] fontFiles = [
            Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            Path.Combine(fonts, "DejaVuSans-Oblique.ttf"), Path.Combine(fonts, "DejaVuSans-BoldOblique.ttf"),
        ];
        using var window = new WindowHost(new WindowOptions(width, height, "Viewer benchmark", fontFiles, TargetFrameRate: 0, Antialiasing: multisampled));
        using var app = KorvoApp.Create(new StartOptions { DataDir = data, Scene = "viewer" }, window.Renderer);
        app.LoadFirstScene();
        var game = app.Game;
        game.Renderer = window.Renderer;
        var world = World3D.Of(game);
        world.Renderer = window.Renderer3D;
        var quality = game.Quality;
        // Advances by a fixed 1/60 second however long a frame really takes, so the same number of
        // steps gives the same scene time on any machine.
        void step(int n) { for (var i = 0; i < n; i++) game.RunFrame(1f / 60f); }

        // The mat's picture is dropped once it is on the card; the plain loop needs it to draw the same floor.
        foreach (var part in new[] { "Mat", "Edge" })
            foreach (var material in game.FindObject("Platform")!.FindChild(part)!.GetComponent<MeshRenderer>()!.SharedMaterials)
                if (material.MainTexture is { PixelsDropped: false } picture) picture.KeepPixelsAfterUpload = true;

        MultipleAnimatorsManager player() => game.FindObjectOfType<MultipleAnimatorsManager>()!;
        // Plays one move with the first names of the list: for 2 the names are
        // "fighter1,fighter2".
        void play(int figures) => player().SetAnimation(new MoveData().Setup("train04", "train04", "train04", 1, string.Join(",", FigureNames.Take(figures)), ""));
        // The first frames come after the pictures were marked to be kept, since drawing uploads
        // them and would drop their pixels.
        step(2);
        play(3);
        // Lets the animation run for 200 frames, about 3.3 seconds of scene time, before any pose
        // is recorded.
        step(200);

        // The figures' posed vertices at every mesh detail level, frame after frame, for the plain loop.
        var viewer = player();
        var skinned = viewer.controlledAnimators.Select(r => r.skinnedRenderer!).ToArray();
        // Indexed by figure, detail level and material slot. A list holds one entry per pose:
        // element 0 the positions, element 1 the normals. The last dimension leaves room for 6
        // slots, which the slot count below must not exceed.
        var recorded = new List<float[][]>[skinned.Length, RenderDetail.FinestMesh + 1, 6];
        // Taken from the first figure and used for all, so the figures must have the same number
        // of slots.
        var slots = skinned[0].SharedMaterials.Count;
        for (var f = 0; f < skinned.Length; f++)
            for (var lod = 0; lod <= RenderDetail.FinestMesh; lod++)
                for (var s = 0; s < slots; s++) recorded[f, lod, s] = new List<float[][]>();
        for (var k = 0; k < RECORDED_POSES; k++)
        {
            // One step per pose, outside the loop over levels, so pose k is the same moment of the
            // movement at each detail level.
            step(1);
            for (var f = 0; f < skinned.Length; f++)
                for (var lod = 0; lod <= RenderDetail.FinestMesh; lod++)
                {
                    // Skins this level before its output is read below; the engine's frame need
                    // not have posed the levels it does not show.
                    skinned[f].SkinNow(lod);
                    for (var s = 0; s < slots; s++)
                    {
                        var mesh = skinned[f].Output(lod, s);
                        // ToArray takes a copy, so a stored pose keeps its values when the mesh is
                        // skinned again for the next one.
                        recorded[f, lod, s].Add([
                            MemoryMarshal.Cast<Vector3, float>(mesh.Positions.AsSpan()).ToArray(),
                            MemoryMarshal.Cast<Vector3, float>(mesh.Normals.AsSpan()).ToArray()]);
                    }
                }
        }

        var camera = game.FindObjectOfType<Camera>()!;
        // Camera and lighting are taken as they stand after the recording.
        using var plain = new PlainLoop(camera, world.GatherLighting(), camera.BackgroundColor, windowMultisampled: multisampled);
        var platform = game.FindObject("Platform")!;
        // Materials are matched by index, and the last one serves any meshes left over: three
        // meshes with two materials use 0, 1 and 1.
        foreach (var renderer in new[] { platform.FindChild("Mat")!.GetComponent<MeshRenderer>()!, platform.FindChild("Edge")!.GetComponent<MeshRenderer>()! })
            for (var m = 0; m < renderer.Meshes.Count; m++)
                plain.AddStatic(renderer.Meshes[m], renderer.SharedMaterials[Math.Min(m, renderer.SharedMaterials.Count - 1)], renderer.Transform.LocalToWorldMatrix);
        for (var f = 0; f < skinned.Length; f++)
        {
            for (var lod = 0; lod <= RenderDetail.FinestMesh; lod++)
                for (var s = 0; s < slots; s++)
                {
                    var poses = recorded[f, lod, s];
                    // The output mesh supplies triangles and texture coordinates; its vertices are
                    // replaced from the poses as the loop draws. The transform is read once, so
                    // only movement inside the mesh is replayed.
                    plain.AddPosed(skinned[f].Output(lod, s), skinned[f].SharedMaterials[s], skinned[f].Transform.LocalToWorldMatrix, lod, f,
                        poses.Select(p => p[0]).ToArray(), poses.Select(p => p[1]).ToArray());
                }
            var shadow = skinned[f].SceneObject.GetComponent<BlobShadow>()!;
            // Vectors are multiplied from the left, so the factors apply in reading order: flatten
            // the quad to its oval proportions, lift it by 0.004, then place it with the figure.
            // The lift keeps it off the floor's own plane, where the two would compete for the
            // same depth.
            plain.AddShadow(Shapes.GroundQuad("shadow", 1f), shadow.Material,
                Matrix4x4.CreateScale(0.5f, 1f, 0.24f) * Matrix4x4.CreateTranslation(0f, 0.004f, 0f) * skinned[f].Transform.LocalToWorldMatrix, f);
        }

        using var plainInterface = new PlainInterface(fontFiles);
        plain.Interface = plainInterface;
        var recorded2D = new InterfaceFrame();
        var census = new DrawCensus(window.Renderer);

        // The interface of a steady frame as it is now (its layout follows the window's size), for the plain loop to draw.
        void recordInterface()
        {
            // The census takes the renderer's place for a single step, so the recording holds one
            // frame. The real renderer is back before the result is handed to the plain interface.
            game.Renderer = census;
            census.Recording = recorded2D;
            step(1);
            census.Recording = null;
            game.Renderer = window.Renderer;
            plainInterface.Use(recorded2D);
        }

        // A fixed list, so that switching off and on again touches the same canvases.
        var canvases = game.UI.Canvases.ToList();
        void interfaceOn(bool on) { foreach (var c in canvases) c.Enabled = on; }
        // Counts plain frames over all measurements, so that each run continues in the recorded
        // poses where the last one stopped.
        var plainFrame = 0;
        var failed = false;

        // One measurement: the engine with its interface, the engine's 3D alone, the plain loop with the same interface
        // and without it; in turns, run after run.
        Row measure(string name, int figures)
        {
            // Reads the current quality detail, so the caller must set the level before calling
            // measure.
            plain.Configure(quality.Detail, figures);
            // Lets the engine settle at the new level before the interface is recorded and
            // anything is timed.
            step(30);
            recordInterface();
            plain.WithInterface = true;
            // A warm-up whose result is thrown away; first uploads and a new offscreen target fall
            // here and not in the timed runs.
            plain.Run(30, plainFrame);
            plainFrame += 30;
            if (shots is not null)
            {
                // The viewer's frame and the plain loop's, to see that the plain loop draws the same interface.
                Directory.CreateDirectory(shots);
                // A row named "High, 2 figures" in a 1280 × 720 window gives the stem
                // "high-2-figures-1280x720".
                var stem = Path.Combine(shots, $"{name.Replace(' ', '-').Replace(",", "").ToLowerInvariant()}-{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
                game.Renderer = census;
                census.ShotPath = stem + "-scene.png";
                // One step through the census writes the engine's picture. The plain loop saves
                // its own in the single frame below.
                step(1);
                game.Renderer = window.Renderer;
                plain.ShotPath = stem + "-plain.png";
                plain.Run(1, plainFrame++);
            }
            var row = new Row(name, runs, frames);
            var cache = game.UI.Cache;
            // A run times five variants in a fixed order: the scene, the scene uncached, its 3D
            // alone, the plain loop with the interface and without it. Interleaving them spreads
            // slow drifts in machine speed over all columns.
            for (var r = 0; r < runs; r++)
            {
                // The interface's still parts are in their pictures before the steady frames are timed.
                step(12);
                var (s, b) = timeEngine(game, frames);
                // Seconds for the run become milliseconds per frame: 0.5 s over 40 frames is 12.5
                // ms.
                row.Scene[r] = s / frames * 1e3;
                // Has to be read before the next timeEngine call overwrites it.
                row.SceneProcessor[r] = LastProcessorMs;
                row.Bytes += b;
                // Read while the cache is still on. The row keeps the figures of the last run.
                row.CacheBytes = cache.PictureBytes;
                row.FromPictures = cache.PartsFromPictures;
                row.Parts = cache.PartsFromPictures + cache.PartsDrawn;
                // The steps after this change, and after the one to the canvases below, keep the
                // cost of switching out of the timings.
                cache.Enabled = false;
                step(3);
                (s, b) = timeEngine(game, frames);
                row.Uncached[r] = s / frames * 1e3;
                row.UncachedProcessor[r] = LastProcessorMs;
                row.Bytes += b;
                cache.Enabled = true;
                interfaceOn(false);
                step(3);
                (s, b) = timeEngine(game, frames);
                row.ThreeD[r] = s / frames * 1e3;
                row.Bytes += b;
                // Restores the interface for the next run; the plain loop below does not look at
                // the canvases.
                interfaceOn(true);
                plain.WithInterface = true;
                (s, _) = plain.Run(frames, plainFrame);
                // Moves on by the frames just drawn, so the run without the interface continues
                // the movement.
                plainFrame += frames;
                row.Plain[r] = s / frames * 1e3;
                plain.WithInterface = false;
                (s, _) = plain.Run(frames, plainFrame);
                plainFrame += frames;
                row.PlainThreeD[r] = s / frames * 1e3;
            }
            // The last engine frames were drawn with the interface off, so this is the draw count
            // of the 3D alone.
            row.Draws = world.LastDrawCount;
            // Counted from the plain loop's items by its own filter, not reported by the engine.
            row.Triangles = plain.Triangles(quality.Detail, figures);
            // A single byte in any timed engine run is enough, and later clean rows do not reset
            // it. The plain loop's allocations are not considered.
            failed |= row.Bytes > 0;
            return row;
        }

        // What the interface asks the renderer for in a steady frame, counted once before the timings.
        game.Renderer = census;
        // A few frames pass through the census before it starts to watch, so the switch itself is
        // not counted.
        step(5);
        census.Watching = true;
        step(30);
        census.Watching = false;
        // The argument must equal the number of steps watched above.
        census.Print(30);
        game.Renderer = window.Renderer;

        if (partsFrames > 0)
        {
            // What each part of the interface costs the plain loop, at the first level asked for, with three figures.
            quality.SetQualityLevel(levels?[0] ?? 0);
            plain.Configure(quality.Detail, 3);
            step(10);
            recordInterface();
            Console.WriteLine($"window {Raylib.GetRenderWidth()} × {Raylib.GetRenderHeight()}, {quality.Names[quality.Level]}, three figures");
            InterfaceParts.Measure(plain, plainInterface, runs, partsFrames, plainFrame, shots);
            // Ends here without the tables; the exit code does not depend on allocations in this
            // mode.
            return 0;
        }
        Console.WriteLine($"Viewer benchmark: uncapped, {runs} runs of {frames} frames per loop, the loops in turns; min / median / max over the runs");
        Console.WriteLine("scene = the viewer scene as it is; 3D = the same with its interface off;");
        Console.WriteLine("plain = Raylib alone: the same programs, meshes and per-level work, and the interface's recorded shapes and glyphs drawn over them;");
        Console.WriteLine("plain 3D = the plain loop without the interface. scene ÷ plain is the engine and its interface toolkit; 3D ÷ plain 3D the engine's 3D");
        Console.WriteLine("scene draws the interface's still parts from cached pictures; uncached = the same with the cache off (every shape and glyph drawn, as the plain");
        Console.WriteLine("loop does): so scene ÷ plain may be below 1. cache MiB = the pictures' memory on the card, pictures = parts shown from pictures / parts drawn;");
        Console.WriteLine("processor ms = all the process's threads per frame (the software rasteriser's work; less subject to the machine's load than the wall time)");
        foreach (var (w, h) in sizes)
        {
            // The steps that follow let the engine take up the new size before it is printed and
            // measured.
            Raylib.SetWindowSize(w, h);
            step(5);
            Console.WriteLine();
            Console.WriteLine($"window {Raylib.GetRenderWidth()} × {Raylib.GetRenderHeight()}, three figures");
            Row.Header();
            foreach (var level in levels ?? Enumerable.Range(0, quality.Count))
            {
                quality.SetQualityLevel(level);
                measure(quality.Names[level], 3).Print();
            }
        }

        // Back to the first size, so that the growth rows differ only in level and number of
        // figures.
        Raylib.SetWindowSize(sizes[0].W, sizes[0].H);
        step(5);
        Console.WriteLine();
        Console.WriteLine($"window {Raylib.GetRenderWidth()} × {Raylib.GetRenderHeight()}, growth with the figures on the platform");
        Row.Header();
        // With no levels chosen, the two ends of the range show how the cost of a figure depends
        // on quality.
        foreach (var level in levels ?? [0, quality.Count - 1])
        {
            quality.SetQualityLevel(level);
            for (var figures = 1; figures <= 3; figures++)
            {
                // Restarts the move with fewer or more figures and gives it one second of scene
                // time before measuring.
                play(figures);
                step(60);
                measure($"{quality.Names[level]}, {figures} figure{(figures > 1 ? "s" : "")}", figures).Print();
            }
        }
        if (failed) Console.WriteLine("A steady-state frame of the viewer allocated memory.");
        // Lets a script notice allocations from the exit code alone.
        return failed ? 1 : 0;
    }

    /// <summary>
    /// One stopwatch for all timings, so that starting a measurement allocates nothing.
    /// </summary>
    private static readonly Stopwatch Watch = new();

    /// <summary>Processor time of the whole process (all the rasteriser's threads) per frame of the last <see cref="timeEngine"/>.</summary>
    private static double LastProcessorMs;

    /// <summary>
    /// Times frames of the engine at a fixed step and counts what the calling thread allocates
    /// meanwhile. The processor time goes to LastProcessorMs rather than the result, so callers
    /// must fetch it before the next call.
    /// </summary>
    private static (double Seconds, long Bytes) timeEngine(Game game, int frames)
    {
        var watch = Watch;
        watch.Reset();
        // Read before the byte count starts, and read again only after it ends, so that asking for
        // the processor time is not charged to the frames.
        var processor = Environment.CpuUsage.TotalTime;
        // Buffer handed back first, so no runtime pause can charge its unused rest (tests/Shared/SteadyAllocation.cs).
        GC.Collect(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++) game.RunFrame(1f / 60f);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Can exceed the wall time: four threads busy for 10 ms each add up to 40 ms.
        LastProcessorMs = (Environment.CpuUsage.TotalTime - processor).TotalMilliseconds / frames;
        return (watch.Elapsed.TotalSeconds, allocated);
    }

    /// <summary>
    /// Holds the results of one table line. Timing arrays have one entry per run, and the same
    /// index in two arrays means the same run, which the ratios rely on.
    /// </summary>
    private sealed class Row(string name, int runs, int frames)
    {
        public readonly double[] Scene = new double[runs];
        public readonly double[] Uncached = new double[runs];
        public readonly double[] SceneProcessor = new double[runs];
        public readonly double[] UncachedProcessor = new double[runs];
        public long CacheBytes;
        public int FromPictures;
        public int Parts;
        public readonly double[] ThreeD = new double[runs];
        public readonly double[] Plain = new double[runs];
        public readonly double[] PlainThreeD = new double[runs];
        /// <summary>
        /// Sum over the three engine timings of all runs: cached, uncached and without the
        /// interface.
        /// </summary>
        public long Bytes;
        public int Draws;
        public int Triangles;

        /// <summary>
        /// The column widths must match those in Print, or the headings drift away from their
        /// values.
        /// </summary>
        public static void Header() =>
            Console.WriteLine($"{"level",-22} {"scene ms",-18} {"uncached ms",-18} {"3D ms",-18} {"plain ms",-18} {"plain 3D ms",-18} {"scene ÷ plain",-17} {"uncached ÷ plain",-17} {"3D ÷ plain 3D",-17} {"scene fps",9} {"B/frame",8} {"draws",6} {"triangles",10} {"cache MiB",9} {"pictures",9}  {"processor ms: scene",-20} {"uncached",-18}");

        public void Print()
        {
            // Divides run by run and summarises afterwards, so a slow spell that hits both loops
            // in one run largely cancels out. The median shown is thus a median of ratios, not the
            // ratio of the two medians.
            var sceneRatio = Scene.Zip(Plain, (a, b) => a / b).ToArray();
            var uncachedRatio = Uncached.Zip(Plain, (a, b) => a / b).ToArray();
            var threeDRatio = ThreeD.Zip(PlainThreeD, (a, b) => a / b).ToArray();
            // Bytes are divided by all timed engine frames: 5 runs of 40 frames in three variants
            // make 600. Frames per second come from the median, so 12.5 ms gives 80, and 1048576
            // turns bytes into MiB.
            Console.WriteLine($"{name,-22} {mmm(Scene, "F1"),-18} {mmm(Uncached, "F1"),-18} {mmm(ThreeD, "F1"),-18} {mmm(Plain, "F1"),-18} {mmm(PlainThreeD, "F1"),-18} {mmm(sceneRatio, "F2"),-17} {mmm(uncachedRatio, "F2"),-17} {mmm(threeDRatio, "F2"),-17} {1e3 / median(Scene),9:F0} {Bytes / (3.0 * runs * frames),8:F2} {Draws,6} {Triangles,10:N0} {CacheBytes / 1048576.0,9:F2} {$"{FromPictures}/{Parts}",9}  {mmm(SceneProcessor, "F1"),-20} {mmm(UncachedProcessor, "F1"),-18}");
        }

        /// <summary>
        /// Joins minimum, median and maximum with slashes; the invariant culture keeps the decimal
        /// point the same on any machine.
        /// </summary>
        private static string mmm(double[] v, string f) => $"{v.Min().ToString(f, CultureInfo.InvariantCulture)}/{median(v).ToString(f, CultureInfo.InvariantCulture)}/{v.Max().ToString(f, CultureInfo.InvariantCulture)}";

        /// <summary>
        /// Sorts a copy, since the caller's array must stay in run order. An odd count takes the
        /// middle value, so 3, 1, 2 gives 2; an even count averages the middle two, so 4, 1, 3, 2
        /// gives 2.5.
        /// </summary>
        private static double median(double[] v)
        {
            var s = v.Order().ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
    }
}
