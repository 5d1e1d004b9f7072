using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

public sealed class StorageAlchemizedItemDetailView : StorageBaseItemDetailView
{
    public string? PriceText { get; private set; }
    public string? DemandText { get; private set; }
    public int? SalesUntilNextLevel { get; private set; }

    public StorageAlchemizedItemDetailView InitAlchemized(AlchemizedItemData item, int count)
    {
        PriceText = Texts.Grouped(item.SellPrice);
        DemandText = Localization.Instance is null ? "" : ItemsHelper.BuildPopularityString(item.SellIntervalSecs);
        SalesUntilNextLevel = ItemsHelper.CalculateItemsSalesUntilNextSellIntervalLevel(item.SalesExp, item.SalesLevel, item.Category);
        var category = Localization.Instance?.GetAlchemizedItemCategoryName(item.Category) ?? item.Category.ToString();
        var next = SalesUntilNextLevel is { } n ? $"  ▲{n}" : "";
        if (InfoText is not null)
        {
            InfoText.Value = $"<sprite name=\"currency_1\">{PriceText} · {DemandText} · {category} · Lv.{item.SalesLevel}{next}";
        }
        base.Init(item, count);
        return this;
    }
}
