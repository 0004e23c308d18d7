using System.Diagnostics;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Bench;

/// <summary>
/// The main scene as the app builds it, headless at 1920 × 1080: the frame that builds the 30 move buttons of
/// a category, the bytes allocated by opening and closing a category ten times once the pool is warm, and the
/// bytes and time per frame in the steady states: idle, a move playing, the list scrolling.
/// </summary>
internal static class MenuBench
{
    private const int MOVES = 30;
    private const int ROUNDS = 10;

    public static void Run()
    {
        // Offline, the menu's own work; with the embedded services, also what each visit's analytics event costs.
        run("offline", ["--offline"]);
        run("with the embedded services", []);
    }

    private static void run(string mode, string[] extra)
    {
        Console.WriteLine($"main scene {mode}:");
        var data = Directory.CreateTempSubdirectory("korvo-menu-bench-");
        try
        {
            using var app = KorvoApp.Create(CommandLine.Parse(["--skip-splash", "--data-dir", data.FullName, .. extra]), new HeadlessRenderer(1920, 1080));
            app.LoadFirstScene();
            var host = new HeadlessHost(app.Game);
            host.Step(60);
            MainSceneRun.SettleQualitySearch(app.Game, host);
            var menu = MenuManager.instance ?? throw new InvalidOperationException("The main scene has no menu.");

            var category = new CategoryData().Setup("Thirty moves");
            var all = app.Catalogue.Categories.SelectMany(c => c.moves).ToList();
            for (var i = 0; i < MOVES; i++) category.moves.Add(all[i % all.Count]);

            void openAndClose()
            {
                menu.CategoryButtonClicked(category);
                host.StepSeconds(0.6);
                menu.BackButtonClicked();
                host.StepSeconds(0.6);
            }

            openAndClose(); // fills the pool with 30 move buttons
            openAndClose();

            // The frame in which the category's buttons are built: the click starts the building at once.
            var watch = Stopwatch.StartNew();
            menu.CategoryButtonClicked(category);
            host.Step();
            watch.Stop();
            var built = menu.MoveButtons.Count;
            host.StepSeconds(0.6);
            menu.BackButtonClicked();
            host.StepSeconds(0.6);

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < ROUNDS; i++) openAndClose();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Console.WriteLine($"menu: a category of {MOVES} moves built {built} buttons in one frame of {watch.Elapsed.TotalMilliseconds:F2} ms (click and frame)");
            Console.WriteLine($"menu: opening and closing it {ROUNDS} times with a warm pool allocated {bytes:N0} bytes ({bytes / ROUNDS:N0} per round, over {(int)(1.2 * 60)} frames each)");

            steady("idle at the top level", host, null);
            menu.CategoryButtonClicked(category);
            host.StepSeconds(0.6);
            menu.MoveButtons[0].IsOn = true;
            host.StepSeconds(3);
            steady("a move playing", host, null);
            // The wheel over the list, down for a second and up for a second.
            var list = app.Game.FindObject("ListView")?.GetRectTransform()?.ScreenRect ?? default;
            app.Game.Input.SetPointerPosition(new System.Numerics.Vector2(list.X + list.Width / 2, list.Y + list.Height / 2));
            var frame = 0;
            steady("the list scrolling", host, () => app.Game.Input.AddWheel(frame++ % 120 < 60 ? -1f : 1f));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void steady(string name, HeadlessHost host, Action? beforeFrame)
    {
        const int FRAMES = 1200;
        for (var i = 0; i < 600; i++) { beforeFrame?.Invoke(); host.Step(); }
        var watch = new Stopwatch();
        // Buffer handed back first, so no runtime pause can charge its unused rest (tests/Shared/SteadyAllocation.cs).
        GC.Collect(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < FRAMES; i++) { beforeFrame?.Invoke(); host.Step(); }
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"main scene, {name,-22} {bytes / (double)FRAMES,6:F2} bytes and {watch.Elapsed.TotalMicroseconds / FRAMES,7:F1} µs per frame (headless, {FRAMES} frames)");
    }
}
