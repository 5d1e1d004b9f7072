using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// How the crafting flow counts a product: inventory plus the stock the server last recorded on its shelf, less
/// the units that shelf has sold since (so a sale during the call does not look like a loss); and whether the
/// server put the product on a shelf.
/// </summary>
public static class AlchemyCounting
{
    public static int GetTotalOwnedItemCount(UserData? data, int itemId) => AlchemyRules.TotalOwnedCount(data?.items, data?.shelves, itemId);

    /// <summary>Units sold from the first shelf holding the item since the server last counted it.</summary>
    public static int GetCurrentlySoldItemStock(UserData? data, int itemId, Func<Shelf, int> currentStock)
    {
        ArgumentNullException.ThrowIfNull(currentStock);
        var shelf = data?.shelves?.FirstOrDefault(s => s.item_id == itemId);
        return shelf is null ? 0 : shelf.stock - currentStock(shelf);
    }

    /// <summary>Before and after of a call, computed before the answer is merged.</summary>
    public static (int Before, int After) CalculateOwnedItemCountChange(UserData? current, UserData? response, int itemId, Func<Shelf, int> currentStock)
    {
        var sold = GetCurrentlySoldItemStock(current, itemId, currentStock);
        var before = GetTotalOwnedItemCount(current, itemId) - sold;
        // A section the answer leaves out stays as it is when merged: count it from the current state.
        var after = AlchemyRules.TotalOwnedCount(response?.items ?? current?.items, response?.shelves ?? current?.shelves, itemId) - sold;
        return (before, after);
    }

    /// <summary>
    /// The units a bonus answer added. The current state is the craft's answer, recorded when the craft was made;
    /// the bonus answer was recorded after the server settled the units the shelf sold since (during the video), so
    /// those sold units are part of the difference and are added back.
    /// </summary>
    public static int CalculateBonusUnits(UserData? current, UserData? response, int itemId, Func<Shelf, int> currentStock)
    {
        var sold = GetCurrentlySoldItemStock(current, itemId, currentStock);
        var recorded = GetTotalOwnedItemCount(current, itemId);
        var after = AlchemyRules.TotalOwnedCount(response?.items ?? current?.items, response?.shelves ?? current?.shelves, itemId);
        return Math.Max(0, after - recorded + sold);
    }

    public static AlchemyShelfFillResult GetShelfFillResult(IReadOnlyList<Shelf>? previousShelves, IReadOnlyList<Shelf>? newShelves)
    {
        if (newShelves is null) return AlchemyShelfFillResult.None;
        for (var i = 0; i < newShelves.Count; i++)
        {
            var shelf = newShelves[i];
            if (shelf.item_id == 0) continue;
            var previous = previousShelves is not null && i < previousShelves.Count ? previousShelves[i] : null;
            if (previous is not null && previous.item_id == shelf.item_id && previous.stock < shelf.stock) return AlchemyShelfFillResult.RefillItems;
            if (previousShelves is null || previousShelves.All(p => p.item_id != shelf.item_id)) return AlchemyShelfFillResult.PlaceOnEmptyShelf;
        }
        return AlchemyShelfFillResult.None;
    }

    /// <summary>Whether the player still holds every ingredient in the used amount (an ingredient with no entry left counts as 0).</summary>
    public static bool IsCanRecipeBeRepeated(AlchemyCraftArgs args, IReadOnlyList<Item>? items)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.IngredientDictionary.All(p => (items?.FirstOrDefault(i => i.item_id == p.Key.Id)?.item_num ?? 0) >= p.Value);
    }

    public static bool IsMaxItemCountReached(UserData? data, int itemId) => GetTotalOwnedItemCount(data, itemId) > AlchemyRules.OwnedItemMaxCount - 1;
}
