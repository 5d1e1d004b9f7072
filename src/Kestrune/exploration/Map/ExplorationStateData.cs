namespace Kestrune;

public enum ExploreLocation
{
    None = 0,
    Lake = 1,
    Forest = 2,
    Volcano = 3,
    Valley = 4,
    Cave = 5,
    Tower = 6,
    Island = 100,
}

public enum ExplorationState
{
    None = 0,
    Locked = 1,
    NotExploring = 2,
    DuringExploration = 3,
    ExplorationComplete = 4,
}

/// <summary>One badge's state. <see cref="TimeLeftPercentage"/> is the elapsed share: 0 at the start, 1 at the end.</summary>
public readonly record struct ExplorationStateData(ExplorationState ExplorationState, int LocationId, int? CharacterId = null,
    TimeSpan? TimeLeft = null, float? TimeLeftPercentage = null);

/// <summary>A badge to show and whether it shows the locked look.</summary>
public sealed record EnableLocationsArgs(ExploreLocation Id, bool IsLocked)
{
    public static readonly IReadOnlyList<EnableLocationsArgs> HideLocations = [];
}

public interface IExplorationModelArgs
{
    IReadOnlyList<EnableLocationsArgs> AvailableLocations { get; }
    int MaxNumberOfExplorers { get; }
}

/// <summary>The tab's arguments from the player state: every open location in table order, then the first locked
/// one; and the explorer maximum of the highest open level.</summary>
public sealed class DefaultExplorationModelArgs : IExplorationModelArgs
{
    private DefaultExplorationModelArgs(IReadOnlyList<EnableLocationsArgs> locations, int max)
    {
        AvailableLocations = locations;
        MaxNumberOfExplorers = max;
    }

    public IReadOnlyList<EnableLocationsArgs> AvailableLocations { get; }
    public int MaxNumberOfExplorers { get; }

    public static DefaultExplorationModelArgs CreateDefault()
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("No master data.");
        var events = ExplorationService.GetCompletedEvents();
        var list = master.explorationList.Where(e => ExplorationService.IsEventUnlocked(e, events))
            .Select(e => new EnableLocationsArgs((ExploreLocation)e.exploration_id, false)).ToList();
        var locked = master.explorationList.FirstOrDefault(e => !ExplorationService.IsEventUnlocked(e, events));
        if (locked is not null) list.Add(new EnableLocationsArgs((ExploreLocation)locked.exploration_id, true));
        return new DefaultExplorationModelArgs(list, ExplorationRules.MaxExplorers(master.explorationLevelList, events));
    }
}

/// <summary>Fixed tab arguments (the tutorial's: Lake only, one explorer).</summary>
public sealed record ExplorationModelArgs(IReadOnlyList<EnableLocationsArgs> AvailableLocations, int MaxNumberOfExplorers) : IExplorationModelArgs;
