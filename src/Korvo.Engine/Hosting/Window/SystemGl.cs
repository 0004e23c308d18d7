using System.Runtime.InteropServices;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// Entry points of the system's GL library, the one the window library loads for its context, for the few calls the
/// window library does not offer. Called on the main thread with the window's context current.
/// </summary>
internal static class SystemGl
{
    private static readonly string[] LibraryNames = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>
    /// Fills <paramref name="exports"/> with <paramref name="names"/>' entry points, all from the first library that has
    /// every one of them; false (and <paramref name="exports"/> untouched) where none has.
    /// </summary>
    public static bool TryGetExports(ReadOnlySpan<string> names, Span<nint> exports)
    {
        Span<nint> found = stackalloc nint[names.Length];
        foreach (var library in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            var all = true;
            for (var i = 0; i < names.Length && all; i++) all = NativeLibrary.TryGetExport(handle, names[i], out found[i]);
            if (!all) continue;
            found.CopyTo(exports);
            return true;
        }
        return false;
    }
}
