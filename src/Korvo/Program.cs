/*
 * Turns the command line into one of several jobs and returns the process exit code. Main first
 * branches to the analytics report, then handles help, link handler registration and handing a
 * link to a running instance, all of which end before an app is created. Otherwise it loads the
 * optional script and passes control to Run, which picks a headless or a windowed host. Both hosts
 * create the app, load the first scene, run the loop, check for a failed start and let afterRun
 * settle the code. The methods share no state: options, script and timings travel as arguments.
 */
using Korvo.Core;
using Korvo.Core.Services;
using Korvo.Engine.Hosting;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scripting;

namespace Korvo;

/// <summary>
/// Exit codes: 0 for help and other finished one-off jobs, 2 for a command line, script or platform
/// that cannot be used, 3 when a start, data folder or registration fails. Runs that get as far as
/// their loop return the host's code, or the one a quit signal carries.
/// </summary>
public static class Program
{
    private const float DefaultHeadlessFrameTime = 1f / 60f;
    private const int DefaultWindowWidth = 1280;
    private const int DefaultWindowHeight = 720;

    public static int Main(string[] args)
    {
        // Only the first argument selects the report, and the slice drops it so that the report's
        // own parser sees just its options.
        if (args.Length > 0 && args[0] == CommandLine.ANALYTICS_COMMAND) return analyticsReport(args[1..]);
        // Started before anything else, so that the first mark is the runtime's own start.
        var timings = args.Contains("--timings") ? new StartupTimings(Console.Out) : null;
        StartOptions options;
        IFrameDriver? script = null;
        try
        {
            options = CommandLine.Parse(args);
            if (options.ShowHelp)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (options.RegisterUrlHandler) return registerUrlHandler();
            // When the hand-over fails, the link stays in the options and this process goes on as
            // a normal start.
            if (options.Link is { } link && handOver(options, link)) return 0;
            if (options.ScriptFile is { } file)
            {
                if (!File.Exists(file)) throw new CommandLineException($"The script '{file}' does not exist.");
                var steps = ScriptParser.ParseFile(file);
                // Scanned before the app exists because the splash choice is made ahead of the
                // loop that plays the script. One such step anywhere in the file is enough, and
                // the options are replaced by a changed copy.
                if (steps.Any(static s => s is ScriptStep.SkipSplash)) options = options with { SkipSplash = true };
                script = new ScriptRunner(steps, Path.GetFileName(file), Console.Error.WriteLine);
            }
        }
        catch (Exception e) when (e is CommandLineException or ScriptException)
        {
            // Only command line and script errors end here, with the usage on stderr. Any other
            // exception leaves Main unhandled.
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        return Run(options, script, timings, Console.Error);
    }

    /// <summary>One run as the command line asked for it; a start that cannot go on says why on <paramref name="errors"/> and ends with 3.</summary>
    internal static int Run(StartOptions options, IFrameDriver? script, StartupTimings? timings, TextWriter errors)
    {
        try
        {
            return options.Headless ? runHeadless(options, script) : runWindowed(options, script, timings);
        }
        catch (StartException e)
        {
            errors.WriteLine("Korvo cannot start: " + e.Message);
            return 3;
        }
    }

    private static int analyticsReport(string[] args)
    {
        AnalyticsReportOptions options;
        try
        {
            options = CommandLine.ParseAnalyticsReport(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.AnalyticsUsage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.AnalyticsUsage);
            return 0;
        }
        string folder;
        try
        {
            // Resolved with the same company, product and data folder option as a normal run, so
            // the report looks where that run keeps its data.
            folder = DataFolders.ForProduct(KorvoApp.COMPANY, KorvoApp.PRODUCT, options.DataDir).PersistentDataPath;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine("Korvo analytics: " + e.Message);
            return 3;
        }
        return TarselAnalytics.Report.AnalyticsReport.Run(folder, options.Since, Console.Out, Console.Error);
    }

    /// <summary>A second start with a link gives it to the run already open on the same data folder, and ends.</summary>
    private static bool handOver(StartOptions options, string link)
    {
        DataFolders folders;
        // An unusable folder means there is no run to reach, so the answer is false and the caller
        // carries on.
        try { folders = DataFolders.ForProduct(KorvoApp.COMPANY, KorvoApp.PRODUCT, options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException) { return false; }
        // No socket path and a failed send both count as nobody listening. The message and the
        // true result come only after a successful send.
        if (KorvoApp.HandOverSocketPath(folders) is not { } path || !LinkHandOver.TrySend(path, link)) return false;
        Console.WriteLine("Korvo is already running: the link was handed to it.");
        return true;
    }

    private static int registerUrlHandler()
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("--register-url-handler writes a Linux desktop entry; on this system the installer registers the link scheme.");
            return 2;
        }
        try
        {
            var (data, config) = UrlHandlerRegistration.UserFolders();
            var (entry, mimeApps) = UrlHandlerRegistration.Register(data, config, UrlHandlerRegistration.CurrentCommand());
            Console.WriteLine($"Korvo now opens {Wire.ServiceRoutes.APP_SCHEME}: links for this user ({entry}, {mimeApps}).");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("The link handler could not be registered: " + e.Message);
            return 3;
        }
    }

