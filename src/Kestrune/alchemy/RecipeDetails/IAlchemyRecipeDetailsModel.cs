namespace Kestrune.Alchemy;

/// <summary>What the recipe list and the cauldron ask of the details overlay.</summary>
public interface IAlchemyRecipeDetailsModel
{
    AlchemyRecipeData? RecipeData { set; }
    void SetViewType(RecipeDetailViewType type);
    void SetRecipeData(AlchemyRecipeData recipeData);
    void UpdateAlchemyStatus(AlchemyStatusData status);
    void Unload();
}

/// <summary>The highlights and arrows the recipe tutorial switches on the overlay.</summary>
public interface IAlchemyRecipeDetailsTutorial
{
    void EnableIsolator(bool on);
    void EnableSecondIsolator(bool on);
    void EnablePriceArrow(bool on);
    void EnablePriceUnmask(bool on);
    void EnableItemsUnmask(bool on);
    void EnableElementUnmask(bool on);
    void EnableAdditionalConditionsUnmask(bool on);
    void EnableArrowAtEndOfWaterGauge(bool on);
}
