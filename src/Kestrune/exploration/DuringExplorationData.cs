using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>What the running display shows for the current act.</summary>
public readonly record struct DuringExplorationData(int Location, IReadOnlyList<int> FoundItemsIds, ExplorationActionType ActionType, string FlavourText);
