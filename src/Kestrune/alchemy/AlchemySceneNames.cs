namespace Kestrune.Alchemy;

/// <summary>The alchemy subsystem's stacked scenes, named once (the tab itself is the shell's <see cref="SceneName.AlchemyTop"/>).</summary>
public static class AlchemySceneNames
{
    public const string AlchemyRecipeSelect = "AlchemyRecipeSelect";
    public const string AlchemyItemSelect = "AlchemyItemSelect";
    public const string AlchemyItemStorage = "AlchemyItemStorage";
    public const string AlchemyRecipeDetails = "AlchemyRecipeDetails";
    public const string CommonDialogAlchemyUseItems = "CommonDialogAlchemyUseItems";
    public const string CommonDialogAlchemyBonus = "CommonDialogAlchemyBonus";
}
