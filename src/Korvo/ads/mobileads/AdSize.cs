namespace Korvo.Ads.MobileAds;

/// <summary>How a banner slot is sized: the smart banner (full width), the anchored adaptive banner (full width, height chosen for the screen) or a fixed size.</summary>
public sealed record AdSize(int Width, int Height, AdSize.Kind Type)
{
    public enum Kind { Standard, Smart, AnchoredAdaptive }

    /// <summary>A width that means the full width of the screen.</summary>
    public const int FULL_WIDTH = -1;

    /// <summary>The standard banner: 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50, Kind.Standard);

    /// <summary>The smart banner: the screen's width, 32, 50 or 90 high by the screen's height.</summary>
    public static readonly AdSize SmartBanner = new(FULL_WIDTH, 0, Kind.Smart);

    /// <summary>The anchored adaptive banner for landscape at the given width (<see cref="FULL_WIDTH"/> for the screen's).</summary>
    public static AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 0, Kind.AnchoredAdaptive);

    /// <summary>
    /// The slot's size in pixels on a screen of the given size. A served creative may ask for its own
    /// height in an adaptive slot (<paramref name="creativeHeight"/>), as ad networks do.
    /// </summary>
    public (int Width, int Height) InPixels(int screenWidth, int screenHeight, int? creativeHeight = null)
    {
        var width = Width == FULL_WIDTH ? screenWidth : Math.Min(Width, screenWidth);
        var height = Type switch
        {
            Kind.Smart => screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90,
            Kind.AnchoredAdaptive => creativeHeight is > 0 ? creativeHeight.Value : Math.Clamp((int)(screenHeight * 0.15f), 50, 90),
            _ => Height,
        };
        return (Math.Max(0, width), Math.Max(0, height));
    }
}
