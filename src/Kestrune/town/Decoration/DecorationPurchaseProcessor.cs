using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>
/// The till's server calls for decorations and shelf levels. It keeps the most severe answer of the purchase, so
/// the till's closing step can show a data-refresh or date-change dialog after the review.
/// </summary>
public sealed class DecorationPurchaseProcessor : IDecoPurchaseApi
{
    public BaseResponse? LastApiResponse { get; private set; }

    public async Task<bool> PurchaseDecorationItems(IReadOnlyList<DecoItemData>? upgrades)
    {
        if (upgrades is null) return true;
        var response = await HttpApiService.HandleHttpRequest<DecoItemPurchaseResponse>(new DecoItemPurchaseRequest([.. upgrades]));
        if (response is null) return false;
        LastApiResponse = response;
        if (response.IsFatalError)
        {
            await ApiResponseHandler.HandleApiState(response);
            return false;
        }
        UserData.UpdateUserData(response.user_data);
        return true;
    }

    /// <summary>Shelf count first; a failed one leaves the capacity alone.</summary>
    public async Task<bool> ProcessShelfUpgradePurchase(IReadOnlyList<ShelfUpgradeBaseData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (!await UpgradeLevel<ShelfLvUpgradeData>(rows, UserData.Instance?.user?.shelf_level ?? 0, n => new ShelfLevelRequest(n)))
        {
            return false;
        }
        return await UpgradeLevel<CapacityLvUpgradeData>(rows, UserData.Instance?.user?.capacity_level ?? 0, n => new CapacityLevelRequest(n));
    }

    private async Task<bool> UpgradeLevel<T>(IReadOnlyList<ShelfUpgradeBaseData> rows, int current, Func<int, CapacityLevelRequest> request)
        where T : ShelfUpgradeBaseData
    {
        var levels = PurchaseCommitRules.LevelUpNum<T>(rows, current);
        if (levels <= 0) return true;
        var response = await HttpApiService.HandleHttpRequest<ShelfLevelResponse>(request(levels));
        if (response is null) return false;
        if (response.IsMoreCriticalThan(LastApiResponse)) LastApiResponse = response;
        if (response.IsFatalError)
        {
            await ApiResponseHandler.HandleApiState(response);
            return false;
        }
        UserData.UpdateUserData(response.user_data);
        return true;
    }
}

/// <summary>Places decorations through "decoitem/place"; only a plain success is merged and runs the callback.</summary>
public sealed class DecoUpgradeApi : IDecoApplyUpgradeService
{
    public static DecoUpgradeApi Instance { get; } = new();

    public async Task ApplyUpgradesAsync(IReadOnlyList<DecoItemData> decoItemsToPlace, Action? onSuccess)
    {
        ArgumentNullException.ThrowIfNull(decoItemsToPlace);
        var response = await HttpApiService.HandleHttpRequest<DecoItemPlaceResponse>(new DecoItemPlaceRequest([.. decoItemsToPlace]));
        if (response is null) return;
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        UserData.UpdateUserData(response.user_data);
        onSuccess?.Invoke();
    }
}
