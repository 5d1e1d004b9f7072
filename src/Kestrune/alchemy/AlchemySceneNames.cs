namespace Kestrune.Alchemy;

/// <summary>The alchemy subsystem's scenes, named once.</summary>
public static class AlchemySceneNames
{
    public const string AlchemyTop = SceneName.AlchemyTop;
    public const string AlchemyRecipeSelect = "AlchemyRecipeSelect";
    public const string AlchemyItemSelect = "AlchemyItemSelect";
    public const string AlchemyItemStorage = "AlchemyItemStorage";
}
