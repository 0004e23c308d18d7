using Korvo.Engine.Hosting;

namespace Korvo.Engine.Tests;

/// <summary>One engine on a headless host, with its reported failures collected. Each test builds its own.</summary>
internal sealed class TestGame
{
    public TestGame(float frameTime = 0.1f)
    {
        Game = new Game { ErrorSink = (message, e) => Errors.Add(e is null ? message : $"{message} {e.Message}") };
        Host = new HeadlessHost(Game, frameTime);
    }

    public Game Game { get; }

    public HeadlessHost Host { get; }

    public List<string> Errors { get; } = [];

    public int Frame => Game.Time.FrameCount;

    public void Step(int frames = 1) => Host.Step(frames);
}
