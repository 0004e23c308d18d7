/*
 * Checks when the game gives memory back after a scene load, and when a texture drops its pixels
 * after upload. The settle tests build a game with two small scenes, run frames by hand and
 * compare SettleCount with the times in MemoryMonitor.SettleDelays. Work queued with RunLater
 * holds a settle back, and loading another scene causes one at once. The texture test needs no
 * game.
 */
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Tests.Platform;

public sealed class MemorySettleTests
{
    private static Game gameWithScenes(bool settle)
    {
        var game = new Game();
        game.Memory.SettleAfterSceneLoads = settle;
        game.Scenes.Register(0, "First", g => g.CreateObject("A"));
        game.Scenes.Register(1, "Second", g => g.CreateObject("B"));
        return game;
    }

    private static void runFor(Game game, double seconds)
    {
        // The small margin absorbs rounding in the summed 1/60 steps, which could otherwise add a
        // frame: one second is meant to give 60 frames, not 61.
        for (var t = 0.0; t < seconds - 1e-9; t += 1.0 / 60) game.RunFrame(1f / 60f);
    }

    [Fact]
    public void A_loaded_scene_gives_its_leftovers_back_once_built_and_once_more_later_and_only_after_its_put_off_work_and_a_later_scene_before_its_first_frame_too()
    {
        var game = gameWithScenes(settle: true);
        game.Scenes.LoadScene(0);
        // Put-off work that lasts past the first settling time: each piece runs in a frame of its own.
        for (var i = 0; i < 30; i++) game.RunLater(() => Thread.Sleep(9));
        runFor(game, MemoryMonitor.SettleDelays[0] + 0.05);
        // The first delay has passed by now, so a count of zero shows that the pending work alone
        // is holding the settle back.
        Assert.True(game.LaterWorkPending > 0);
        Assert.Equal(0, game.Memory.SettleCount);
        while (game.LaterWorkPending > 0) game.RunFrame(1f / 60f);
        game.RunFrame(1f / 60f);
        Assert.Equal(1, game.Memory.SettleCount);

        runFor(game, MemoryMonitor.SettleDelays[^1]);
        Assert.Equal(2, game.Memory.SettleCount);
        // Five more seconds add nothing: a load settles twice, once after the first delay and once
        // after the last.
        runFor(game, 5);
        Assert.Equal(2, game.Memory.SettleCount);

        // The scene that replaces the first gives the first one's leftovers back at once, before any frame of its own.
        game.Scenes.LoadScene(1);
        Assert.Equal(3, game.Memory.SettleCount);
        runFor(game, MemoryMonitor.SettleDelays[0] + 0.05);
        Assert.Equal(4, game.Memory.SettleCount);
    }

    [Fact]
    public void Without_the_host_asking_nothing_is_given_back()
    {
        var game = gameWithScenes(settle: false);
        game.Scenes.LoadScene(0);
        runFor(game, 4);
        Assert.Equal(0, game.Memory.SettleCount);
    }

    [Fact]
    public void A_picture_painted_once_drops_its_bytes_after_upload_and_then_refuses_to_change()
    {
        var kept = new TextureData("kept", 4, 4);
        // By default the pixels are kept, so the call changes nothing: 4 x 4 pixels at 4 bytes
        // each stay at 64 bytes.
        kept.DropPixelsAfterUpload();
        Assert.False(kept.PixelsDropped);
        Assert.Equal(64, kept.Pixels.Length);

        var once = new TextureData("once", 4, 4) { KeepPixelsAfterUpload = false };
        once.SetPixel(1, 1, 200, 10, 10);
        once.DropPixelsAfterUpload();
        Assert.True(once.PixelsDropped);
        Assert.Empty(once.Pixels);
        // ByteCount still gives the full 64 after the array is emptied, so it cannot be used to
        // tell whether the pixels are present.
        Assert.Equal(64, once.ByteCount);
        Assert.Throws<InvalidOperationException>(() => once.SetPixel(0, 0, 1, 2, 3));
        Assert.Throws<InvalidOperationException>(once.MarkChanged);
        Assert.Throws<InvalidOperationException>(() => once.MirroredHorizontally("mirror"));
    }
}
