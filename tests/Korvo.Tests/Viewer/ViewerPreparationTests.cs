using Korvo.Engine;
using Korvo.Engine.Storage;
using Korvo.Viewer;

namespace Korvo.Tests.Viewer;

/// <summary>The viewer's parts made ahead, a piece a frame, are the ones made at once; a viewer that cannot wait still gets whole ones.</summary>
public sealed class ViewerPreparationTests : AppTestBase, IDisposable
{
    private readonly TempFolder _folder = new();
    private static readonly byte[] Painted = MatPainting.Texture(MatPainting.TEXTURE_SIZE).Pixels;

    public void Dispose() => _folder.Dispose();

    private ComputedCache cache() => new(_folder.Path);

    /// <summary>Frames until the queued work is done; how many it took.</summary>
    private static int runLaterWork(Game game)
    {
        var frames = 0;
        do
        {
            game.RunFrame(1f / 60f);
            frames++;
        }
        while (game.LaterWorkPending > 0 && frames < 1000);
        return frames;
    }

    [Fact]
    public void TheMatPaintedInBandsAndReadBackIsTheMatPaintedAtOnce()
    {
        var game = new Game();
        var first = new ViewerPreparation(cache());
        first.PrepareDuring(game, game.Quality.Detail);
        var detail = game.Quality.Detail.MeshDetail;
        Assert.False(first.IsPrepared(detail));
        var coldFrames = runLaterWork(game);
        Assert.True(first.IsPrepared(detail));
        Assert.Equal(Painted, first.TakeMat().Pixels);
        Assert.False(first.IsPrepared(detail));

        // The next start reads the painting the first kept, in fewer frames.
        var later = new ViewerPreparation(cache());
        later.PrepareDuring(game, game.Quality.Detail);
        Assert.True(runLaterWork(game) < coldFrames);
        Assert.Equal(Painted, later.TakeMat().Pixels);
        Assert.Equal(0, later.Cache!.Misses);
    }

    [Fact]
    public void AViewerBuiltBeforeThePaintingIsDoneGetsAWholeMat()
    {
        var game = new Game();
        var preparation = new ViewerPreparation(cache());
        preparation.PrepareDuring(game, game.Quality.Detail);
        // Two frames: the painting has begun, not ended.
        game.RunFrame(1f / 60f);
        game.RunFrame(1f / 60f);
        Assert.True(game.LaterWorkPending > 0);
        var mat = preparation.TakeMat();
        Assert.Equal(Painted, mat.Pixels);
        // The bands still queued leave the picture handed over alone, and the run goes on without a failure.
        var failures = new List<string>();
        game.ErrorSink = (message, _) => failures.Add(message);
        runLaterWork(game);
        Assert.Empty(failures);
        Assert.Equal(Painted, mat.Pixels);
        Assert.NotSame(mat, preparation.TakeMat());
    }

    [Fact]
    public void TheFiguresPartsMadeAheadAreTheOnesTheViewerUses()
    {
        var game = new Game();
        var preparation = new ViewerPreparation(cache());
        preparation.PrepareDuring(game, game.Quality.Detail);
        runLaterWork(game);
        var detail = game.Quality.Detail.MeshDetail;
        var made = preparation.Cache!.Misses;
        var style = FigureCast.For(AnimationModel.FIGHTER2);
        // Asked again (as the viewer's figures do), nothing more is made or read.
        Assert.Same(preparation.Figures.Body(style, detail), preparation.Figures.Body(style, detail));
        Assert.Same(preparation.Figures.Shirt(style), preparation.Figures.Shirt(style));
        Assert.Equal(made, preparation.Cache.Misses);
        Assert.Equal(0, preparation.Cache.Hits);
    }
}
