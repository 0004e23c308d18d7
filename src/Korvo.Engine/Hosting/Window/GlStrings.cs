using System.Runtime.InteropServices;
using Korvo.Engine.Platform;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// The renderer, version and vendor strings of the window's GL context. The window library loads the
/// system's GL library for its context; the strings are read through that same library's entry point
/// while the context is current (on the main thread, after the window opened).
/// </summary>
internal static unsafe class GlStrings
{
    private const uint GL_VENDOR = 0x1F00;
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;

    /// <summary>The device of the current context; null when the strings cannot be read.</summary>
    public static GraphicsDevice? ReadCurrent()
    {
        Span<nint> exports = stackalloc nint[1];
        if (!SystemGl.TryGetExports(["glGetString"], exports)) return null;
        var getString = (delegate* unmanaged<uint, byte*>)exports[0];
        var renderer = text(getString(GL_RENDERER));
        if (renderer is null) return null;
        return new GraphicsDevice(renderer, text(getString(GL_VERSION)) ?? "", text(getString(GL_VENDOR)) ?? "");
    }

    private static string? text(byte* value) => value is null ? null : Marshal.PtrToStringUTF8((nint)value);
}
