using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>Which ticket kind pays for a decoration category.</summary>
public static class DecorationTicketHelper
{
    public static DecorationTicketType GetTicketType(DecorationItemCategory category) => category switch
    {
        DecorationItemCategory.SmallDecoItem or DecorationItemCategory.Entrance or DecorationItemCategory.Window
            or DecorationItemCategory.Counter or DecorationItemCategory.Shelf => DecorationTicketType.ExceptWallsAndFloor,
        DecorationItemCategory.Wallpaper or DecorationItemCategory.WallDeco => DecorationTicketType.Walls,
        DecorationItemCategory.Floor or DecorationItemCategory.Carpet => DecorationTicketType.Floor,
        _ => throw new ArgumentException($"Decoration type {category} doesn't have any ticket type assigned to it.", nameof(category)),
    };
}

/// <summary>A price: the currency and the amount in it (0 is free).</summary>
public readonly record struct PriceData(Currency Currency, long Value);

/// <summary>What one purchase takes from one currency or ticket kind.</summary>
public readonly record struct UseAmountData(long CurrentOwnedAmount, long UseAmount)
{
    public long AfterUseAmount => CurrentOwnedAmount - UseAmount;

    public bool IsMissing => AfterUseAmount < 0;

    public long MissingAmount => AfterUseAmount < 0 ? -AfterUseAmount : 0;
}

/// <summary>Owned (or left-over, then possibly negative) amounts of gold, gems and each ticket kind.</summary>
public sealed record CurrencyAmount(long GoldAmount, int GemAmount, IReadOnlyDictionary<DecorationTicketType, int> TicketAmount)
{
    /// <summary>What the player owns: gold, free plus paid gems, and per ticket row of the table its item count.</summary>
    public static CurrencyAmount OwnedBy(UserData? userData, MasterDataTables master)
    {
        ArgumentNullException.ThrowIfNull(master);
        var tickets = new Dictionary<DecorationTicketType, int>();
        foreach (var row in master.decoTicketList)
        {
            tickets[row.deco_category_id] = userData?.items?.FirstOrDefault(i => i.item_id == row.ticket_item_id)?.item_num ?? 0;
        }
        var user = userData?.user;
        return new CurrencyAmount(user?.free_gold ?? 0, (user?.free_gem ?? 0) + (user?.paid_gem ?? 0), tickets);
    }
}

/// <summary>The kind of everything that can be shown or received; subclasses add the id and the details.</summary>
public class BaseItemData
{
    public BaseItemData(BaseItemType type) => Type = type;

    public BaseItemType Type { get; }
}

/// <summary>The base of every row the decoration shop sells: decorations and shelf upgrades.</summary>
public abstract class DecorationAndShelfUpgradeBaseData : BaseItemData
{
    protected DecorationAndShelfUpgradeBaseData() : base(BaseItemType.DecorationItem) { }

    public abstract int Id { get; }
    public virtual PriceData PriceData { get; init; }
    public virtual bool IsOwnedByUser { get; init; }
    public virtual long Priority { get; init; }
    public virtual bool DefaultFlag { get; init; }
    public virtual bool IsLocked { get; init; }
    public virtual bool IsNew { get; init; }
    public virtual int UnlockShopLevel { get; init; }
    public virtual bool IsCurrencyToPurchaseAvailable { get; init; }

    /// <summary>The category whose ticket kind pays for the row (shelf upgrades pay as shelves).</summary>
    public abstract DecorationItemCategory TicketCategory { get; }
}

/// <summary>The choice of emptying a category in the decoration selection; it costs nothing.</summary>
public interface IDecorationUnselectCommand
{
}

/// <summary>
/// How much of each currency is still free after the choices made in other categories, from the owned amounts
/// captured when the calculator is made (a later change of the player's state is not followed).
/// </summary>
public sealed class DecorationPriceCalculator
{
    private readonly CurrencyAmount _userOwnedCurrencyAmount;

    public DecorationPriceCalculator(CurrencyAmount owned) =>
        _userOwnedCurrencyAmount = owned ?? throw new ArgumentNullException(nameof(owned));

    public DecorationPriceCalculator(UserData? userData, MasterDataTables master) : this(CurrencyAmount.OwnedBy(userData, master)) { }

    public CurrencyAmount OwnedAmount => _userOwnedCurrencyAmount;

    public CurrencyAmount CalculateAvailableCurrencyAmount(IEnumerable<DecorationAndShelfUpgradeBaseData> selectedUnownedDecorationsInOtherCategories)
    {
        ArgumentNullException.ThrowIfNull(selectedUnownedDecorationsInOtherCategories);
        var ticketUse = new Dictionary<DecorationTicketType, int>
        {
            [DecorationTicketType.ExceptWallsAndFloor] = 0,
            [DecorationTicketType.Walls] = 0,
            [DecorationTicketType.Floor] = 0,
        };
        long goldUse = 0;
        var gemUse = 0;
        foreach (var row in selectedUnownedDecorationsInOtherCategories)
        {
            if (row is IDecorationUnselectCommand)
            {
                continue;
            }
            switch (row.PriceData.Currency)
            {
                case Currency.DecoTickets:
                    ticketUse[DecorationTicketHelper.GetTicketType(row.TicketCategory)] += (int)row.PriceData.Value;
                    break;
                case Currency.Gold:
                    goldUse += row.PriceData.Value;
                    break;
                case Currency.Gems:
                    gemUse += (int)row.PriceData.Value;
                    break;
                default:
                    throw new ArgumentException($"Currency type {row.PriceData.Currency} not supported");
            }
        }
        var owned = _userOwnedCurrencyAmount;
        var tickets = owned.TicketAmount.ToDictionary(t => t.Key, t => t.Value - ticketUse.GetValueOrDefault(t.Key));
        return new CurrencyAmount(owned.GoldAmount - goldUse, owned.GemAmount - gemUse, tickets);
    }
}
