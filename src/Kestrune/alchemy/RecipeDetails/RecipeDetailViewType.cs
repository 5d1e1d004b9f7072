namespace Kestrune.Alchemy;

/// <summary>The details overlay's two forms: beside the recipe list, and beside the cauldron.</summary>
public enum RecipeDetailViewType
{
    SelectRecipeType = 0,
    SelectItemType = 1,
}

/// <summary>The cauldron's balance against its recipe: what lies in it now and with the addition being chosen.</summary>
public sealed record AlchemyStatusData(AlchemyRequirements Requirements, AlchemyRules.Balance CurrentBalance, AlchemyRules.Balance PreviewBalance);
