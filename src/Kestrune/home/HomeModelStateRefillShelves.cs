using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using ShelfRequest = Kestrune.Api.RequestSchema.ShopUpdateRequest.Shelf;

namespace Kestrune.Home;

/// <summary>
/// The first visit of a game day refills the shelves of the post-login state by itself: a sold-out shelf gets its
/// own item again, then every shelf still empty gets the best-rated crafted item owned that stands on no shelf.
/// Only a lineup the server accepted counts as a refill: the shelves are redrawn, the notice shows and the sold-out
/// notification and footer mark are set afresh; a refused one leaves everything as it was.
/// </summary>
public sealed class HomeModelStateRefillShelves(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public const float NotificationAppearDurationSecs = 3.495f;
    public const string UnknownItemOnShelfFormat = "ユーザーデータに記録がないアイテム({0})が陳列されていました。";

    public override async Task Init()
    {
        var refilled = await RefillAllShelvesAsync();
        if (refilled)
        {
            using var block = TapBlocker.CreateScope();
            Model.UpdateShelvesOnNewDay();
            await GameDelay.Seconds(NotificationAppearDurationSecs);
        }
        Finish();
    }

    /// <summary>Builds and sends the refill; true when the server accepted a changed lineup.</summary>
    public async Task<bool> RefillAllShelvesAsync()
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("The refill needs the master data.");
        var postLogin = Model.PostLoginResponse ?? throw new InvalidOperationException("The refill needs the post-login answer.");
        var capacityLevel = UserData.Instance?.user?.capacity_level ?? 0;
        var capacity = (master.capacityList.FirstOrDefault(c => c.id == capacityLevel)
                        ?? throw new InvalidOperationException("capacityList has no row " + capacityLevel)).capacity_num;
        var shelves = GetCurrentShelves(postLogin.user_data).ToList();
        var changed = false;
        for (var i = 0; i < shelves.Count; i++)
        {
            changed |= RefillSoldOutShelf(shelves, i, capacity);
        }
        if (shelves.Count > 0)
        {
            var available = GetAvailableAlchemizedItemsOrderedByRankDescending(shelves);
            var placed = 0;
            for (var i = 0; i < shelves.Count; i++)
            {
                if (FillEmptyShelf(shelves, i, capacity, available, placed))
                {
                    changed = true;
                    placed++;
                }
            }
        }
        return changed && await RequestPlaceShelvesAsync(shelves);
    }

    public static IEnumerable<ShelfRequest> GetCurrentShelves(UserData? userData) =>
        (userData?.shelves ?? []).Select(s => new ShelfRequest(s.shelf_id, s.item_id, s.stock));

    public static bool RefillSoldOutShelf(List<ShelfRequest> shelves, int arrayIndex, int shelfCapacity)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        var shelf = shelves[arrayIndex];
        if (shelf.item_id == 0 || shelf.stock > 0)
        {
            return false;
        }
        var owned = UserData.Instance?.items?.FirstOrDefault(i => i.item_id == shelf.item_id);
        if (owned is null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnknownItemOnShelfFormat, shelf.item_id));
            return false;
        }
        if (owned.item_num <= 0)
        {
            return false;
        }
        shelves[arrayIndex] = new ShelfRequest(shelf.shelf_id, shelf.item_id, Math.Min(shelfCapacity, owned.item_num));
        return true;
    }

    /// <summary>Owned crafted items with units that stand on no shelf, best rating first (ties keep the list's order).</summary>
    public static List<Item> GetAvailableAlchemizedItemsOrderedByRankDescending(IReadOnlyList<ShelfRequest> shelves)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        var master = MasterData.Instance ?? throw new InvalidOperationException("The refill needs the master data.");
        var onShelves = shelves.Select(s => s.item_id).ToHashSet();
        return (UserData.Instance?.items ?? [])
            .Where(i => i.item_num > 0 && i.IsAlchemizedIn(master) && !onShelves.Contains(i.item_id))
            .OrderByDescending(ItemsHelper.CalculateItemRating)
            .ToList();
    }

    public static bool FillEmptyShelf(List<ShelfRequest> shelves, int arrayIndex, int shelfCapacity, IReadOnlyList<Item> availableItems,
        int numberOfAvailableItemsPlaced)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        ArgumentNullException.ThrowIfNull(availableItems);
        var shelf = shelves[arrayIndex];
        if (shelf.stock > 0 || numberOfAvailableItemsPlaced >= availableItems.Count)
        {
            return false;
        }
        var item = availableItems[numberOfAvailableItemsPlaced];
        shelves[arrayIndex] = new ShelfRequest(shelf.shelf_id, item.item_id, Math.Min(shelfCapacity, item.item_num));
        return true;
    }

    /// <summary>Sends the whole lineup; on success the answer is merged, the post-login state will not put the old
    /// shelves back, and the sold-out moment is set from the new shelves.</summary>
    public async Task<bool> RequestPlaceShelvesAsync(IReadOnlyList<ShelfRequest> shelves)
    {
        var request = new ShopUpdateRequest(shelves.ToArray(), updateQuests: false) { session_id = GameSetting.SessionId };
        var response = await ApiCallWrapper.Transport.SendAsync<ShopUpdateResponse>(request);
        if (response is null)
        {
            return false;
        }
        await ApiResponseHandler.HandleApiState(response);
        var success = response.common_param?.status == ShopUpdateResponse.Success;
        if (!success)
        {
            return false;
        }
        UserData.UpdateUserData(response.user_data);
        if (Model.PostLoginResponse?.user_data is { } postLoginData)
        {
            postLoginData.IsSkipItemAndShelfUpdate = true;
        }
        if (response.user_data?.shelves is not null)
        {
            HomeFooterAndLocalNotification.SetSoldOutNotifications(response);
        }
        return true;
    }
}
