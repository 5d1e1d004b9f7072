namespace Kestrune.StoryScene;

/// <summary>An item shown by a story, equal by value.</summary>
public sealed record StoryItemData(int ItemId, bool IsRare);
