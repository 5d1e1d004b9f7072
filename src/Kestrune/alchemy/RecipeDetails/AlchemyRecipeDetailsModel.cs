using Kestrune.Engine;

namespace Kestrune.Alchemy;

/// <summary>
/// The additive overlay "AlchemyRecipeDetails": one recipe beside the recipe list (product, owned count, difficulty,
/// category, price, popularity, the element ranges and the extra conditions) or beside the cauldron (the element
/// gauges with the cauldron's value and the addition being chosen, and the conditions with their checks). The list
/// opens it and hands it to the cauldron; it closes with the list.
/// </summary>
public sealed class AlchemyRecipeDetailsModel : Model, IAlchemyRecipeDetailsModel, IAlchemyRecipeDetailsTutorial
{
    private RecipeDetailViewType _viewType = RecipeDetailViewType.SelectRecipeType;

    public AlchemyRecipeData? RecipeData { get; set; }
    public RecipeDetailViewType ViewType => _viewType;

    public Action<AlchemyRecipeData>? OnUpdateAlchemyRecipeData { get; set; }
    public Action<AlchemyStatusData>? OnUpdateAlchemyStatusData { get; set; }
    public Action? OnTransitionToSelectItemScene { get; set; }
    public Action? OnTransitionToSelectRecipeScene { get; set; }
    public Action<Action>? OnUnloadRecipeDetails { get; set; }
    public Action<bool>? OnEnableIsolator { get; set; }
    public Action<bool>? OnEnableSecondIsolator { get; set; }
    public Action<bool>? OnEnableProbabilityArrow { get; set; }
    public Action<bool>? OnEnablePriceUnmask { get; set; }
    public Action<bool>? OnEnableItemsUnmask { get; set; }
    public Action<bool>? OnEnableElementUnmask { get; set; }
    public Action<bool>? OnEnableAdditionalConditionsUnmask { get; set; }
    public Action<bool>? OnEnableArrowAtEndOfWaterGauge { get; set; }

    protected override void Init()
    {
    }

    public void AfterSubscription()
    {
        if (RecipeData is { } recipe) OnUpdateAlchemyRecipeData?.Invoke(recipe);
        SetViewType(_viewType);
    }

    public void SetViewType(RecipeDetailViewType type)
    {
        _viewType = type;
        if (type == RecipeDetailViewType.SelectItemType) OnTransitionToSelectItemScene?.Invoke();
        else OnTransitionToSelectRecipeScene?.Invoke();
    }

    public void SetRecipeData(AlchemyRecipeData recipeData)
    {
        RecipeData = recipeData ?? throw new ArgumentNullException(nameof(recipeData));
        OnUpdateAlchemyRecipeData?.Invoke(recipeData);
    }

    public void UpdateAlchemyStatus(AlchemyStatusData status) => OnUpdateAlchemyStatusData?.Invoke(status);

    /// <summary>Fades the overlay out, then unloads its scene.</summary>
    public void Unload()
    {
        void UnloadScene() => SceneLoader.UnloadScene(AlchemySceneNames.AlchemyRecipeDetails);
        if (OnUnloadRecipeDetails is { } fade) fade(UnloadScene);
        else UnloadScene();
    }

    public void EnableIsolator(bool on) => OnEnableIsolator?.Invoke(on);
    public void EnableSecondIsolator(bool on) => OnEnableSecondIsolator?.Invoke(on);
    public void EnablePriceArrow(bool on) => OnEnableProbabilityArrow?.Invoke(on);
    public void EnablePriceUnmask(bool on) => OnEnablePriceUnmask?.Invoke(on);
    public void EnableItemsUnmask(bool on) => OnEnableItemsUnmask?.Invoke(on);
    public void EnableElementUnmask(bool on) => OnEnableElementUnmask?.Invoke(on);
    public void EnableAdditionalConditionsUnmask(bool on) => OnEnableAdditionalConditionsUnmask?.Invoke(on);
    public void EnableArrowAtEndOfWaterGauge(bool on) => OnEnableArrowAtEndOfWaterGauge?.Invoke(on);
}
