namespace Kestrune;

/// <summary>A monster figure of the running display ("idle", "battle_attack", "battle_damage").</summary>
public sealed class SkeletonMonster : SkeletonBase
{
}
