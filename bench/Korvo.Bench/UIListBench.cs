using System.Diagnostics;
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Bench;

/// <summary>
/// What a list of 500 rows (a button, a rich-text label, a layout element each) in a scroll view costs per
/// frame, headless: idle, while it scrolls, and when a row's height changes every frame (the whole column is
/// laid out again). Prints microseconds and bytes allocated per frame.
/// </summary>
internal static class UIListBench
{
    private const int ROWS = 500;
    private const int FRAMES = 600;

    public static void Run()
    {
        var renderer = new HeadlessRenderer(1920, 1080);
        var game = new Game(renderer);
        var host = new HeadlessHost(game);
        var (scroll, first) = build(game);
        host.Step(10);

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
        Console.WriteLine($"draw calls in the last frame: {renderer.DrawCallsLastFrame}");
    }

    private static void report(string name, HeadlessHost host, Action change)
    {
        // Long enough for the runtime to have compiled the hot paths fully.
        for (var i = 0; i < 1500; i++)
        {
            change();
            host.Step();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < FRAMES; i++)
        {
            change();
            host.Step();
        }
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{ROWS} rows, {name}: {watch.Elapsed.TotalMicroseconds / FRAMES:F1} µs and {bytes / (double)FRAMES:F0} bytes per frame");
    }

    private static (ScrollRect Scroll, LayoutElement First) build(Game game)
    {
        var canvas = game.CreateCanvas("canvas");
        var view = canvas.RectTransform.CreateChild("list");
        view.AnchorMin = new Vector2(0f, 0f);
        view.AnchorMax = new Vector2(0.33f, 1f);
        view.SizeDelta = Vector2.Zero;
        view.Add<Image>().Color = Color.FromBytes(30, 32, 36);
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Unrestricted;
        var content = view.CreateChild("content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = content.Add<VerticalLayoutGroup>();
        column.Spacing = 6f;
        column.Padding = new Padding(10, 10, 10, 10);
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        LayoutElement? first = null;
        for (var i = 0; i < ROWS; i++)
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
