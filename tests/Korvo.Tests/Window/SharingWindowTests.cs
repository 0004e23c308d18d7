/*
 * Drives the real app through Program.Main with a script of clicks, then checks what the share
 * left behind: the clipboard text, the saved picture and the log entries. Both tests go through
 * run, which returns the clipboard text once the app has quit, so picture and log are read only
 * after that. The temporary data folder holds the script, the clipboard copy and the cache.
 */
using Korvo.Core;
using Korvo.Engine.Logging;
using Korvo.Share;
using Korvo.Tests.Support;
using Raylib_cs;

namespace Korvo.Tests.Window;

/// <summary>A share in the real window: the picture of the move view, the clipboard, and a disk that is full.</summary>
public sealed class SharingWindowTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        TarselLog.Reset();
        _data.Dispose();
    }

    /// <summary>
    /// The extra commands run after the share opens and before its text is copied. A newline inside
    /// them starts another script line; the default leaves a blank one.
    /// </summary>
    private string run(string extra = "")
    {
        var clipboard = Path.Combine(_data.Path, "clipboard.txt");
        var script = _data.File("share.txt");
        File.WriteAllText(script, $"""
            wait 0.6
            click Punches_Button
            wait 0.7
            click jab_Button
            wait 0.5
            click ShareButton
            wait 1.5
            {extra}
            click ShareCopyText
            frames 2
            clipboard "{clipboard}"
            quit
            """);
        using var console = new ConsoleCapture();
        var exit = Program.Main(["--skip-splash", "--data-dir", _data.Path, "--script", script]);
        Assert.True(exit == 0, console.Error);
        return File.ReadAllText(clipboard);
    }

    [WindowFact]
    public void The_picture_is_the_move_view_at_its_size_and_the_clipboard_holds_the_share_text()
    {
        var text = run();

        Assert.StartsWith("I'm training Jab using Korvo right now! Check it out for yourself: http", text);
        var picture = Path.Combine(_data.Path, "cache", "ScreenShot.png");
        var image = Raylib.LoadImage(picture);
        try
        {
            // The move view: the window's right two thirds, from the title bar to the bottom.
            Assert.InRange(image.Width, 850, 856);
            // Two thirds of 1280 is 853.3, hence a few pixels of margin for the width and none for
            // the height.
            Assert.Equal(720, image.Height);
            Assert.Equal(PixelFormat.UncompressedR8G8B8, image.Format);
        }
        finally { Raylib.UnloadImage(image); }
        Assert.Contains(TarselLog.Facility.GetCollected(), e => e.Message == "ScreenShot saved to: " + picture);
    }

    [WindowFact]
    public void A_full_disk_shows_its_alert_and_the_share_still_opens()
    {
        // Without this device the test returns early and counts as passed, not as skipped.
        if (!File.Exists("/dev/full")) return;
        var cache = Directory.CreateDirectory(Path.Combine(_data.Path, "cache"));
        // Writes to the picture's path now reach a device that refuses them for lack of space, so
        // the link must exist before the run.
        File.CreateSymbolicLink(Path.Combine(cache.FullName, "ScreenShot.png"), "/dev/full");

        // The alert lies over the share sheet until its button closes it.
        var text = run("click AlertButton\nwait 0.2");

        Assert.StartsWith("I'm training Jab", text);
        Assert.Contains(TarselLog.Facility.GetCollected(), e => e.Severity == LogSeverity.Error && e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(TarselLog.Facility.GetCollected(), e => e.Message.StartsWith("ScreenShot saved to", StringComparison.Ordinal));
    }
}
