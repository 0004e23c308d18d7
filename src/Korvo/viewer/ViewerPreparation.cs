using Korvo.Engine;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Storage;

namespace Korvo.Viewer;

/// <summary>
/// The move viewer's parts that take long to make and come out the same at every start: the mat's painting and
/// the figures' shirts and bodies. Made once a run, through the cache folder (read there after the first start),
/// and made ahead while the splash shows (<see cref="PrepareDuring"/>), a piece a frame, so that the change
/// from the splash to the menu is quick. Whatever is not ready when the viewer is built is made then.
/// </summary>
public sealed class ViewerPreparation
{
    /// <summary>Rows of the mat painted per frame when it is painted ahead: a few milliseconds' work each.</summary>
    private const int MAT_ROWS_PER_PIECE = 64;

    private static readonly AnimationModel[] Cast = [AnimationModel.FIGHTER1, AnimationModel.FIGHTER2, AnimationModel.SHADOW1];

    private TextureData? _mat;
    private bool _matReady;

    public ViewerPreparation(ComputedCache? cache)
    {
        Cache = cache;
        Figures = new FigureParts(cache);
    }

    public ComputedCache? Cache { get; }

    /// <summary>The figures' shirts and bodies, shared by every figure of a look.</summary>
    public FigureParts Figures { get; }

    /// <summary>The app's preparation, or one of the viewer's own where the engine has none (a test's bare engine).</summary>
    public static ViewerPreparation Of(Game game) =>
        game.Services?.GetService(typeof(ViewerPreparation)) as ViewerPreparation ?? new ViewerPreparation(null);

    /// <summary>
    /// The mat's picture: the one made ahead when it is done, else made now. Each picture goes to one viewer (its
    /// pixels are dropped once they are on the card), so the next call makes another.
    /// </summary>
    public TextureData TakeMat()
    {
        var mat = _matReady ? _mat! : MatPainting.Texture(MatPainting.TEXTURE_SIZE, Cache);
        _mat = null;
        _matReady = false;
        return mat;
    }

    /// <summary>True when the mat and every figure's parts at <paramref name="detail"/> are made.</summary>
    public bool IsPrepared(int detail) => _matReady && Array.TrueForAll(Cast, m => Figures.IsPrepared(FigureCast.For(m), detail));

    /// <summary>
    /// Queues the making of everything the viewer's first frame needs at the level of detail <paramref name="detail"/>,
    /// one piece a frame after the current one: the mat (read, or painted a band of rows at a time) and each figure's
    /// shirt and body, the pictures sent to the card and the level's program compiled where a renderer draws.
    /// </summary>
    public void PrepareDuring(Game game, RenderDetail detail)
    {
        var renderer = World3D.Of(game).Renderer;
        UI.AppIconCache.PrepareDuring(game);
        game.RunLater(() =>
        {
            if (_mat is not null) return;
            _mat = MatPainting.Blank(MatPainting.TEXTURE_SIZE);
            if (Cache is not null && MatPainting.TryRead(_mat, Cache))
            {
                _matReady = true;
                game.RunLater(() => sendMat(renderer));
                return;
            }
            // Painted in bands over the next frames; the last one keeps it in the cache.
            var mat = _mat;
            for (var row = 0; row < MatPainting.TEXTURE_SIZE; row += MAT_ROWS_PER_PIECE)
            {
                var from = row;
                game.RunLater(() =>
                {
                    // Taken meanwhile by a viewer that could not wait: that one was made in full.
                    if (!ReferenceEquals(_mat, mat)) return;
                    MatPainting.PaintRows(mat, from, from + MAT_ROWS_PER_PIECE);
                    if (from + MAT_ROWS_PER_PIECE < MatPainting.TEXTURE_SIZE) return;
                    _matReady = true;
                    if (Cache is not null) MatPainting.Keep(mat, Cache);
                    game.RunLater(() => sendMat(renderer));
                });
            }
        });
        foreach (var model in Cast)
        {
            var style = FigureCast.For(model);
            game.RunLater(() => renderer.Prepare(Figures.Shirt(style)));
            game.RunLater(() => Figures.Body(style, detail.MeshDetail));
        }
        game.RunLater(() => renderer.Prepare(detail));
    }

    /// <summary>The mat's picture on the card before the viewer's first frame (where a renderer draws), unless a viewer took it already.</summary>
    private void sendMat(IRenderer3D renderer)
    {
        if (_matReady && _mat is not null) renderer.Prepare(_mat);
    }
}
