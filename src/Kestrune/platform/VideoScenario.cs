namespace Kestrune.Platform;

/// <summary>How the desktop video stand-in behaves (setting Commerce.VideoScenario).</summary>
public enum VideoScenario
{
    /// <summary>The reward is reported, then the video closes.</summary>
    RewardThenClose,
    /// <summary>The video closes, the reward is reported 3 s later.</summary>
    CloseThenReward3s,
    /// <summary>The video closes, the reward is reported 12 s later (after the game stopped waiting).</summary>
    CloseThenReward12s,
    /// <summary>The video closes and no reward is ever reported.</summary>
    NoReward,
    /// <summary>A loaded video fails to show.</summary>
    ShowFails,
    /// <summary>Every load fails.</summary>
    LoadFails,
}
