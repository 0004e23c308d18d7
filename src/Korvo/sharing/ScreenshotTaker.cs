using System.Collections;
using System.Drawing;
using Korvo.Core;
using Korvo.Engine.Platform;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Tarsel.Config;

namespace Korvo.Share;

/// <summary>
/// Captures the move's part of the window as a PNG in the cache folder, with some objects hidden and
/// others shown for the picture only. One capture at a time; the completion always receives the path.
/// </summary>
public sealed class ScreenshotTaker : Component
{
    public const string DISK_FULL_TITLE = "Error";
    public const string DISK_FULL_TEXT = "Can't save screenshot. Disk Full.";
    public const string DISK_FULL_BUTTON = "OK";

    public List<SceneObject> _gosToDisable = new();
    public List<SceneObject> _gosToEnable = new();

    /// <summary>Margins left out at the left and at the bottom, as fractions of the window.</summary>
    public float _xOffset, _yOffset;

    /// <summary>When set, the picture is this object's rectangle on the screen instead of the margins' rest.</summary>
    public RectTransform? _areaSource;

    private Dictionary<SceneObject, bool>? _goStateBeforeDisable;
    private Rectangle _areaOfInterest;
    private string _filePath = "";
    private Routine? _capture;

    public void Construct(ApplicationFacts facts) => _filePath = facts.TemporaryCachePath + Sharing.SS_FILENAME;

    public string FilePath => _filePath;
    public bool IsCapturing => _capture is { IsRunning: true };

    /// <summary>The region of the last capture, in window pixels with the origin at the bottom left.</summary>
    public Rectangle AreaOfInterest => _areaOfInterest;

    public void TakeScreenshot(Action<string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (IsCapturing) return;
        _capture = StartRoutine(capture(completion));
    }

    private IEnumerator capture(Action<string> completion)
    {
        _goStateBeforeDisable = new Dictionary<SceneObject, bool>();
        foreach (var go in _gosToDisable)
        {
            // Its own switch, not whether it shows: an object hidden with its parent must not stay off afterwards.
            _goStateBeforeDisable[go] = go.ActiveSelf;
            go.SetActive(false);
        }
        foreach (var go in _gosToEnable) go.SetActive(true);
        // A toast still fading out belongs to the window, not to the picture.
        Game.Notices.HideToast();

        yield return WaitForEndOfFrame.Instance;

        // Measured at the capture, not once: the window may have been resized since the component was made.
        _areaOfInterest = area();
        var renderer = Game.Renderer;
        // The region is kept with its origin at the bottom left; the renderer counts from the top.
        var fromTop = new Rectangle(_areaOfInterest.X, renderer.Height - _areaOfInterest.Bottom, _areaOfInterest.Width, _areaOfInterest.Height);
        var png = renderer.CaptureRegionPng(fromTop);
        if (png is null) TarselLog.LogError("Screenshot: the window's picture could not be read ({0} x {1} pixels).", fromTop.Width, fromTop.Height);
        else write(png);

        foreach (var (go, active) in _goStateBeforeDisable)
        {
            if (!go.IsDestroyed) go.SetActive(active);
        }
        foreach (var go in _gosToEnable)
        {
            if (!go.IsDestroyed) go.SetActive(false);
        }
        _goStateBeforeDisable = null;
        completion(_filePath);
        _capture = null;
    }

    private void write(byte[] png)
    {
        try
        {
            // Written in place: the share sheet is given whatever file is there, also after a failed write.
            using (var file = new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                file.Write(png);
                file.Flush(true);
            }
            TarselLog.Log("ScreenShot saved to: " + _filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TarselLog.LogError("{0}", e.Message);
            if (IsDiskFull(e)) Game.Notices.ShowAlert(DISK_FULL_TITLE, DISK_FULL_TEXT, DISK_FULL_BUTTON);
        }
    }

    /// <summary>
    /// A write that failed for want of space. The system's own error code says so in any language; the
    /// words "Disk full" are still honoured where a platform reports only them.
    /// </summary>
    public static bool IsDiskFull(Exception e)
    {
        if (e.Message.Contains("Disk full", StringComparison.OrdinalIgnoreCase)) return true;
        if (e is not IOException) return false;
        // The same number on Linux and macOS.
        const int ENOSPC = 28;
        const int ERROR_HANDLE_DISK_FULL = unchecked((int)0x80070027);
        const int ERROR_DISK_FULL = unchecked((int)0x80070070);
        return OperatingSystem.IsWindows()
            ? e.HResult is ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL
            : e.HResult == ENOSPC;
    }

    private Rectangle area()
    {
        var width = Game.Renderer.Width;
        var height = Game.Renderer.Height;
        if (_areaSource is not null && _areaSource.SceneObject.ActiveInHierarchy)
        {
            var r = _areaSource.ScreenRect;
            var left = (int)MathF.Round(r.Left);
            var top = (int)MathF.Round(r.Top);
            var right = (int)MathF.Round(r.Right);
            var bottom = (int)MathF.Round(r.Bottom);
            var cut = Rectangle.Intersect(Rectangle.FromLTRB(left, top, right, bottom), new Rectangle(0, 0, width, height));
            return new Rectangle(cut.X, height - cut.Bottom, cut.Width, cut.Height);
        }
        return new Rectangle((int)(_xOffset * width), (int)(_yOffset * height), (int)((1f - _xOffset) * width), (int)((1f - _yOffset) * height));
    }
}
