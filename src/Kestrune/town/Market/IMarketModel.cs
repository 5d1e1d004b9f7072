using Kestrune.Masterdata;
namespace Kestrune;

/// <summary>What the opener of the market sets before the scene initialises.</summary>
public interface IMarketModel
{
    ShopType ShopType { get; set; }
    IReadOnlyList<MarketItemApiData>? ApiMarketItems { get; set; }
    Action? OnUnload { get; set; }
    IMarketItemPurchaser? MarketItemPurchaser { get; set; }
}
