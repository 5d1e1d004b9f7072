using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>A location's cost: gold (after the decorations' gold effect) or tickets.</summary>
public readonly record struct ExplorationCost(ExplorationCostType ValueType, int Value);

/// <summary>What the before panel shows, and why the start is refused (none when it may start).</summary>
public sealed record BeforeExplorationData(string AvailableItemsText, TimeSpan CompletionTime, ExplorationCost Cost, string Description,
    IExplorationImpossibleReason? ExplorationImpossibleReason)
{
    public bool IsAvailable => ExplorationImpossibleReason is null;
}

public interface IExplorationAvailabilityProvider
{
    bool HasOpenSpaceForExploration();
}

public interface IExplorationDetailsBuilder
{
    BeforeExplorationData Build(int location);
}
