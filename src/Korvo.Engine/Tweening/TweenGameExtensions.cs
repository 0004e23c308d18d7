using System.Runtime.CompilerServices;
using Korvo.Engine.Hosting;

namespace Korvo.Engine.Tweening;

public static class TweenGameExtensions
{
    // One tween engine per game, living as long as the game does; nothing is shared between games.
    private static readonly ConditionalWeakTable<Game, TweenEngine> Engines = new();

    /// <summary>The game's tween engine, created and plugged into its frame loop on first use.</summary>
    public static TweenEngine Tweens(this Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (Engines.TryGetValue(game, out var engine)) return engine;
        engine = Engines.GetValue(game, static g => new TweenEngine(g));
        game.AddStep(FramePhase.Tweens, engine);
        return engine;
    }

    /// <summary>The game's tween engine if something has used it, without creating one.</summary>
    internal static TweenEngine? TweensIfCreated(this Game game) => Engines.TryGetValue(game, out var engine) ? engine : null;
}
