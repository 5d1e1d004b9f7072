namespace Kestrune.Common.Header;

/// <summary>One header update: the values, the answer that carried an unlock block (may be none) and a callback.</summary>
public sealed record HeaderUpdateEvent(HeaderData HeaderData, object? UnlockedContent, Action? OnComplete);
