namespace Korvo.Engine.Rendering3D;

/// <summary>How much the 3D drawing may cost; each graphics quality level names one.</summary>
public sealed record RenderDetail
{
    /// <summary>Everything on: the look of the highest quality level.</summary>
    public static readonly RenderDetail High = new();

    /// <summary>Everything cheap: the lowest quality level.</summary>
    public static readonly RenderDetail Low = new()
    {
        RenderScale = 0.5f,
        Antialiasing = false,
        PerPixelLighting = false,
        Highlights = false,
        SoftShadows = false,
        MeshDetail = 0,
        DepthPrepass = false,
    };

    /// <summary>The finest figure mesh level there is.</summary>
    public const int FinestMesh = 2;

    /// <summary>
    /// The 3D view is drawn at this fraction of its size in pixels (each way) and scaled up to fill it;
    /// 1 draws it at full size.
    /// </summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>Multisampled edges in the 3D view; else one sample per pixel.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Light worked out for every pixel (soft shading, gamma); else per vertex.</summary>
    public bool PerPixelLighting { get; init; } = true;

    /// <summary>The specular highlight and the rim light at silhouettes (with per-pixel lighting only).</summary>
    public bool Highlights { get; init; } = true;

    /// <summary>Soft shadow blobs under the figures; else none.</summary>
    public bool SoftShadows { get; init; } = true;

    /// <summary>0 for the coarsest figure meshes up to <see cref="FinestMesh"/> for the finest.</summary>
    public int MeshDetail { get; init; } = FinestMesh;

    /// <summary>A translucent figure first lays down its depth so that only its nearest surface shows; else it is drawn in one pass.</summary>
    public bool DepthPrepass { get; init; } = true;
}
