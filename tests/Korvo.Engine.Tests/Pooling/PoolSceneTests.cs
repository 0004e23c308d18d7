/*
 * Pins what a scene change does to an ObjectPool, once with the default setting and once with
 * keepAcrossScenes. Each test registers two scenes, loads scene 0, takes and returns one copy so
 * that it sits idle, then loads scene 1 and looks at the pool's holder and that copy. The idle
 * copy shares the fate of the holder it is parked under.
 */
using Korvo.Engine.Pooling;

namespace Korvo.Engine.Tests.Pooling;

public class PoolSceneTests
{
    [Fact]
    public void AScenesPoolLosesItsIdleCopiesWithTheSceneAndBuildsAfresh()
    {
        var game = new Game();
        game.Scenes.Register(0, "splash", _ => { });
        game.Scenes.Register(1, "main", _ => { });
        game.Scenes.LoadScene(0);
        var built = 0;
        var pool = new ObjectPool(game);
        pool.Register("row", g => { built++; return g.CreateObject("row"); });
        var first = pool.Take("row").SceneObject;
        pool.Return(first);
        // Fetched before the load, because pool.Holder gives a live holder again after the next
        // take and would hide that this one was destroyed.
        var holder = pool.Holder;

        game.Scenes.LoadScene(1);

        Assert.True(holder.IsDestroyed);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, pool.IdleCount("row"));
        var again = pool.Take("row").SceneObject;
        Assert.NotSame(first, again);
        Assert.Equal(2, built);
        Assert.Same(game.Scenes.ActiveScene, again.Scene);
        Assert.False(pool.Holder.IsDestroyed);
        Assert.Same(game.Scenes.ActiveScene, pool.Holder.Scene);
    }

    [Fact]
    public void AKeptPoolCarriesItsIdleCopiesIntoTheNextScene()
    {
        var game = new Game();
        game.Scenes.Register(0, "splash", _ => { });
        game.Scenes.Register(1, "main", _ => { });
        game.Scenes.LoadScene(0);
        var pool = new ObjectPool(game, keepAcrossScenes: true);
        pool.Register("toast", g => g.CreateObject("toast"));
        var toast = pool.Take("toast").SceneObject;
        pool.Return(toast);

        game.Scenes.LoadScene(1);

        Assert.Same(game.Scenes.PersistentScene, pool.Holder.Scene);
        Assert.False(toast.IsDestroyed);
        // This parent belongs to the new active scene, so taking the toast under it also moves the
        // toast out of the persistent scene.
        var canvas = game.CreateObject("canvas");
        Assert.Same(toast, pool.Take("toast", canvas).SceneObject);
        Assert.Same(game.Scenes.ActiveScene, toast.Scene);
    }
}
