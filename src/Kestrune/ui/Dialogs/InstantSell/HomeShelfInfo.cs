namespace Kestrune;

/// <summary>One home shelf as the instant sell-out sees it.</summary>
public sealed record HomeShelfInfo(int Stock, int ItemId);
