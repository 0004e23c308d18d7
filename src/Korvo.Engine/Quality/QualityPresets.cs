using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Quality;

/// <summary>
/// The shipped quality levels. Each step up adds what costs least for what it shows: first full-size
/// drawing and per-pixel light, then highlights and finer figures, then multisampling.
/// </summary>
public static class QualityPresets
{
    public static readonly IReadOnlyList<QualityLevel> Standard =
    [
        new("Very Low", RenderDetail.Low),
        new("Low", new RenderDetail
        {
            RenderScale = 0.75f, Antialiasing = false, PerPixelLighting = false, Highlights = false,
            SoftShadows = true, MeshDetail = 0, DepthPrepass = false,
        }),
        new("Medium", new RenderDetail
        {
            RenderScale = 1f, Antialiasing = false, PerPixelLighting = true, Highlights = false,
            SoftShadows = true, MeshDetail = 1, DepthPrepass = true,
        }),
        new("High", new RenderDetail
        {
            RenderScale = 1f, Antialiasing = false, PerPixelLighting = true, Highlights = true,
            SoftShadows = true, MeshDetail = 1, DepthPrepass = true,
        }),
        new("Very High", new RenderDetail
        {
            RenderScale = 1f, Antialiasing = false, PerPixelLighting = true, Highlights = true,
            SoftShadows = true, MeshDetail = RenderDetail.FinestMesh, DepthPrepass = true,
        }),
        new("Ultra", RenderDetail.High),
    ];
}
