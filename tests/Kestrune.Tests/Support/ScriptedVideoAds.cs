/*
 * Imitates a source of rewarded videos. The game's calls only count loads, note placements and use
 * up the available video; the test then raises the outcome through Ready, Rewarded, Closed or a
 * failure, in the order its case needs.
 */
using Kestrune.Platform;

namespace Kestrune.Tests;

/// <summary>Rewarded videos whose events the test raises by hand.</summary>
public sealed class ScriptedVideoAds : IRewardedVideoAds
{
    public bool Available { get; set; }
    public int Loads { get; private set; }
    public List<string> Shown { get; } = new();

    public event Action<AdInfo>? AdReady;
    public event Action<AdError>? AdLoadFailed;
    public event Action<AdError, AdInfo>? AdShowFailed;
    public event Action<AdPlacement, AdInfo>? AdRewarded;
    public event Action<AdInfo>? AdClosed;

    public void LoadRewardedVideo() => Loads++;
    public bool IsRewardedVideoAvailable() => Available;

    public void ShowRewardedVideo(string placementName)
    {
        Shown.Add(placementName);
        // A shown video is used up: the next needs Ready, or Available set by hand.
        Available = false;
    }

    private static readonly AdInfo Info = new("scripted");

    public void Ready()
    {
        // Set before the event, so a listener that checks availability inside AdReady gets true.
        Available = true;
        AdReady?.Invoke(Info);
    }

    /// <summary>
    /// Leaves Available as it was.
    /// </summary>
    public void LoadFailed() => AdLoadFailed?.Invoke(new AdError(1, "no fill"));
    public void ShowFailed() => AdShowFailed?.Invoke(new AdError(2, "broken"), Info);
    public void Rewarded() => AdRewarded?.Invoke(new AdPlacement("p", "gem", 1), Info);
    public void Closed() => AdClosed?.Invoke(Info);
}
