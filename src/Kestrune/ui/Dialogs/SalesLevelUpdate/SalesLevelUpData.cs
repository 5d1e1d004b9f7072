namespace Kestrune;

/// <summary>One item whose sales level rose: its old and new intervals and the new level (2 to 4).</summary>
public sealed record SalesLevelUpData(BaseItemData Item, float PreviousIntervalSeconds, float NewIntervalSeconds, int IntervalLevel);
