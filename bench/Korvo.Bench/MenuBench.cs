using System.Diagnostics;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;

namespace Korvo.Bench;

/// <summary>
/// The main scene as the app builds it, headless at 1920 × 1080: the frame that builds the 30 move buttons of
/// a category, and the bytes allocated by opening and closing a category ten times once the pool is warm.
/// </summary>
internal static class MenuBench
{
    private const int MOVES = 30;
    private const int ROUNDS = 10;

    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("korvo-menu-bench-");
        try
        {
            using var app = KorvoApp.Create(CommandLine.Parse(["--data-dir", data.FullName]), new HeadlessRenderer(1920, 1080));
            app.LoadFirstScene();
            var host = new HeadlessHost(app.Game);
            host.Step(60);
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
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
