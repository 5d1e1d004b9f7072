/*
 * Extends the item detail body for products with price, demand, category and sales level.
 * InitAlchemized writes the info line, adds the two widgets under it and then has the base Init
 * fill in the rest. The labels must already exist, which StorageBaseItemDetailView.Build takes
 * care of.
 */
using System.Globalization;
using Kestrune.Engine;
using System.Numerics;
using Kestrune.Alchemy;
using Kestrune.Masterdata;

namespace Kestrune;

public sealed class StorageAlchemizedItemDetailView : StorageBaseItemDetailView
{
    public string? PriceText { get; private set; }
    public string? DemandText { get; private set; }
    public int? SalesUntilNextLevel { get; private set; }

    /// <summary>
    /// Call it once per built view: each call moves the labels again and adds new widgets.
    /// </summary>
    public StorageAlchemizedItemDetailView InitAlchemized(AlchemizedItemData item, int count)
    {
        PriceText = Texts.Grouped(item.SellPrice);
        DemandText = Localization.Instance is null ? "" : ItemsHelper.BuildPopularityString(item.SellIntervalSecs);
        SalesUntilNextLevel = ItemsHelper.CalculateItemsSalesUntilNextSellIntervalLevel(item.SalesExp, item.SalesLevel, item.Category);
        if (InfoText is not null)
        {
            InfoText.Value = $"<sprite name=\"currency_1\">{PriceText} · {DemandText}";
            // Under the price line: the category and the sales level as their widgets; the description moves down.
            var info = InfoText.RectTransform.Parent!;
            var body = info.Parent!.GameObject;
            // Must come before the widgets, which are placed 60 below the moved line. From y 300
            // the line goes to 275 and the widgets to 335.
            info.AnchoredPosition -= new Vector2(0f, WidgetRowHeight / 2f);
            CategoryView = AlchemizedItemDetailCategoryView.Build(body, "Category", new Vector2(220f, info.AnchoredPosition.Y + 60f), new Vector2(300f, 44f), 30f);
            CategoryView.DisplayCategory(item.Category);
            SalesLevelView = AlchemizedItemSalesLevelView.Build(body, "SalesLevel", new Vector2(570f, info.AnchoredPosition.Y + 60f), new Vector2(440f, 36f),
                AlchemizedItemSalesLevelView.IconCount(item.Category), 26f);
            SalesLevelView.DisplayLevel(item.SalesLevel, SalesUntilNextLevel);
            if (DescriptionText?.RectTransform.Parent is { } description) description.AnchoredPosition += new Vector2(0f, WidgetRowHeight);
        }
        // Outside the check, so the item and its description are shown even without an info label.
        base.Init(item, count);
        return this;
    }

    /// <summary>
    /// Room made for the widgets: the info line gives way by half of it, the description by all of
    /// it.
    /// </summary>
    private const float WidgetRowHeight = 50f;

    public AlchemizedItemDetailCategoryView? CategoryView { get; private set; }
    public AlchemizedItemSalesLevelView? SalesLevelView { get; private set; }
}
