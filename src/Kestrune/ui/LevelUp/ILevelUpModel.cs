namespace Kestrune;

/// <summary>The level-up popup's model as its opener fills it.</summary>
public interface ILevelUpModel
{
    LevelUpType LevelUpType { set; }
    int LevelBefore { set; }
    int LevelAfter { set; }
    Action<bool>? OnClose { set; }
}
