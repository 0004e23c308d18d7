using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// The parts of figures that come out the same every time (the shirt's picture, the generated body at each
/// level of detail), made once a run and shared by every figure of the same style; through the cache folder
/// when there is one, so that a later start reads them instead of making them. A start can make them ahead
/// (<see cref="Prepare"/>) while a screen before the figures shows.
/// </summary>
public sealed class FigureParts(ComputedCache? cache = null)
{
    private readonly Dictionary<(Color Shirt, Color Trim), TextureData> _shirts = [];
    private readonly Dictionary<(string Name, BodyShape Shape, int Detail), SkinnedMesh[]> _bodies = [];

    public ComputedCache? Cache => cache;

    /// <summary>The style's shirt picture (the same object for every figure of this look).</summary>
    public TextureData Shirt(FigureStyle style)
    {
        var key = (style.Shirt, style.ShirtTrim);
        if (_shirts.TryGetValue(key, out var shirt)) return shirt;
        shirt = FigureTextures.Shirt(style.Shirt, style.ShirtTrim, cache: cache);
        _shirts[key] = shirt;
        return shirt;
    }

    /// <summary>The style's body at a level of detail (0 coarsest), made or read on first use.</summary>
    public SkinnedMesh[] Body(FigureStyle style, int detail)
    {
        detail = Math.Clamp(detail, 0, HumanBody.LevelCount - 1);
        var key = (style.Name, style.Body, detail);
        if (_bodies.TryGetValue(key, out var body)) return body;
        body = HumanBody.Build(style.Name, style.Body, detail, cache);
        _bodies[key] = body;
        return body;
    }

    /// <summary>Makes the style's shirt and its body at <paramref name="detail"/> now, so that a figure built later finds them.</summary>
    public void Prepare(FigureStyle style, int detail)
    {
        Shirt(style);
        Body(style, detail);
    }

    /// <summary>True when the style's parts at this level are made already.</summary>
    public bool IsPrepared(FigureStyle style, int detail) =>
        _shirts.ContainsKey((style.Shirt, style.ShirtTrim)) && _bodies.ContainsKey((style.Name, style.Body, Math.Clamp(detail, 0, HumanBody.LevelCount - 1)));
}
