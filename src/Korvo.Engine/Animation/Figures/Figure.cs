using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// One humanoid figure in a scene: its object (with transform, animator, skinned renderer and floor
/// shadow) and the two shirt materials for the normal and the mirrored view.
/// </summary>
public sealed class Figure
{
    private Figure(SceneObject root, Animator animator, SkinnedMeshRenderer renderer, BlobShadow shadow, Material shirt, Material invertedShirt, FigureStyle style)
    {
        Root = root;
        Animator = animator;
        Renderer = renderer;
        Shadow = shadow;
        DefaultShirt = shirt;
        InvertedShirt = invertedShirt;
        Style = style;
    }

    public SceneObject Root { get; }

    public Transform3D Transform => Transform3D.Of(Root);

    public Animator Animator { get; }

    public SkinnedMeshRenderer Renderer { get; }

    public BlobShadow Shadow { get; }

    /// <summary>The shirt as it is (slot <see cref="FigureSlots.Shirt"/>).</summary>
    public Material DefaultShirt { get; }

    /// <summary>The shirt with its picture flipped, for a mirrored view: mirrored twice, it reads as it should.</summary>
    public Material InvertedShirt { get; }

    public FigureStyle Style { get; }

    public const int ShirtMaterialIndex = FigureSlots.Shirt;

    /// <summary>Builds a figure under <paramref name="parent"/>, its animator playing the library's states for this figure's name.</summary>
    /// <param name="parts">Where the shirt's picture and the generated body come from (made once a run); none makes this figure's own.</param>
    public static Figure Create(Game game, FigureStyle style, MotionLibrary motions, SceneObject? parent = null, FigureParts? parts = null)
    {
        var root = game.CreateObject(style.Name, parent);
        Transform3D.Of(root);
        var animator = root.AddComponent<Animator>();
        animator.Controller = motions.CreateController(style.Name);
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        var (materials, shirt, inverted) = CreateMaterials(style, parts);
        renderer.SetMeshes(HumanBody.LevelCount, FigureSlots.Count,
            detail => parts is null ? HumanBody.Build(style.Name, style.Body, detail) : parts.Body(style, detail), materials);
        var shadow = root.AddComponent<BlobShadow>();
        if (style.Opacity < 1f) shadow.Strength *= 0.6f;
        return new Figure(root, animator, renderer, shadow, shirt, inverted, style);
    }

    /// <summary>The slot materials of a style, and its normal and flipped shirt.</summary>
    public static (Material[] Slots, Material Shirt, Material InvertedShirt) CreateMaterials(FigureStyle style, FigureParts? parts = null)
    {
        Material part(string slot, Color c, float specular) => new($"{style.Name} {slot}", c.WithAlpha(style.Opacity))
        {
            Specular = specular,
            Rim = style.Rim,
            FloorShade = 1f,
            Transparent = style.Opacity < 1f,
        };
        var shirtTexture = parts?.Shirt(style) ?? FigureTextures.Shirt(style.Shirt, style.ShirtTrim);
        var shirt = part("shirt", Color.White, 0.12f);
        shirt.MainTexture = shirtTexture;
        var inverted = shirt.Clone($"{style.Name} shirt (mirrored)");
        inverted.MainTexture = shirtTexture.MirroredHorizontally("shirt (mirrored)");
        var slots = new Material[FigureSlots.Count];
        slots[FigureSlots.Skin] = part("skin", style.Skin, 0.10f);
        slots[FigureSlots.Shirt] = shirt;
        slots[FigureSlots.Shorts] = part("shorts", style.Shorts, 0.22f);
        slots[FigureSlots.Gloves] = part("gloves", style.Gloves, 0.55f);
        slots[FigureSlots.Shoes] = part("shoes", style.Shoes, 0.18f);
        slots[FigureSlots.Hair] = part("hair", style.Hair, 0.08f);
        return (slots, shirt, inverted);
    }
}
