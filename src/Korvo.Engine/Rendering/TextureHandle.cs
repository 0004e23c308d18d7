namespace Korvo.Engine.Rendering;

/// <summary>A texture that a renderer made; <see cref="Id"/> 0 is no texture.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}
