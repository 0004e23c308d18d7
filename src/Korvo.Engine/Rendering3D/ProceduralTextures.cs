namespace Korvo.Engine.Rendering3D;

/// <summary>Pictures drawn by code for the 3D world.</summary>
public static class ProceduralTextures
{
    /// <summary>White with an alpha that falls smoothly from the middle to nothing at the edge.</summary>
    public static TextureData SoftBlob(int size = 128)
    {
        var t = new TextureData("soft blob", size, size) { Repeat = false };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1f - r, 0f, 1f);
                a = a * a * (3f - 2f * a);
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * 255f));
            }
        return t;
    }
}