    /// <summary>
    /// Null means that the app is created without early services; the caller's using declaration
    /// accepts it.
    /// </summary>
    private static EarlyServices? beginServices(StartOptions options)
    {
        try
        {
            return EarlyServices.Begin(options, DataFolders.ForProduct(KorvoApp.COMPANY, KorvoApp.PRODUCT, options.DataDir).PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // The app's own start reports an unusable data folder.
            return null;
        }
    }

    private static int runHeadless(StartOptions options, IFrameDriver? script)
    {
        // Without a requested size the app gets no renderer from here.
        var renderer = options.WindowSize is { } size ? new HeadlessRenderer(size.Width, size.Height) : null;
        using var app = KorvoApp.Create(options, renderer);
        using var signals = new QuitSignals(app.Game);
        app.LoadFirstScene();
        var exit = new HeadlessHost(app.Game, options.FrameTime ?? DefaultHeadlessFrameTime).Run(script);
        // Checked after the loop, since a start may fail while frames are already running; the
        // host's exit code alone would not tell.
        app.ThrowIfStartFailed();
        return afterRun(signals, exit);
    }

    private static int runWindowed(StartOptions options, IFrameDriver? script, StartupTimings? timings)
    {
        // The using covers the ways out before the window exists. On a normal start the connection
        // is closed earlier by hand and disposed again at the end, so Dispose must tolerate a
        // second call.
        using var display = DisplayCheck.Connect(Environment.GetEnvironmentVariable("DISPLAY"), out var problem);
        if (problem is not null)
            throw new StartException($"there is no display to open the window on: {problem}. "
                + "Run with --headless, or under a virtual display: xvfb-run -a Korvo …");
        // The embedded services start while the window opens; the app takes them over (else they stop here).
        using var early = beginServices(options);
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var size = options.WindowSize ?? new WindowSize(DefaultWindowWidth, DefaultWindowHeight);
        using var window = new WindowHost(new WindowOptions(size.Width, size.Height, Antialiasing: startsMultisampled(options), FontFiles:
        [
            Path.Combine(fonts, "DejaVuSans.ttf"),
            Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            Path.Combine(fonts, "DejaVuSans-Oblique.ttf"),
            Path.Combine(fonts, "DejaVuSans-BoldOblique.ttf"),
        ]));
        // The window holds its own connection now.
        display?.Dispose();
        timings?.Mark("window");
        using var audio = new RaylibAudioOutput();
        timings?.Mark("audio");
        using var app = KorvoApp.Create(options, window.Renderer, early);
        timings?.Mark("app");
        app.Game.Audio = audio;
        app.Game.Links = new SystemLinkOpener(message => TarselLog.LogWarning(message));
        app.Game.Clipboard = new RaylibClipboard();
        window.Attach(app.Game);
        app.Game.Memory.SettleAfterSceneLoads = true;
        // The desktop's screen saver service (a session-bus connection) is needed only once something plays: opened then.
        var screenSaver = new ScreenSaverOnFirstUse(static () => DesktopScreenSaver.Open(KorvoApp.PRODUCT, static message => TarselLog.Performance.LogWarning(message)));
        app.Game.ScreenAwake.Inhibitor = screenSaver;
        app.Game.RunLater(() =>
        {
            TarselLog.Performance.Log("Graphics device: {0} ({1}, {2}); processor: {3}; installed: {4} by {5}",
                window.Graphics.Name, window.Graphics.Version, window.Graphics.Vendor, app.Game.Device.ProcessorType,
                app.Game.Device.Install.Mode, app.Game.Device.Install.InstallerName);
        });
        try
        {
            // Declared inside the try so that signal handling ends before the screen saver is
            // released, and both before the app, audio and window, which are disposed in that
            // order.
            using var signals = new QuitSignals(app.Game);
            // The splash's first frame draws its few glyphs from atlases of their own; the whole sets are made right after it.
            if (options.Scene is null && !options.SkipSplash)
            {
                // Must be set before the first scene loads, and only when the splash will really
                // show: a chosen scene or a skipped splash leaves it off.
                window.Renderer.StartWithWantedGlyphs = true;
                app.Game.RunLater(window.Renderer.CompleteGlyphAtlases);
            }
            app.LoadFirstScene();
            timings?.Mark("first-scene");
            timings?.Watch(app.Game);
            var exit = window.Run(app.Game, script, options.FrameTime);
            app.ThrowIfStartFailed();
            timings?.ReportMemory(window);
            return afterRun(signals, exit);
        }
        finally
        {
            screenSaver.Dispose();
        }
    }

    /// <summary>
    /// Antialiasing is fixed when the window is built, before the app has loaded its settings, so
    /// the stored preferences file is read directly. If the folder cannot be used the answer is
    /// true, and the window still opens.
    /// </summary>
    private static bool startsMultisampled(StartOptions options)
    {
        try
        {
            var folder = Engine.Platform.DataFolders.ForProduct(KorvoApp.COMPANY, KorvoApp.PRODUCT, options.DataDir).PersistentDataPath;
            return UI.StoredQuality.StartsMultisampled(Path.Combine(folder, Engine.Storage.StoredPreferences.FileName), Engine.Quality.QualityPresets.Standard);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // The app's own start reports an unusable data folder.
            return true;
        }
    }

    private static int afterRun(QuitSignals signals, int exit)
    {
        // Without a signal the host's code passes through unchanged.
        if (signals.Received is not { } signal) return exit;
        TarselLog.Log("Quit on {0}", signal);
        // A signal's own code wins over the host's: with 143 there and 0 from the host the result
        // is 143, while a null leaves 0.
        return signals.ExitCode ?? exit;
    }
}
