using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The acquired-items dialog's body: the entries merged by kind and id, and an optional title.</summary>
public readonly record struct CommonDialogAchievedItemsArgs
{
    public CommonDialogAchievedItemsArgs(IEnumerable<AcquiredItemInfo> achievedItems, string? title)
    {
        AchievedItems = Aggregate(achievedItems);
        Title = title;
    }

    public IReadOnlyList<AcquiredItemInfo> AchievedItems { get; }
    public string? Title { get; }

    /// <summary>Entries of one kind and id become one, counts added, new when either was; first-seen order.</summary>
    public static IReadOnlyList<AcquiredItemInfo> Aggregate(IEnumerable<AcquiredItemInfo> infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        var merged = new List<AcquiredItemInfo>();
        foreach (var info in infos)
        {
            var index = merged.FindIndex(m => m.ItemType == info.ItemType && m.Id == info.Id);
            if (index < 0)
            {
                merged.Add(info);
                continue;
            }
            var found = merged[index];
            merged[index] = new AcquiredItemInfo(found.ItemType, found.Id, found.NumberOfItems + info.NumberOfItems, found.IsNew || info.IsNew);
        }
        return merged;
    }

    /// <summary>The entries of a server reward given the player's items before it: gold, gems, experience, items, decorations.</summary>
    public static List<AcquiredItemInfo> FromReward(Api.ResponseSchema.Reward reward, IEnumerable<UserDatas.Item>? oldItems)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var owned = (oldItems ?? []).Select(i => i.item_id).ToHashSet();
        var infos = new List<AcquiredItemInfo>();
        if (reward.free_gold != 0) infos.Add(AcquiredItemInfo.Gold(reward.free_gold));
        if (reward.free_gem != 0) infos.Add(AcquiredItemInfo.Gem(reward.free_gem));
        if (reward.shop_exp != 0) infos.Add(AcquiredItemInfo.ShopExp(reward.shop_exp));
        foreach (var item in reward.items ?? [])
        {
            infos.Add(AcquiredItemInfo.Item(item.item_id, item.item_num, !owned.Contains(item.item_id)));
        }
        foreach (var deco in reward.decoitems ?? [])
        {
            infos.Add(AcquiredItemInfo.Deco(deco.decoitem_id, false));
        }
        return infos;
    }
}

/// <summary>One item whose sales level rose: its old and new intervals and the new level (2 to 4).</summary>
public sealed record SalesLevelUpData(BaseItemData Item, float PreviousIntervalSeconds, float NewIntervalSeconds, int IntervalLevel);

/// <summary>
/// The currency-missing dialog's body: the purchase as planned and the same purchase with every shortfall paid in
/// gems. The rates are those of the master data now, so a data refresh takes effect at the next purchase.
/// </summary>
public sealed class CommonDialogCurrencyMissingData
{
    public CommonDialogCurrencyMissingData(IReadOnlyDictionary<Currency, UseAmountData> currencyUseDictionary,
        IReadOnlyDictionary<DecorationTicketType, UseAmountData> ticketUseDictionary)
    {
        CurrencyUseDictionary = currencyUseDictionary ?? throw new ArgumentNullException(nameof(currencyUseDictionary));
        TicketUseDictionary = ticketUseDictionary ?? throw new ArgumentNullException(nameof(ticketUseDictionary));
        var user = UserDatas.UserData.Instance?.user;
        CurrencyUseWithGems = GemConversion.CalculateCurrencyUseWithGems(currencyUseDictionary, ticketUseDictionary,
            user?.free_gold ?? 0, user?.TotalGems ?? 0, CrownToOrbRate, TicketToOrbRate);
        AmountOfGemsNeededToConvert = GemConversion.AmountOfGemsNeeded(currencyUseDictionary, CurrencyUseWithGems);
    }

    public IReadOnlyDictionary<Currency, UseAmountData> CurrencyUseDictionary { get; }
    public IReadOnlyDictionary<DecorationTicketType, UseAmountData> TicketUseDictionary { get; }
    public CurrencyUseData CurrencyUseWithGems { get; }
    public int AmountOfGemsNeededToConvert { get; }

    /// <summary>Gold per gem, from the current master data.</summary>
    public static double CrownToOrbRate => GemConversion.Rates(Master).CrownToOrb;

    /// <summary>Gems per missing ticket, from the current master data.</summary>
    public static int TicketToOrbRate => GemConversion.Rates(Master).TicketToOrb;

    private static MasterDataTables Master => MasterData.Instance ?? throw new InvalidOperationException("Exchange rates need the master data.");
}

/// <summary>The currency-use dialog's body: a text and the uses per currency and ticket kind (either may be absent).</summary>
public sealed record CommonDialogCurrencyUseArgs(
    string DialogText,
    IReadOnlyDictionary<Currency, UseAmountData>? CurrencyUseDictionary,
    IReadOnlyDictionary<DecorationTicketType, UseAmountData>? TicketUseDictionary);

/// <summary>The five rows every currency dialog shows, in order.</summary>
public static class CurrencyRows
{
    public static IReadOnlyList<(Currency? Currency, DecorationTicketType? Ticket)> All { get; } =
    [
        (Currency.Gold, null), (Currency.Gems, null),
        (null, DecorationTicketType.ExceptWallsAndFloor), (null, DecorationTicketType.Walls), (null, DecorationTicketType.Floor),
    ];

    public static UseAmountData Find(this (Currency? Currency, DecorationTicketType? Ticket) row,
        IReadOnlyDictionary<Currency, UseAmountData>? currencies, IReadOnlyDictionary<DecorationTicketType, UseAmountData>? tickets) =>
        row.Currency is { } c ? currencies?.GetValueOrDefault(c) ?? default : tickets?.GetValueOrDefault(row.Ticket!.Value) ?? default;

    public static string Amount(long value) => value.ToString("#,##0.", System.Globalization.CultureInfo.InvariantCulture);
}
