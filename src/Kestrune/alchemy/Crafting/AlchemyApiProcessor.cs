using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Home;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// Talks to the three alchemy endpoints. Fatal answers get the standard handling at once and give no result.
/// Other answers are kept (the most severe, or the newest of equal severity) and their player state is merged
/// only after the animation, and only when it is StateOk; data-update and date-change states wait until the
/// player leaves the result.
/// </summary>
public sealed class AlchemyApiProcessor : IAlchemyApiProcessor
{
    public BaseResponse? MostSevereApiResponse { get; private set; }

    /// <summary>How the processor sends; the wrappers' transport by default.</summary>
    public IApiTransport Transport { get; init; } = ApiCallWrapper.Transport;

    /// <summary>The current stock of a shelf (by the server clock).</summary>
    public Func<Shelf, int> CurrentStock { get; init; } = s => s.CalculateCurrentStock();

    public async Task<AlchemyResultData?> CraftRecipe(AlchemyRecipeData recipe, IReadOnlyList<KeyValuePair<AlchemyItemData, int>> ingredientCountDictionary)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(ingredientCountDictionary);
        var items = ingredientCountDictionary.Select(p => new UsedAlchemyItem(p.Key.Id, p.Value)).ToArray();
        var response = await Transport.SendAsync<AlchemizeResponse>(new AlchemizeRequest(recipe.Id, items) { session_id = GameSetting.SessionId });
        if (response is null || await HandledAsFatal(response)) return null;
        AfterAnswer(response);
        var (before, after) = Count(response.user_data, recipe);
        RecipeHistoryService.AddRecipeToHistory(recipe.Id, new RecipeHistoryData(items));
        if (response.common_param?.status == ApiStatusCode.Api17AlchemizeFail) return AlchemyResultData.GetFailedResult(recipe.ResultItem.Id);
        var rate = response.item_rate;
        return new AlchemyResultData(rate < 2 ? AlchemyResultType.Success : AlchemyResultType.SuperSuccess, recipe.ResultItem.Id, recipe.ResultItemCount,
            before, after, Math.Max(1, rate), false, response.user_data?.shelves);
    }

    public async Task<AlchemyResultData?> GetRecipeBonus(AlchemyRecipeData recipe, AlchemyResultData data)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(data);
        var response = await Transport.SendAsync<AlchemizeAddResponse>(
            new AlchemizeAddRequest(recipe.Id, data.ResultItemCountWithMultiplierApplied) { session_id = GameSetting.SessionId });
        if (response is null || await HandledAsFatal(response)) return null;
        // Counted before the answer is merged, against the craft's own answer (merged after its animation): the
        // result then reads the craft's before, and after it the craft's gain and the bonus's.
        var added = AlchemyCounting.CalculateBonusUnits(UserData.Instance, response.user_data, recipe.ResultItem.Id, CurrentStock);
        AfterAnswer(response);
        return data.UpdateAlchemyResultDataAfterVideoAdOnSuccess(data.OwnedItemCountAfter + added);
    }

    public async Task<AlchemyResultData?> RetryRecipe(AlchemyRecipeData recipe, int retryNum)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var response = await Transport.SendAsync<AlchemizeRetryResponse>(new AlchemizeRetryRequest(recipe.Id, retryNum) { session_id = GameSetting.SessionId });
        if (response is null || await HandledAsFatal(response)) return null;
        AfterAnswer(response);
        var (before, after) = Count(response.user_data, recipe);
        if (response.common_param?.status == ApiStatusCode.Api39AlchemizeRetryFail) return AlchemyResultData.GetFailedResult(recipe.ResultItem.Id);
        return new AlchemyResultData(AlchemyResultType.Success, recipe.ResultItem.Id, recipe.ResultItemCount, before, after, 1, false, response.user_data?.shelves);
    }

    public void OnAnimationFinishedUpdateUserData()
    {
        if (MostSevereApiResponse is { ResponseState: ApiResponseState.StateOk } and IUserDataContainer container)
        {
            UserData.UpdateUserData(container.user_data);
        }
    }

    private static async Task<bool> HandledAsFatal(BaseResponse response)
    {
        if (!response.IsFatalError) return false;
        await ApiResponseHandler.HandleApiState(response);
        return true;
    }

    private void AfterAnswer<T>(T response) where T : BaseResponse, IUserDataContainer
    {
        if (response.user_data?.shelves is not null) HomeFooterAndLocalNotification.SetSoldOutNotifications(response);
        TryUpdateMostSevereResponse(response);
    }

    private (int Before, int After) Count(UserData? answer, AlchemyRecipeData recipe) =>
        AlchemyCounting.CalculateOwnedItemCountChange(UserData.Instance, answer, recipe.ResultItem.Id, CurrentStock);

    /// <summary>Keeps the answer when none is kept or it is as severe or more (a lower state is more severe).</summary>
    private void TryUpdateMostSevereResponse(BaseResponse response)
    {
        if (MostSevereApiResponse is null || response.ResponseState <= MostSevereApiResponse.ResponseState) MostSevereApiResponse = response;
    }
}
