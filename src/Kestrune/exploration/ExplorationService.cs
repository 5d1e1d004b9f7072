using Kestrune.UserDatas;
using ExplorationRow = Kestrune.Masterdata.Exploration;

namespace Kestrune;

/// <summary>What the exploration screens and their neighbours ask of the player's explorations.</summary>
public static class ExplorationService
{
    /// <summary>The ids of every story event the player achieved; empty without a state.</summary>
    public static IReadOnlySet<int> GetCompletedEvents() =>
        (UserData.Instance?.events ?? []).Select(e => e.event_id).ToHashSet();

    public static bool IsEventUnlocked(ExplorationRow locationData, IReadOnlySet<int> events) =>
        ExplorationRules.IsUnlocked(locationData, events);

    public static bool IsEventUnlocked(int location, IReadOnlySet<int> events) =>
        IsEventUnlocked(GetMaster(location), events);

    /// <summary>Seconds from the server clock until <paramref name="exploration"/> completes; 0 once it has, or
    /// while the clock is not known.</summary>
    public static int CalculateDelayUntilFinishedSeconds(Exploration exploration)
    {
        ArgumentNullException.ThrowIfNull(exploration);
        if (ServerTime.CurrentTimeUtcSecs is not { } now) return 0;
        double delay = Math.Ceiling(exploration.complete_at - now);
        return delay <= 0 ? 0 : (int)Math.Min(delay, int.MaxValue);
    }

    /// <summary>The master row of a location; a location without one is a programming error.</summary>
    public static ExplorationRow GetMaster(int location) =>
        MasterData.Instance?.FindExploration(location) ?? throw new InvalidOperationException("No exploration master row for " + location);

    /// <summary>The player's record of a location, if any.</summary>
    public static Exploration? FindRecord(int location) =>
        UserData.Instance?.explorations?.Find(e => e.exploration_id == location);

    /// <summary>The location's duration after the decorations (the one every screen and the server use).</summary>
    public static TimeSpan GetExplorationTime(ExplorationRow row) =>
        TimeSpan.FromSeconds(ExplorationRules.DurationSeconds(DecorationEffectService.Current, row));
}
