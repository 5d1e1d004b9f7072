/*
 * Describes the explorer's animations as values: a name, whether it loops, and which sound goes
 * with it after which delay. The view passes these to the character manager, and the scene maps
 * the sound members to clips.
 */
namespace Kestrune;

public enum ExplorationSoundEffects
{
    None = 0,
    Walk = 1,
    SearchGrass = 2,
    SearchGrassRare = 3,
    Mining = 4,
    MiningRare = 5,
    BattleAttack = 6,
    BattleDamage = 7,
}

/// <summary>One explorer animation with its sound: looped or once, the sound after a delay for one-shots.</summary>
public sealed record ExplorationAnimationData(string AnimationName, bool IsLoop, ExplorationSoundEffects SoundEffect, float SoundEffectDelaySecs)
{
    /// <summary>
    /// Each access makes a new record; records compare by value, so two Walk values are still
    /// equal.
    /// </summary>
    public static ExplorationAnimationData Walk => new("walk", true, ExplorationSoundEffects.Walk, 0f);
    public static ExplorationAnimationData Idle => new("idle", true, ExplorationSoundEffects.None, 0f);
    public static ExplorationAnimationData SearchGrass => new("search_grass", false, ExplorationSoundEffects.SearchGrass, 0f);
    /// <summary>
    /// The only preset with a delay: its sound comes 0.8 s after the start.
    /// </summary>
    public static ExplorationAnimationData SearchRock => new("search_rock", false, ExplorationSoundEffects.Mining, 0.8f);
    public static ExplorationAnimationData BattleAttack => new("battle_attack", false, ExplorationSoundEffects.BattleAttack, 0f);
    public static ExplorationAnimationData BattleDamage => new("battle_damage", false, ExplorationSoundEffects.BattleDamage, 0f);
    public static ExplorationAnimationData Get => new("get", true, ExplorationSoundEffects.None, 0f);
}
