using Kestrune.Alchemy;
using Kestrune.Engine;

namespace Kestrune.Benchmarks;

/// <summary>The cauldron screen of the sample player's first recipe beside the recipe details overlay, with the count
/// dialog open and the count changing every frame, so the overlay's gauges, the unit count and the ingredient list are
/// redrawn as the player sees them. Target: under 6 ms at 540 x 960.</summary>
public static class CauldronFrame
{
    [Bench("cauldron", "the alchemy cauldron screen beside the recipe details, its count changing every frame")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.SampleData(options);
        var host = bench.Host;
        var recipe = AlchemyRecipeDataConverter.GetUserRecipes().First(r => r.Id == 1);
        AlchemyRecipeDetailsModel? details = null;
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyRecipeDetails, LoadSceneMode.Additive, model =>
        {
            details = (AlchemyRecipeDetailsModel)model;
            details.RecipeData = recipe;
        });
        host.StepUntil(() => details is not null, 600);
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyItemSelect, LoadSceneMode.Additive, model =>
        {
            var cauldron = (AlchemyItemSelectModel)model;
            cauldron.CurrentRecipeData = recipe;
            cauldron.RecipeDetailsModel = details;
            details!.SetViewType(RecipeDetailViewType.SelectItemType);
        });
        host.StepUntil(() => EngineObject.FindObjectOfType<AlchemyItemSelectView>()?.ShownIngredients.Count > 0, 600);
        host.Step(1f);
        var view = EngineObject.FindObjectOfType<AlchemyItemSelectView>()!;
        var model = EngineObject.FindObjectOfType<AlchemyItemSelectModel>()!;
        host.Invoke(() => model.SelectItemToAddToCauldron(view.ShownIngredients[0]));
        bench.Report("cauldron", _ =>
        {
            if (model.Selection is { } s)
                model.ChangeCount(s.Count >= s.Max ? -s.Count : 1);
        });
    }
}
