using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.UI;

/// <summary>
/// A picture an <see cref="Image"/> can show: a texture, or a shape drawn by code (icons). It draws itself into a
/// rectangle of window pixels in a tint colour.
/// </summary>
public interface ISprite
{
    /// <summary>The natural size in interface units (for preferred sizes and keeping the aspect); zero when it has none.</summary>
    Vector2 Size { get; }

    void Draw(IRenderer renderer, RectangleF destination, Color tint);
}

/// <summary>A texture (or a part of one) as a sprite; its natural size is the part's size in texels.</summary>
public sealed class TextureSprite : ISprite
{
    public TextureSprite(TextureHandle texture, RectangleF? source = null)
    {
        Texture = texture;
        Source = source ?? new RectangleF(0f, 0f, texture.Width, texture.Height);
    }

    public TextureHandle Texture { get; }

    public RectangleF Source { get; }

    public Vector2 Size => new(Source.Width, Source.Height);

    public void Draw(IRenderer renderer, RectangleF destination, Color tint)
    {
        if (Texture.IsValid) renderer.DrawTexture(Texture, Source, destination, tint);
    }
}
