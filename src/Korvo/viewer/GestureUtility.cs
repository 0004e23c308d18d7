using Korvo.Core;

namespace Korvo.Viewer;

/// <summary>
/// Whether a released drag was a swipe, with thresholds given in inches of the screen and turned into
/// pixels once with the screen's density.
/// </summary>
public static class GestureUtility
{
    /// <summary>The density assumed when the screen reports none.</summary>
    public const float DEFAULT_DPI = 320f;

    private const float _MIN_DRAG_SPEED_FOR_SWIPE_INCH = 0f;
    private const float _MAX_STATIONARY_DISTANCE_INCH = 0.1f;

    private static float _MIN_DRAG_SPEED_FOR_SWIPE_PIXELS;
    private static float _MAX_STATIONARY_DISTANCE_PIXELS;
    private static bool _initialized;

    /// <summary>The screen's dots per inch, or <see cref="DEFAULT_DPI"/> when it reports none.</summary>
    public static float DPI
    {
        get
        {
            var reported = AppRuntime.Game.Input.Screen.ReportedDpi;
            return reported > 0f ? reported : DEFAULT_DPI;
        }
    }

    public static float MIN_DRAG_SPEED_FOR_SWIPE_PIXELS
    {
        get
        {
            Initialize();
            return _MIN_DRAG_SPEED_FOR_SWIPE_PIXELS;
        }
    }

    public static float MAX_STATIONARY_DISTANCE_PIXELS
    {
        get
        {
            Initialize();
            return _MAX_STATIONARY_DISTANCE_PIXELS;
        }
    }

    /// <summary>Works the pixel thresholds out from the density; only the first call of a run does anything.</summary>
    public static void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        var d = DPI;
        _MIN_DRAG_SPEED_FOR_SWIPE_PIXELS = d * _MIN_DRAG_SPEED_FOR_SWIPE_INCH;
        _MAX_STATIONARY_DISTANCE_PIXELS = d * _MAX_STATIONARY_DISTANCE_INCH;
    }

    /// <summary>
    /// True when the finger went farther than the stationary limit, faster than the swipe speed, and its
    /// last movement still pointed the way of the whole drag.
    /// </summary>
    public static bool TouchWasSwipe(TouchInfo touch)
    {
        var direction = touch.direction;
        return direction.Length() > MAX_STATIONARY_DISTANCE_PIXELS
            && touch.speed > MIN_DRAG_SPEED_FOR_SWIPE_PIXELS
            && System.Numerics.Vector2.Dot(direction, touch.deltaPosition) > 0.5f;
    }

    internal static void Reset()
    {
        _initialized = false;
        _MIN_DRAG_SPEED_FOR_SWIPE_PIXELS = 0f;
        _MAX_STATIONARY_DISTANCE_PIXELS = 0f;
    }
}
