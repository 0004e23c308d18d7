using System.Diagnostics;
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Presets;

namespace Korvo.Bench;

/// <summary>
/// What a list of rows (a button, a rich-text label, a layout element each) in a scroll view costs per
/// frame, headless, with 125, 500 and 2,000 rows: idle, while it scrolls, and when a row's height changes
/// every frame (the whole column is laid out again). Prints microseconds and bytes allocated per frame, and
/// each against the same with 125 rows: rows scrolled out of the view should cost nothing.
/// </summary>
internal static class UIListBench
{
    private static readonly int[] RowCounts = [125, 500, 2000];
    private const int FRAMES = 600;
    private const int RUNS = 5;

    public static void Run()
    {
        var baseline = new Dictionary<string, double>();
        // A first pass that is not shown, so that the runtime has compiled the hot paths fully before the first figures.
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        run(RowCounts[0], new Dictionary<string, double>());
        Console.SetOut(output);
        foreach (var rows in RowCounts) run(rows, baseline);
    }

    private static void run(int rows, Dictionary<string, double> baseline)
    {
        var renderer = new HeadlessRenderer(1920, 1080);
        var game = new Game(renderer);
        var host = new HeadlessHost(game);
        var (scroll, first) = build(game, rows);
        host.Step(10);
        void report(string name, HeadlessHost host, Action change) => UIListBench.report(rows, name, host, change, baseline);

        report("idle", host, () => { });
        game.Input.SetPointerPosition(new Vector2(1900f, 10f));
        report("idle, pointer beside the list", host, () => { });
        game.Input.SetPointerPosition(new Vector2(300f, 500f));
        var offset = 0f;
        report("scrolling", host, () =>
        {
            offset = (offset + 7f) % 3000f;
            scroll.Content!.AnchoredPosition = new Vector2(0f, offset);
        });
        var tall = false;
        report("re-laid every frame", host, () =>
        {
            tall = !tall;
            first.PreferredHeight = tall ? 120f : 90f;
        });
        Console.WriteLine($"{rows} rows: draw calls in the last frame: {renderer.DrawCallsLastFrame}");
    }

    private static void report(int rows, string name, HeadlessHost host, Action change, Dictionary<string, double> baseline)
    {
        // Long enough for the runtime to have compiled the hot paths fully.
        for (var i = 0; i < 1500; i++)
        {
            change();
            host.Step();
        }
        // Five runs: the figures are their min / median / max, the ratio that of the medians.
        var runs = new double[RUNS];
        var watch = new Stopwatch();
        long bytes = 0;
        for (var r = 0; r < RUNS; r++)
        {
            watch.Reset();
            // Buffer handed back first, so no runtime pause can charge its unused rest (tests/Shared/SteadyAllocation.cs).
            GC.Collect(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (var i = 0; i < FRAMES; i++)
            {
                change();
                host.Step();
            }
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            runs[r] = watch.Elapsed.TotalMicroseconds / FRAMES;
        }
        Array.Sort(runs);
        var median = runs[RUNS / 2];
        if (!baseline.ContainsKey(name)) baseline[name] = median;
        Console.WriteLine($"{rows,5} rows, {name,-30} {runs[0],8:F1} / {median,8:F1} / {runs[^1],8:F1} µs {bytes / (double)(FRAMES * RUNS),6:F0} bytes per frame   × {median / baseline[name],5:F2} of {RowCounts[0]} rows");
    }

    private static (ScrollRect Scroll, LayoutElement First) build(Game game, int rows)
    {
        var canvas = game.CreateCanvas("canvas");
        var view = canvas.RectTransform.CreateChild("list");
        view.AnchorMin = new Vector2(0f, 0f);
        view.AnchorMax = new Vector2(0.33f, 1f);
        view.SizeDelta = Vector2.Zero;
        view.Add<Image>().Color = Color.FromBytes(30, 32, 36);
        var list = VerticalScrollList.Create(view, view, "content", spacing: 6f, padding: new Padding(10, 10, 10, 10));
        var scroll = list.Scroll;
        scroll.MovementType = MovementType.Unrestricted;
        var content = list.Content;
        LayoutElement? first = null;
        for (var i = 0; i < rows; i++)
        {
            var row = content.CreateChild($"row{i}");
            var image = row.Add<Image>();
            image.Shape = ImageShape.RoundedRectangle;
            row.Add<Button>();
            var element = row.Add<LayoutElement>();
            element.PreferredHeight = 90f;
            first ??= element;
            var label = row.CreateChild("label").Add<Label>();
            label.RectTransform.Stretch();
            label.Color = Color.Black;
            label.Text = $"<b>Move {i}</b> <i>jab, cross</i>";
        }
        return (scroll, first!);
    }
}
