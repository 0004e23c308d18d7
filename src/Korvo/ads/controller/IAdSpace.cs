using System.Numerics;

namespace Korvo.Ads;

/// <summary>What the ad controller needs of the scene's menu: room for the banner and the ad-free popup's video button.</summary>
public interface IAdSpace
{
    /// <summary>Makes room at the bottom for a banner of <paramref name="adsize"/> reference units, or gives the room back.</summary>
    void EnableBannerSpace(bool enable, Vector2 adsize);

    /// <summary>The rewarded video's state changed: the ad-free popup's button follows it.</summary>
    void UpdateAdDisableVideo();
}
