/*
 * Gathers what the panel shows for one location from its master row, the decoration effects and
 * the player's belongings. Build computes the cost once and uses it both for display and for the
 * gold check, so the price shown is the price tested. The first refusal found is returned and the
 * later checks are not made.
 */
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using ExplorationRow = Kestrune.Masterdata.Exploration;

namespace Kestrune;

/// <summary>
/// The before panel's values. The duration shown is the one the run takes (the location's duration after the
/// decorations' time effect, applied once), so the panel, the running display and the server agree.
/// Refusals are checked in this order: tickets, a free explorer, gold.
/// </summary>
public sealed class DefaultExplorationDetailsBuilder(IExplorationAvailabilityProvider availabilityProvider) : IExplorationDetailsBuilder
{
    public BeforeExplorationData Build(int location)
    {
        var row = ExplorationService.GetMaster(location);
        var cost = BuildCost(row);
        return new BeforeExplorationData(BuildAvailableItemsText(row), BuildCompletionTime(row), cost, BuildDescription(row),
            GetExplorationImpossibleReason(row, cost));
    }

    public static string BuildAvailableItemsText(ExplorationRow row) => Localization.Exploration.GetLocationItemList(row.exploration_id);

    public static TimeSpan BuildCompletionTime(ExplorationRow row) => ExplorationService.GetExplorationTime(row);

    /// <summary>
    /// Only gold prices pass through the decoration effect; any other cost type keeps the master
    /// row's value.
    /// </summary>
    public static ExplorationCost BuildCost(ExplorationRow row) => row.exploration_value_type == ExplorationCostType.Gold
        ? new ExplorationCost(ExplorationCostType.Gold, DecorationEffectService.ApplyExplorationPriceEffect(row.exploration_value, row.exploration_id))
        : new ExplorationCost(row.exploration_value_type, row.exploration_value);

    public static string BuildDescription(ExplorationRow row) => new ExplorationFlavorTextBuilder(row.exploration_id).BuildDescription();

    /// <summary>
    /// The cost must be built from the same row, since tickets are tested against the row and gold
    /// against the cost. Null means the start is allowed.
    /// </summary>
    public IExplorationImpossibleReason? GetExplorationImpossibleReason(ExplorationRow row, ExplorationCost cost)
    {
        if (row.exploration_value_type == ExplorationCostType.Ticket
            && !HasEnoughExplorationTickets(row.exploration_value, out string itemName, out int missing))
        {
            return new ExplorationImpossibleTicketsMissing(missing, itemName);
        }
        if (!availabilityProvider.HasOpenSpaceForExploration())
        {
            return new ExplorationImpossibleExplorerNotAvailable();
        }
        if (cost.ValueType == ExplorationCostType.Gold && !HasEnoughGold(cost))
        {
            // The shortage is always positive here, because the check above failed on the same
            // balance: a cost of 500 with 320 gold gives 180.
            return new ExplorationImpossibleGoldMissing(cost.Value - (UserData.Instance?.user?.free_gold ?? 0));
        }
        return null;
    }

    /// <summary>Tickets are the item the master data names, whatever its id.</summary>
    public static int OwnedTickets()
    {
        // Missing master data throws, whereas missing user data or an item the player does not
        // hold counts as zero tickets.
        int ticketId = (MasterData.Instance ?? throw new InvalidOperationException("No master data.")).SystemProperties.ExplorationTicketItemId;
        return UserData.Instance?.items?.Find(i => i.item_id == ticketId)?.item_num ?? 0;
    }

    /// <summary>
    /// Both out values are set whatever the result. Needing 3 with 1 owned gives 2 missing and
    /// false; with 5 owned the difference of -2 is raised to 0, which gives true.
    /// </summary>
    public static bool HasEnoughExplorationTickets(int needed, out string itemName, out int missingAmount)
    {
        int ticketId = MasterData.Instance!.SystemProperties.ExplorationTicketItemId;
        itemName = Localization.Instance?.GetItemName(ticketId) ?? "";
        missingAmount = Math.Max(0, needed - OwnedTickets());
        return missingAmount == 0;
    }

    public static bool HasEnoughGold(ExplorationCost cost) => (UserData.Instance?.user?.free_gold ?? 0) >= cost.Value;
}
