/*
 * Checks how the screen density is worked out from a physical size and what stands in when none is
 * known.
 */
using Korvo.Engine.Input;

namespace Korvo.Engine.Tests.Input;

public class ScreenFactsTests
{
    /// <summary>
    /// The density is pixels divided by inches, at 25.4 mm each: 508 mm are 20 inches, and 1920 /
    /// 20 = 96. A size of 16 by 9 mm would give about 3048, which is refused as 0, the value for
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 508, 286, 96f)]  // a 23-inch full-HD monitor
    [InlineData(3840, 2160, 597, 336, 163.4f)]
    [InlineData(1920, 1080, 0, 0, 0f)]       // no size reported
    [InlineData(1920, 1080, 16, 9, 0f)]      // the aspect ratio reported as a size
    [InlineData(0, 0, 508, 286, 0f)]
    public void DensityComesFromThePhysicalSizeWhenItIsPlausible(int width, int height, int widthMm, int heightMm, float expected)
    {
        Assert.Equal(expected, ScreenFacts.DpiFromPhysicalSize(width, height, widthMm, heightMm), 0.5f);
    }

    [Theory]
    [InlineData(0f, 96f)]
    [InlineData(-3f, 96f)]
    [InlineData(float.NaN, 96f)]
    [InlineData(320f, 320f)]
    public void AnUnknownDensityReadsAsTheDesktopDefault(float reported, float expectedDpi)
    {
        var screen = new ScreenFacts { ReportedDpi = reported };
        Assert.Equal(expectedDpi, screen.Dpi);
        // NaN compares false with 0, so it is expected as 0, just like the negative value. At 96
        // dpi a tenth of an inch is 9.6 pixels.
        Assert.Equal(reported > 0 ? reported : 0f, screen.ReportedDpi);
        Assert.Equal(expectedDpi / 10f, screen.InchesToPixels(0.1f), 3);
    }
}
