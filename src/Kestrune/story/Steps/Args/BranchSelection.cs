namespace Kestrune.StoryScene;

/// <summary>One offered choice of a branch: its text, its number (0 first) and the story it leads to.</summary>
public readonly record struct BranchSelection(string Text, int Index, int EventId);
