namespace Kestrune;

/// <summary>One reward of a quest, copied from its master reward row.</summary>
public readonly record struct QuestRewardData(BaseItemType Type, int TargetId, int Count);
