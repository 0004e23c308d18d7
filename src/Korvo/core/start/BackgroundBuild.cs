using Korvo.Core.Services;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;

namespace Korvo.Core;

/// <summary>
/// The app built on a thread of its own while the main thread opens the window. Opening the window is the
/// display driver's work on the main thread alone (GLX, the software renderer) and the app's build needs no
/// window: its files, its container and the first compilation of the code it runs cost the first frame
/// nothing this way. The embedded services are started first, from the same thread. The game draws
/// nowhere until the window is attached to it (<see cref="Engine.Hosting.Window.WindowHost.Attach"/>).
/// </summary>
public sealed class BackgroundBuild : IDisposable
{
    private readonly Task<KorvoApp> _building;
    private bool _taken;

    private BackgroundBuild(StartOptions options, WindowSize size)
    {
        _building = Task.Factory.StartNew(() => build(options, size), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts building the app for a window of about <paramref name="size"/> (the ads' screen until the window tells).</summary>
    public static BackgroundBuild Start(StartOptions options, WindowSize size) => new(options, size);

    /// <summary>Waits for the build; the app is the caller's from here on.</summary>
    /// <exception cref="StartException">The app cannot start (as <see cref="KorvoApp.Create"/> says).</exception>
    public KorvoApp Take()
    {
        _taken = true;
        return _building.GetAwaiter().GetResult();
    }

    /// <summary>When the app was not taken (the window did not open): waits for its build and ends it.</summary>
    public void Dispose()
    {
        if (_taken) return;
        _taken = true;
        try { _building.GetAwaiter().GetResult().Dispose(); }
        catch (Exception)
        {
            // The window's own failure is the one being reported.
        }
    }

    private static KorvoApp build(StartOptions options, WindowSize size)
    {
        var early = beginServices(options);
        try
        {
            return KorvoApp.Create(options, new HeadlessRenderer(size.Width, size.Height), early);
        }
        finally
        {
            // Nothing to do once the app took them; else they are stopped.
            early?.Dispose();
        }
    }

    private static EarlyServices? beginServices(StartOptions options)
    {
        try
        {
            return EarlyServices.Begin(options, DataFolders.ForProduct(KorvoApp.COMPANY, KorvoApp.PRODUCT, options.DataDir).PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // The app's own start reports an unusable data folder; without a loopback port it starts the services itself and says why they cannot.
            return null;
        }
    }
}
