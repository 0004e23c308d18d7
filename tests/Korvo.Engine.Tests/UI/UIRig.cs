using System.Numerics;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.UI;

/// <summary>
/// A headless engine with one canvas, a window of the given size and a pointer to press, move and release,
/// each action lasting one frame. At 1920 × 1080 an interface unit is one pixel.
/// </summary>
internal sealed class UIRig
{
    public UIRig(int width = 1920, int height = 1080)
    {
        Renderer = new HeadlessRenderer(width, height) { RecordCommands = true };
        Game = new Game(Renderer) { ErrorSink = (message, e) => Errors.Add(e is null ? message : $"{message} {e}") };
        Host = new HeadlessHost(Game);
        Canvas = Game.CreateCanvas("Canvas");
    }

    public HeadlessRenderer Renderer { get; }
    public Game Game { get; }
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;
    public List<string> Errors { get; } = new();

    /// <summary>A child with fixed anchors at the parent's centre (or the given anchors and pivot).</summary>
    public RectTransform Box(string name, Vector2 position, Vector2 size, RectTransform? parent = null,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = (parent ?? Root).CreateChild(name);
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public Image Panel(string name, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var image = Box(name, position, size, parent).Add<Image>();
        image.Color = Color.White;
        return image;
    }

    public Button Button(string name, Vector2 position, Vector2 size, RectTransform? parent = null, Action? onClick = null)
    {
        var image = Panel(name, position, size, parent);
        var button = image.RectTransform.Add<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Resize(int width, int height)
    {
        Renderer.Width = width;
        Renderer.Height = height;
        Step();
    }

    public void MovePointer(Vector2 to)
    {
        Game.Input.SetPointerPosition(to);
        Step();
    }

    public void Press(Vector2 at)
    {
        Game.Input.SetPointerPosition(at);
        Game.Input.SetPointerButton(PointerButton.Primary, true);
        Step();
    }

    /// <summary>Moves the held pointer in equal steps, one frame each.</summary>
    public void DragTo(Vector2 to, int frames = 5)
    {
        var from = Game.Input.PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            Game.Input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void Release()
    {
        Game.Input.SetPointerButton(PointerButton.Primary, false);
        Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>The centre of an object on the screen.</summary>
    public static Vector2 CentreOf(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}
