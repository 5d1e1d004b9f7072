namespace Kestrune.StoryScene;

/// <summary>What the story keeps of a choice once it is offered.</summary>
public readonly record struct BranchData(int Index, int EventId);
