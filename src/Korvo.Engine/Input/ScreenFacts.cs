namespace Korvo.Engine.Input;

/// <summary>
/// The density of the screen that touches are measured on, so that distances given in inches (a swipe,
/// a gesture's threshold) can become pixels. The window host fills it in from the monitor's physical
/// size; a headless run sets it as it likes.
/// </summary>
public sealed class ScreenFacts
{
    /// <summary>The usual density of a desktop monitor, used when the platform reports none.</summary>
    public const float DefaultDpi = 96f;

    // Monitors without proper size data report nonsense (zero, or their aspect ratio in centimetres);
    // no real screen is outside this range.
    private const float PlausibleMinimumDpi = 50f;
    private const float PlausibleMaximumDpi = 1000f;
    private const float MillimetresPerInch = 25.4f;

    private float _reportedDpi;

    /// <summary>Dots per inch as the platform reports them; 0 when it reports none (or nothing sensible).</summary>
    public float ReportedDpi
    {
        get => _reportedDpi;
        set => _reportedDpi = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The size in pixels of the monitor the window is on; 0 when no window reports one (headless).</summary>
    public int MonitorWidth { get; set; }

    public int MonitorHeight { get; set; }

    /// <summary>The reported density, or <see cref="DefaultDpi"/> when none is known.</summary>
    public float Dpi => _reportedDpi > 0f ? _reportedDpi : DefaultDpi;

    public float InchesToPixels(float inches) => inches * Dpi;

    public float PixelsToInches(float pixels) => pixels / Dpi;

    /// <summary>
    /// The density of a monitor from its size in pixels and in millimetres (the mean of both axes);
    /// 0 when a size is missing or the result is not a plausible screen.
    /// </summary>
    public static float DpiFromPhysicalSize(int widthPixels, int heightPixels, int widthMillimetres, int heightMillimetres)
    {
        if (widthPixels <= 0 || heightPixels <= 0 || widthMillimetres <= 0 || heightMillimetres <= 0) return 0f;
        var horizontal = widthPixels * MillimetresPerInch / widthMillimetres;
        var vertical = heightPixels * MillimetresPerInch / heightMillimetres;
        var dpi = (horizontal + vertical) / 2f;
        return dpi is >= PlausibleMinimumDpi and <= PlausibleMaximumDpi ? dpi : 0f;
    }
}
