namespace Kestrune.Platform;

public sealed record AdInfo(string Network, string? Placement = null);

public sealed record AdError(int Code, string Description);

public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);

/// <summary>The ad mediation service's rewarded videos, in manual-load mode: a video loads only when asked.
/// Events come on the main thread.</summary>
public interface IRewardedVideoAds
{
    event Action<AdInfo>? AdReady;
    event Action<AdError>? AdLoadFailed;
    event Action<AdError, AdInfo>? AdShowFailed;
    event Action<AdPlacement, AdInfo>? AdRewarded;
    event Action<AdInfo>? AdClosed;

    void LoadRewardedVideo();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placementName);
}
