namespace Korvo.Engine.Rendering3D;

/// <summary>How much the 3D drawing may cost; follows the graphics quality level.</summary>
public sealed record RenderDetail
{
    public static readonly RenderDetail High = new();

    public static readonly RenderDetail Low = new()
    {
        PerPixelLighting = false,
        SoftShadows = false,
        MeshDetail = 0,
    };

    /// <summary>Light worked out for every pixel (soft shading, highlights, rim); else per vertex.</summary>
    public bool PerPixelLighting { get; init; } = true;

    /// <summary>Soft shadow blobs under the figures; else none.</summary>
    public bool SoftShadows { get; init; } = true;

    /// <summary>0 for the coarsest meshes, 1 for the finest.</summary>
    public int MeshDetail { get; init; } = 1;
}
