using Kestrune.Api.ResponseSchema;

namespace Kestrune;

/// <summary>The crafting flow's seam to the server; the tutorial answers offline through its own.</summary>
public interface IAlchemyApiProcessor
{
    /// <summary>The result, none when the server answered with a fatal state.</summary>
    Task<AlchemyResultData?> CraftRecipe(AlchemyRecipeData recipe, IReadOnlyList<KeyValuePair<AlchemyItemData, int>> ingredientCountDictionary);

    Task<AlchemyResultData?> GetRecipeBonus(AlchemyRecipeData recipe, AlchemyResultData data);

    Task<AlchemyResultData?> RetryRecipe(AlchemyRecipeData recipe, int retryNum);

    /// <summary>The one response kept for the deferred state handling.</summary>
    BaseResponse? MostSevereApiResponse { get; }

    void OnAnimationFinishedUpdateUserData();
}
