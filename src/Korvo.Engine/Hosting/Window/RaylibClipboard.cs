using Korvo.Engine.Platform;
using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <summary>The desktop's clipboard through the window (on X11 the window owns the selection while it runs).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
