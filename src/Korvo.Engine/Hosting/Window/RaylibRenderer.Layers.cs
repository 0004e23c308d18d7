using System.Numerics;
using Korvo.Engine.Rendering;
using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// The interface's pictures in the window: framebuffers with one colour texture each (no depth), drawn into with
/// premultiplied alpha (colour blended as on the screen, alpha accumulated as coverage) and shown with premultiplied
/// blending, which gives the pixels the calls would have given on the screen, up to a level of rounding. Where
/// three translucent shapes overlap, a few pixels differ by two levels: the screen rounds after every shape, the
/// picture once more at the end (half-float pictures were no closer: the screen's own rounding is the rest).
/// </summary>
public sealed partial class RaylibRenderer : IRenderLayers
{
    private const int GL_ONE = 1;
    private const int GL_SRC_ALPHA = 0x0302;
    private const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    private const int GL_FUNC_ADD = 0x8006;
    private const PixelFormat LAYER_FORMAT = PixelFormat.UncompressedR8G8B8A8;
    private const int LAYER_BYTES_PER_PIXEL = 4;

    private readonly Dictionary<int, RenderTexture2D> _layers = new();
    private readonly Dictionary<int, int> _textureStamps = new();
    private int _lastTextureStamp;
    private int _layerX, _layerY;
    private bool _inLayer;
    private long _epoch;
    private int _epochWidth = -1, _epochHeight = -1, _epochFonts = -1;
    private bool _epochFullscreen;
    private Vector2 _epochDpi;

    /// <summary>
    /// Whether the interface may be drawn from pictures. The window host turns it off for a multisampled window, whose
    /// smoothed shape edges a single-sampled picture would not keep.
    /// </summary>
    public bool LayersAllowed { get; set; } = true;

    public bool LayersAvailable => LayersAllowed;

    public long LayerEpoch => _epoch;

    /// <summary>Bytes the interface's pictures hold on the graphics card.</summary>
    public long LayerBytes
    {
        get
        {
            var bytes = 0L;
            foreach (var layer in _layers.Values) bytes += (long)LAYER_BYTES_PER_PIXEL * layer.Texture.Width * layer.Texture.Height;
            return bytes;
        }
    }

    /// <summary>Drops every picture made so far, as a lost graphics context does.</summary>
    public void InvalidateLayers() => _epoch++;

    public int TextureStamp(TextureHandle texture) => _textureStamps.GetValueOrDefault(texture.Id);

    public unsafe RenderLayer CreateLayer(int width, int height)
    {
        if (width <= 0 || height <= 0) return default;
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return default;
        var texture = Rlgl.LoadTexture(null, width, height, LAYER_FORMAT, 1);
        if (texture == 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            return default;
        }
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture);
            return default;
        }
        _layers[(int)framebuffer] = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = LAYER_FORMAT },
        };
        return new RenderLayer((int)framebuffer, width, height, (long)LAYER_BYTES_PER_PIXEL * width * height);
    }

    public void DeleteLayer(RenderLayer layer)
    {
        if (!_layers.Remove(layer.Id, out var target)) return;
        Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }

    public void BeginLayer(RenderLayer layer, int x, int y)
    {
        if (_inLayer || !_layers.TryGetValue(layer.Id, out var target)) return;
        closeClips();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.Translatef(-x, -y, 0f);
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _layerX = x;
        _layerY = y;
        _inLayer = true;
    }

    public void EndLayer()
    {
        if (!_inLayer) return;
        closeClips();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _layerX = 0;
        _layerY = 0;
        _inLayer = false;
    }

    public void DrawLayer(RenderLayer layer, int x, int y)
    {
        if (!_layers.TryGetValue(layer.Id, out var target)) return;
        var texture = target.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A framebuffer's rows run from the bottom: read it upside down.
        Raylib.DrawTextureRec(texture, new Rectangle(0f, 0f, texture.Width, -texture.Height), new Vector2(x, y), Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    private void closeClips()
    {
        if (_clips.Count == 0) return;
        _clips.Clear();
        Raylib.EndScissorMode();
    }

    /// <summary>A new epoch whenever what the pictures were made for changed: the drawable's size, full screen, density, an atlas.</summary>
    private void followEpoch()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var fullscreen = Raylib.IsWindowFullscreen();
        var dpi = Raylib.GetWindowScaleDPI();
        var fonts = _fonts.Generation;
        if (width == _epochWidth && height == _epochHeight && fullscreen == _epochFullscreen && dpi == _epochDpi && fonts == _epochFonts) return;
        _epochWidth = width;
        _epochHeight = height;
        _epochFullscreen = fullscreen;
        _epochDpi = dpi;
        _epochFonts = fonts;
        _epoch++;
    }

    private void deleteLayers()
    {
        foreach (var target in _layers.Values)
        {
            Rlgl.UnloadTexture(target.Texture.Id);
            Rlgl.UnloadFramebuffer(target.Id);
        }
        _layers.Clear();
    }
}
