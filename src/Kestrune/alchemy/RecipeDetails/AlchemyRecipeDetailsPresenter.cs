/*
 * Routes what the recipe overlay's model reports to its view, including the tutorial's highlights
 * and arrows. The traffic is one way, so BindView has nothing to connect.
 */
namespace Kestrune.Alchemy;

public sealed class AlchemyRecipeDetailsPresenter : Presenter<AlchemyRecipeDetailsModel, AlchemyRecipeDetailsView>
{
    protected override void BindModel()
    {
        Model.OnUpdateAlchemyRecipeData = View.DisplayRecipeData;
        Model.OnUpdateAlchemyStatusData = View.UpdateAlchemyStatusDisplay;
        Model.OnTransitionToSelectItemScene = View.OnTransitionToItemSelect;
        Model.OnTransitionToSelectRecipeScene = View.OnTransitionToRecipeSelect;
        Model.OnUnloadRecipeDetails = View.OnUnload;
        Model.OnEnableIsolator = View.EnableIsolator;
        Model.OnEnableSecondIsolator = View.EnableSecondIsolator;
        Model.OnEnableProbabilityArrow = View.EnableProbabilityArrow;
        Model.OnEnablePriceUnmask = View.EnablePriceUnmask;
        Model.OnEnableItemsUnmask = View.EnableItemUnmask;
        Model.OnEnableElementUnmask = View.EnableElementUnmask;
        Model.OnEnableAdditionalConditionsUnmask = View.EnableAdditionalConditionsUnmask;
        Model.OnEnableArrowAtEndOfWaterGauge = View.EnableArrowAtEndOfWaterGauge;
    }

    protected override void BindView()
    {
    }

    /// <summary>
    /// The model may have been given its recipe and view type before the delegates existed, when
    /// its reports reached nobody. AfterSubscription repeats both, so it must come after BindModel.
    /// </summary>
    protected override Task PostBindAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
