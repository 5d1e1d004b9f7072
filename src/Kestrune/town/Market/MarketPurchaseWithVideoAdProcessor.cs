using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>A video offer of the market: its own dialog asks first, and the video always counts as available
/// (the offer's stock and the server's daily count limit it).</summary>
public sealed class MarketPurchaseWithVideoAdProcessor(BaseItemData item, long stock, long unitsPerWatch) : VideoAdProcessor
{
    public override MovieRewardCategory VideoCategory => MovieRewardCategory.MarketBonusItems;
    public override string PlacementName => "MARKET_LIMITED";

    public Action<ItemCountChangeWithAdArgs>? OnDisplayPurchaseWithAdDialog { get; set; }

    public override bool IsVideoAdAvailable() => true;

    public override void DisplayOfferDialog(Action onConfirm, Action onDecline)
    {
        long owned = item switch
        {
            AlchemyItemData alchemy => alchemy.OwnedItemCount,
            { Type: BaseItemType.Gold } => UserData.Instance?.user?.free_gold ?? 0,
            _ => throw new ArgumentException($"Base Item Type {item.Type} not supported."),
        };
        OnDisplayPurchaseWithAdDialog?.Invoke(new ItemCountChangeWithAdArgs(item, stock, owned, unitsPerWatch, onConfirm));
    }
}
