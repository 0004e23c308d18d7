using Korvo.Engine.Input;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering3D;
using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <param name="TargetFrameRate">A cap held for the whole run (0 uncapped: tests, benchmarks); null follows the game's graphics quality.</param>
/// <param name="Antialiasing">Multisampled window (fixed once it is open); a quality level can still draw its 3D view without.</param>
public sealed record WindowOptions(
    int Width = 1280,
    int Height = 720,
    string Title = "Korvo",
    IReadOnlyList<string?>? FontFiles = null,
    int? TargetFrameRate = null,
    bool Antialiasing = true);

/// <summary>
/// The frame loop in a resizable Raylib window. Window focus and minimising become the app's focus
/// and pause; Escape is the system back key (it does not close the window); closing the window quits.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private RaylibRenderer? _renderer;
    private int _monitor = -1;
    private RaylibRenderer3D? _renderer3D;
    private int _appliedFrameRate = -1;

    public WindowHost(WindowOptions options)
    {
        _options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        applyFrameRate(options.TargetFrameRate ?? 60);
        // Raylib keeps the flags of an earlier window of the process (they are added up): ask what this one got.
        Multisampled = Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
        // Pictures of the interface are single-sampled: in a multisampled window its shapes are drawn directly.
        _renderer = new RaylibRenderer(options.FontFiles ?? []) { LayersAllowed = !Multisampled };
        _renderer3D = new RaylibRenderer3D(Multisampled);
        Graphics = GlStrings.ReadCurrent() ?? new GraphicsDevice("Unknown", "", "");
    }

    /// <summary>Whether the window was opened multisampled (it stays so until it is closed).</summary>
    public bool Multisampled { get; }

    /// <summary>The graphics device of the window's GL context, as its driver names it.</summary>
    public GraphicsDevice Graphics { get; }

    public RaylibRenderer Renderer => _renderer ?? throw new ObjectDisposedException(nameof(WindowHost));

    public RaylibRenderer3D Renderer3D => _renderer3D ?? throw new ObjectDisposedException(nameof(WindowHost));

    /// <summary>
    /// Runs until the window is closed, the app asks to quit or the driver ends the run; then quits the app.
    /// With a fixed frame time every frame counts that long, whatever the wall clock says (scripted runs).
    /// </summary>
    public int Run(Game game, IFrameDriver? driver = null, float? fixedFrameTime = null)
    {
        Attach(game);
        driver?.Attach(game);
        var exitCode = 0;
        var countsPresses = false;
        while (!game.QuitRequested)
        {
            if (Raylib.WindowShouldClose()) break;
            pollWindow(game);
            pollScreen(game.Input.Screen);
            if (driver is not null)
            {
                var verdict = driver.BeforeFrame();
                if (verdict is not null) { exitCode = verdict.Value; break; }
            }
            if (driver is not { ControlsInput: true }) pollDevices(game.Input);
            applyFrameRate(_options.TargetFrameRate ?? game.Quality.TargetFrameRate);
            game.FramePeriodMilliseconds = _appliedFrameRate > 0 ? 1000.0 / _appliedFrameRate : 0;
            game.RunFrame(fixedFrameTime ?? Raylib.GetFrameTime());
            // Reading the window library's symbols for its button callback takes milliseconds: after the first frame.
            if (!countsPresses)
            {
                countsPresses = true;
                MouseButtonPresses.TryListen();
            }
            if (driver?.Verdict is { } after) { exitCode = after; break; }
        }
        game.Quit();
        return exitCode;
    }

    /// <summary>
    /// Makes the window the game's: its renderers, its graphics device and the monitor's size and density.
    /// Done by <see cref="Run"/>; call it earlier when the first scene is built before the loop starts.
    /// </summary>
    public void Attach(Game game)
    {
        game.Renderer = Renderer;
        World3D.Of(game).Renderer = Renderer3D;
        game.Device.Graphics = Graphics;
        pollScreen(game.Input.Screen);
    }

    public void Dispose()
    {
        if (_renderer is null) return;
        _renderer3D?.Dispose();
        _renderer3D = null;
        _renderer.Dispose();
        _renderer = null;
        Raylib.CloseWindow();
    }

    private void applyFrameRate(int framesPerSecond)
    {
        if (framesPerSecond == _appliedFrameRate) return;
        _appliedFrameRate = framesPerSecond;
        // Raylib takes 0 for no cap.
        Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));
    }

    private static void pollWindow(Game game)
    {
        game.SetPaused(Raylib.IsWindowMinimized() || Raylib.IsWindowHidden());
        game.SetFocus(Raylib.IsWindowFocused());
    }

    /// <summary>Reads the density of the monitor the window is on, again whenever it moves to another.</summary>
    private void pollScreen(ScreenFacts screen)
    {
        var monitor = Raylib.GetCurrentMonitor();
        if (monitor == _monitor) return;
        _monitor = monitor;
        screen.MonitorWidth = Raylib.GetMonitorWidth(monitor);
        screen.MonitorHeight = Raylib.GetMonitorHeight(monitor);
        screen.ReportedDpi = ScreenFacts.DpiFromPhysicalSize(
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor),
            Raylib.GetMonitorPhysicalWidth(monitor), Raylib.GetMonitorPhysicalHeight(monitor));
    }

    private static void pollDevices(InputState input)
    {
        // A key tapped between two frames is down no more, but it is in the window's queue of pressed keys.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
            if (RaylibKeys.TryGetKey((KeyboardKey)pressed, out var key)) input.SetKey(key, true);
        foreach (var (key, raylibKey) in RaylibKeys.Map) input.SetKey(key, Raylib.IsKeyDown(raylibKey));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.AddTypedChar((char)c);
        input.SetPointerPosition(Raylib.GetMousePosition());
        // A click let go before this poll is up again already: its press, counted as it came, goes in first.
        if (MouseButtonPresses.TakePresses((int)MouseButton.Left) > 0) input.SetPointerButton(PointerButton.Primary, true);
        if (MouseButtonPresses.TakePresses((int)MouseButton.Right) > 0) input.SetPointerButton(PointerButton.Secondary, true);
        input.SetPointerButton(PointerButton.Primary, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(PointerButton.Secondary, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.SetPointerButton(PointerButton.Back, Raylib.IsMouseButtonDown(MouseButton.Back) || Raylib.IsMouseButtonDown(MouseButton.Side));
        input.AddWheel(Raylib.GetMouseWheelMove());
    }
}
