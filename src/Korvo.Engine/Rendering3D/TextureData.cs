namespace Korvo.Engine.Rendering3D;

/// <summary>
/// A picture made by our code, kept as RGBA bytes (rows from the top). Renderers upload it on first
/// use and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class TextureData
{
    public TextureData(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, four bytes a pixel, row after row from the top; empty once dropped after upload.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>
    /// False for a picture painted once (the mat): a renderer that keeps its own copy drops these bytes
    /// after sending them, and the picture can no longer change.
    /// </summary>
    public bool KeepPixelsAfterUpload { get; set; } = true;

    /// <summary>The bytes were dropped after upload.</summary>
    public bool PixelsDropped { get; private set; }

    /// <summary>Bytes of the full-size picture, also after its pixels were dropped.</summary>
    public int ByteCount => Width * Height * 4;

    /// <summary>Repeats past the edges (else the edge pixels stretch).</summary>
    public bool Repeat { get; set; } = true;

    public bool Mipmaps { get; set; } = true;

    /// <summary>
    /// The mipmap levels below the picture, made ahead (<see cref="MipmapChain.BuildLower"/>, or read from a cache), for a
    /// renderer to send as they are instead of making them; null to have them made. Dropped with the pixels.
    /// </summary>
    public byte[]? LowerLevels
    {
        get => _lowerLevels;
        set
        {
            if (value is not null && value.Length != MipmapChain.LowerByteCount(Width, Height))
                throw new ArgumentException($"The levels below a {Width} × {Height} picture take {MipmapChain.LowerByteCount(Width, Height)} bytes, not {value.Length}.", nameof(value));
            _lowerLevels = value;
        }
    }

    private byte[]? _lowerLevels;

    public int Version { get; private set; }

    public void MarkChanged()
    {
        throwIfDropped();
        // Levels made from the old pixels would show the old picture from afar.
        _lowerLevels = null;
        Version++;
    }

    /// <summary>Called by a renderer that has its own copy now.</summary>
    public void DropPixelsAfterUpload()
    {
        if (KeepPixelsAfterUpload || PixelsDropped) return;
        Pixels = [];
        _lowerLevels = null;
        PixelsDropped = true;
    }

    private void throwIfDropped()
    {
        if (PixelsDropped) throw new InvalidOperationException($"The texture '{Name}' was sent to the card without keeping its pixels; it cannot change.");
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        throwIfDropped();
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>A copy flipped left to right: what the picture looks like in a mirror.</summary>
    public TextureData MirroredHorizontally(string name)
    {
        throwIfDropped();
        var copy = new TextureData(name, Width, Height) { Repeat = Repeat, Mipmaps = Mipmaps };
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Array.Copy(Pixels, (y * Width + x) * 4, copy.Pixels, (y * Width + (Width - 1 - x)) * 4, 4);
        return copy;
    }
}
