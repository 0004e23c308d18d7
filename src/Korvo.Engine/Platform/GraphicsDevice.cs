namespace Korvo.Engine.Platform;

/// <summary>The graphics device as its driver names it (the GL renderer, version and vendor strings).</summary>
public sealed record GraphicsDevice(string Name, string Version, string Vendor)
{
    /// <summary>No device: a headless run draws nothing.</summary>
    public static GraphicsDevice None { get; } = new("Null Device", "NULL 1.0", "");
}
