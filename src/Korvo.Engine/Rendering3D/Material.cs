using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Rendering3D;

/// <summary>How a surface answers light.</summary>
public enum ShadingModel
{
    /// <summary>Soft diffuse light from the two lights and the sky, a little sheen and a rim.</summary>
    Lit,
    /// <summary>The colour and texture as they are (shadows, markers).</summary>
    Unlit,
}

/// <summary>
/// The look of a surface: colour, optional texture with scale and offset, shading and blending.
/// Materials are shared by reference; change a copy (<see cref="Clone"/>) to change one renderer only.
/// </summary>
public sealed class Material
{
    /// <summary>The name the texture slot is known by.</summary>
    public const string MAIN_TEXTURE = "_MainTex";

    public const int QueueOpaque = 2000;
    public const int QueueDecal = 2500;
    public const int QueueTransparent = 3000;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public TextureData? MainTexture { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;

    public ShadingModel Shading { get; set; } = ShadingModel.Lit;

    /// <summary>Blends with what is behind it by its alpha; drawn after the opaque world.</summary>
    public bool Transparent { get; set; }

    /// <summary>Order of drawing; lower first. Follows <see cref="Transparent"/> unless set.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (Transparent ? QueueTransparent : QueueOpaque);
        set => _renderQueue = value;
    }

    /// <summary>Strength of the highlight (0 for matte surfaces such as skin or canvas).</summary>
    public float Specular { get; set; } = 0.15f;

    /// <summary>Strength of the light at the silhouette's edge, which separates figures from the background.</summary>
    public float Rim { get; set; } = 0.25f;

    /// <summary>0 to 1: how much the surface darkens close to the floor (figures standing on it).</summary>
    public float FloorShade { get; set; }

    /// <summary>Writes depth (transparent surfaces that overlap themselves first write depth, then colour).</summary>
    public bool DepthWrite { get; set; } = true;

    private int? _renderQueue;

    public void SetTextureScale(string textureName, Vector2 scale)
    {
        checkName(textureName);
        MainTextureScale = scale;
    }

    public Vector2 GetTextureScale(string textureName)
    {
        checkName(textureName);
        return MainTextureScale;
    }

    public void SetTextureOffset(string textureName, Vector2 offset)
    {
        checkName(textureName);
        MainTextureOffset = offset;
    }

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        MainTexture = MainTexture,
        MainTextureScale = MainTextureScale,
        MainTextureOffset = MainTextureOffset,
        Shading = Shading,
        Transparent = Transparent,
        _renderQueue = _renderQueue,
        Specular = Specular,
        Rim = Rim,
        DepthWrite = DepthWrite,
        FloorShade = FloorShade,
    };

    public override string ToString() => Name;

    private static void checkName(string textureName)
    {
        if (textureName != MAIN_TEXTURE)
            throw new ArgumentException($"A material has one texture, '{MAIN_TEXTURE}'; there is no '{textureName}'.", nameof(textureName));
    }
}
