namespace Korvo.Engine.Rendering;

/// <summary>A picture a renderer keeps for the interface: <see cref="Id"/> 0 is none; <see cref="Bytes"/> is what it holds on the graphics card.</summary>
public readonly record struct RenderLayer(int Id, int Width, int Height, long Bytes)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// Pictures drawn once and shown again: what the interface's cache draws its still parts into. A renderer that
/// offers them implements this beside <see cref="IRenderer"/>. Between <see cref="BeginLayer"/> and
/// <see cref="EndLayer"/> every drawing call goes into the picture instead of the frame, in window pixels (the
/// picture's top left lies at the pixel given), blended so that the picture holds premultiplied colour;
/// <see cref="DrawLayer"/> then blends it over the frame as one quad, which gives the same pixels as drawing the
/// calls directly (up to a level of rounding).
/// </summary>
public interface IRenderLayers
{
    /// <summary>False where pictures could not give the same pixels (a multisampled window) or are switched off.</summary>
    bool LayersAvailable { get; }

    /// <summary>
    /// Changes whenever pictures made before may no longer be shown as they are: the drawable's size, full screen,
    /// the display's density, a glyph atlas made again, a lost context. Read once a frame.
    /// </summary>
    long LayerEpoch { get; }

    /// <summary>Tells textures apart that reuse an id: it changes whenever a texture is made.</summary>
    int TextureStamp(TextureHandle texture);

    /// <summary>A transparent picture of this size; an invalid one when the renderer cannot make it.</summary>
    RenderLayer CreateLayer(int width, int height);

    void DeleteLayer(RenderLayer layer);

    /// <summary>Clears the picture and sends the drawing calls into it until <see cref="EndLayer"/>; its top left is window pixel (x, y).</summary>
    void BeginLayer(RenderLayer layer, int x, int y);

    void EndLayer();

    /// <summary>Blends the picture over the frame with its top left at window pixel (x, y).</summary>
    void DrawLayer(RenderLayer layer, int x, int y);
}
