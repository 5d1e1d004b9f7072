/*
 * Turns a package reward into the strings shown for it. NameOf picks the name by item type and
 * hands both gem kinds to GetGemCurrencyName, while CountText formats the amount;
 * PackageRewardsDialog joins the two into one line per reward.
 */
using Kestrune.Masterdata;

namespace Kestrune.PackageSaleWindow;

/// <summary>The name of a package reward as its row and the rewards dialog write it.</summary>
public static class PackageSaleItemNames
{
    /// <exception cref="ArgumentOutOfRangeException">A kind a package never holds (experience).</exception>
    public static string NameOf(AcquiredItemInfo item)
    {
        // May be null; gold, items and decorations then get a fixed string instead, such as
        // "item_name_12" for item 12.
        var texts = Localization.Instance;
        return item.ItemType switch
        {
            BaseItemType.Gold => texts?.GetCurrencyName(Currency.Gold) ?? "currency_1",
            BaseItemType.GemsFree or BaseItemType.GemsPaid => GetGemCurrencyName(item.ItemType, item.DistinguishGemType ?? false),
            BaseItemType.Item => texts?.GetItemName(item.Id) ?? "item_name_" + item.Id,
            BaseItemType.DecorationItem => texts is null ? "decoitem_" + item.Id : Localization.Deco.GetItemName(item.Id),
            _ => throw new ArgumentOutOfRangeException(nameof(item), item.ItemType, "a package holds no such reward"),
        };
    }

    public static string GetGemCurrencyName(BaseItemType itemType, bool distinguish)
    {
        // Without distinguish both gem kinds share one name and itemType goes unchecked.
        // PackageSaleItemService sets the flag, so its gems take the switch below.
        if (!distinguish) return Localization.Instance?.GetCurrencyName(Currency.Gems) ?? "currency_2";
        return itemType switch
        {
            BaseItemType.GemsPaid => Texts.Get("package_sale_details_paid_gem"),
            BaseItemType.GemsFree => Texts.Get("package_sale_details_free_gem"),
            _ => throw new ArgumentOutOfRangeException(nameof(itemType), itemType, "not a gem kind"),
        };
    }

    /// <summary>"x 3", the count as a row shows it.</summary>
    public static string CountText(AcquiredItemInfo item) => "x " + item.NumberOfItems.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
