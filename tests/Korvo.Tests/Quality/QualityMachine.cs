using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Tests.NewsFeed;
using Korvo.Tests.Support;
using Korvo.UI;
using Microsoft.Extensions.DependencyInjection;
using TarselAnalytics;

namespace Korvo.Tests.Quality;

/// <summary>
/// A frame counter and a quality scaler on a machine of a given speed: each level draws at most so many frames a
/// second, and the loop is held to the cap as the window host holds it.
/// </summary>
public sealed class QualityMachine
{
    public QualityMachine(int[] framesPerSecondAtLevel, MemoryPreferences? preferences = null, bool withCounter = true)
    {
        Speeds = framesPerSecondAtLevel;
        Preferences = preferences ?? new MemoryPreferences();
        var services = new ServiceCollection()
            .AddSingleton<IAnalyticsService>(Analytics)
            .AddSingleton<IStoredPreferences>(Preferences)
            .BuildServiceProvider();
        Game = new Game(new HeadlessRenderer(1280, 720), services);
        AppRuntime.InstallGame(Game);
        Host = new HeadlessHost(Game, 1f / 60f);
        if (withCounter) Counter = Game.CreateObject("FpsCounter").AddComponent<DisplayFPS>();
        Scaler = new QualityScaler { highestQualityLevel = Game.Quality.Count - 1, _fpsCounter = Counter };
    }

    public int[] Speeds { get; set; }
    public MemoryPreferences Preferences { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public Game Game { get; }
    public HeadlessHost Host { get; }
    public DisplayFPS? Counter { get; }
    public QualityScaler Scaler { get; }

    /// <summary>Puts the scaler in the scene, which starts it.</summary>
    public QualityMachine Start()
    {
        Game.CreateObject("QualityScaler").AddComponent(Scaler);
        return this;
    }

    public void Run(double seconds)
    {
        var end = Game.Time.UnscaledTime + seconds;
        while (Game.Time.UnscaledTime < end)
        {
            var quality = Game.Quality;
            var rate = (float)Speeds[quality.Level];
            if (quality.TargetFrameRate > 0) rate = MathF.Min(rate, quality.TargetFrameRate);
            Host.FrameTime = 1f / rate;
            Host.Step();
        }
    }

    /// <summary>Runs until the search has settled, for at most <paramref name="seconds"/>.</summary>
    public void RunUntilSettled(double seconds = 600)
    {
        var end = Game.Time.UnscaledTime + seconds;
        while (Scaler.IsSearching && Game.Time.UnscaledTime < end) Run(0.5);
        Assert.False(Scaler.IsSearching, "The search did not settle.");
    }

    public (int Level, int Cap) Setting => (Game.Quality.Level, Game.Quality.TargetFrameRate);
}
