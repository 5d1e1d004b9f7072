namespace Kestrune.Platform;

/// <summary>The full-window fake video: its placement and a countdown; completes when the player closes it,
/// true when the countdown had run out by then.</summary>
public interface IFakeVideoView
{
    Task<bool> PlayAsync(string placementName, int seconds);
}
