using Kestrune.Home;

namespace Kestrune.Api;

/// <summary>One item an exploration found, as the exploration screen lists it.</summary>
public readonly record struct ExplorationResultItem(AcquiredItemInfo ItemInfo, bool IsRare);
