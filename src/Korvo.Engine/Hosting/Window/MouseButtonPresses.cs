using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// Counts the mouse-button presses the window system delivers, so that a press already let go when the next
/// frame polls the buttons (a touchpad tap, a quick click) still reaches the input. Raylib keeps only each
/// button's last level, so this listens beside it: its windowing library's mouse-button callback is chained
/// to ours, which counts the press and passes every event on unchanged.
/// <para>
/// That library lies inside Raylib's own native library without exported names. On Linux the names are in the
/// library's symbol table; the hook is made only when that table agrees with two exported functions' real
/// addresses. Elsewhere, or if anything does not fit, nothing is hooked and buttons are read by level as before.
/// </para>
/// </summary>
internal static unsafe class MouseButtonPresses
{
    private const int ButtonCount = 8;

    private static readonly int[] _presses = new int[ButtonCount];
    private static delegate* unmanaged<nint, int, int, int, void> _previous;

    private static nint _window;

    /// <summary>Whether presses of the window open now are counted (the hook is in place).</summary>
    public static bool Listening => _window != 0 && _window == (nint)Raylib.GetWindowHandle();

    private static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint> _setCallback;

    /// <summary>
    /// Chains the callback to the window just opened (each window of the process needs its own: a new one may
    /// even have the address of one closed before); false when it cannot be done safely here.
    /// </summary>
    public static bool TryListen()
    {
        _window = 0;
        if (_setCallback == null && !findSetCallback()) return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        var previous = (delegate* unmanaged<nint, int, int, int, void>)_setCallback(window, &onButton);
        // Raylib's own callback, unless this window was already ours.
        if ((nint)previous != (nint)(delegate* unmanaged<nint, int, int, int, void>)&onButton) _previous = previous;
        Array.Clear(_presses);
        _window = window;
        return true;
    }

    private static bool findSetCallback()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
            if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out var getWindowHandle)) return false;
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)) return false;
            if (LoadedLibraryFile.PathOf(getWindowHandle) is not { } path) return false;
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "InitWindow", "glfwSetMouseButtonCallback");
            if (symbols is null || symbols.Count != 3) return false;
            var bias = getWindowHandle - (nint)symbols["GetWindowHandle"];
            // The table must be that of the library in memory: a second function has to land where it is.
            if (bias + (nint)symbols["InitWindow"] != initWindow) return false;
            _setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Presses of <paramref name="button"/> (0 left, 1 right, 2 middle, …) since the last call.</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= ButtonCount) return 0;
        var n = _presses[button];
        _presses[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly]
    private static void onButton(nint window, int button, int action, int mods)
    {
        // Called on the main thread while the window polls its events.
        if (action == 1 && (uint)button < ButtonCount) _presses[button]++;
        if (_previous != null) _previous(window, button, action, mods);
    }
}
