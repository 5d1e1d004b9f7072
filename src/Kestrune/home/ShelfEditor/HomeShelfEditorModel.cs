/*
 * Holds a lineup being edited and reports every step to the view through callbacks.
 * AfterSubscription turns the player's shelves and items into entries and hands them to Load,
 * which sets the baseline and raises the first callbacks. Placing, returning, refilling and
 * automatic filling all move units between _shelfItems and _itemInventory, and
 * NotifyShelfAndInventoryChange then derives the view's state from those two. Confirm and Return
 * end the editing, and the editor closes only once the lineup is accepted. During the tutorial a
 * waiter also blocks both ways out until the inventory is used up.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The shelf editor's whole editing state: one entry per shelf, the units of each crafted item on no shelf, the
/// selected shelf and the ratings before and after. Every change is local until Confirm sends the lineup with
/// "shop/update"; Return sends the lineup as it was at opening. It keeps three things true after every action,
/// refused ones included: an item stands with stock on at most one shelf, an empty shelf has no stock, and an item's
/// units on shelves plus in the inventory stay what they were.
/// </summary>
public sealed class HomeShelfEditorModel : StackedSceneModel, IHomeShelfEditorModel, IHomeShelfEditorTutorial
{
    /// <summary>
    /// The lineup as Load received it, for Return and the opening rating. A copied array is enough,
    /// because entries are replaced and not altered.
    /// </summary>
    private HomeShelfEditorItemInfo[] _initialShelfItems = [];
    /// <summary>
    /// Position i stands for shelf id i + 1; an unused position holds the Empty entry, not null.
    /// </summary>
    private HomeShelfEditorItemInfo[] _shelfItems = [];
    /// <summary>
    /// Units that stand on no shelf, by item id. An entry stays when its stock reaches 0, so
    /// returned units find their item again and keep its place in _inventoryOrder.
    /// </summary>
    private readonly Dictionary<int, HomeShelfEditorItemInfo> _itemInventory = [];
    private readonly List<int> _inventoryOrder = [];
    private int _shelfCapacity;
    private int _initialItemRating;
    /// <summary>
    /// Set while the tutorial waits for the inventory to run out; ConfirmAsync reads a value here
    /// as a lineup not yet finished.
    /// </summary>
    private TaskCompletionSource? _tutorialWaiter;
    private bool _disableReturnForTutorial;

    /// <summary>
    /// Setting it directly raises no callback. Load clamps a value set beforehand, and SelectShelf
    /// is the way to change it with the view following.
    /// </summary>
    public int SelectedShelfIndex { get; set; }

    public Action? OnClose { get; set; }
    public Action<bool>? OnEnableSaleTimer { get; set; }
    public Action<ShelfItemInfo>? OnShowItemInfo { get; set; }
    public Action? OnHideItemInfo { get; set; }
    public Action<int>? OnUpdateShelfCount { get; set; }
    /// <summary>
    /// Passes the model's own array and not a snapshot, so a listener that keeps it will see later
    /// edits in it.
    /// </summary>
    public Action<IReadOnlyList<HomeShelfEditorItemInfo>>? OnUpdateItemOnShelves { get; set; }
    public Action<IReadOnlyList<HomeShelfEditorDisplayInventoryItemArgs>>? OnUpdateInventory { get; set; }
    public Action<int>? OnShelfUpdated { get; set; }
    public Action? AnimateAllShelves { get; set; }
    public Action<int>? OnSelectShelf { get; set; }
    public Action<bool>? OnUpdateCanRefill { get; set; }
    public Action<bool>? OnUpdateAutoFillEnabled { get; set; }
    public Action? OnUnselectAllTables { get; set; }
    public Action<int>? OnUpdateItemRatingBefore { get; set; }
    public Action<UpdateRatingAfterArgs>? OnUpdateItemRatingAfter { get; set; }
    public Func<IButtonDescription?>? OnRequestCompleteButton { get; set; }
    public Action<bool>? OnEnableItemSelectArrow { get; set; }

    /// <summary>Sends a lineup; the default posts "shop/update" (tests put their own).</summary>
    public Func<IReadOnlyList<HomeShelfEditorItemInfo>, Task<bool>>? ShopUpdateOverride { get; set; }

    /// <summary>
    /// Rating belongs to the current lineup, CompareRating to the one at opening.
    /// </summary>
    public sealed record UpdateRatingAfterArgs(int Rating, int CompareRating);

    public override string SceneNameString => HomeSceneNames.HomeShelfEditor;

    public IReadOnlyList<HomeShelfEditorItemInfo> ShelfItems => _shelfItems;

    /// <summary>The inventory in the player's item order, every entry kept (also at 0).</summary>
    public IReadOnlyList<HomeShelfEditorItemInfo> Inventory => _inventoryOrder.Select(id => _itemInventory[id]).ToList();

    public int ShelfCapacity => _shelfCapacity;

    protected override void Init() => InAppNotification.Instance?.ClearItemsNotifications();

    /// <summary>Builds the editing state from the player's state and shows it.</summary>
    public void AfterSubscription()
    {
        HomeNeighbours.ShowTutorialCardIfNotSeenDelayed(112, null);
        var master = MasterData.Instance ?? throw new InvalidOperationException("The shelf editor needs the master data.");
        var user = UserData.Instance?.user;
        // Without a row for the player's level the capacity is 0, and then nothing can be placed.
        var capacity = master.capacityList.FirstOrDefault(c => c.capacity_lv == (user?.capacity_level ?? 0))?.capacity_num ?? 0;
        var count = ItemsHelper.GetShelfCount();
        var now = ServerTime.CurrentTimeUtcSecs ?? 0;

        // All positions can share the one Empty instance because entries are immutable.
        var shelves = Enumerable.Repeat(HomeShelfEditorItemInfo.Empty, count).ToArray();
        foreach (var shelf in (UserData.Instance?.shelves ?? []).OrderBy(s => s.shelf_id))
        {
            // Shelf ids count from 1, so id 3 goes to index 2; an id beyond the shelf count is
            // passed over.
            var index = shelf.shelf_id - 1;
            if (index < 0 || index >= count) continue;
            // The stock is the one calculated for the current time. An item the master data lacks
            // turns its shelf into an empty one.
            shelves[index] = shelf.item_id != 0 && master.Items.TryGetValue(shelf.item_id, out var row)
                ? new HomeShelfEditorItemInfo(shelf.item_id, row.item_type, shelf.CalculateStock(now), row.item_grade, row.Element, row.is_rare, shelf.sell_interval)
                : HomeShelfEditorItemInfo.Empty;
        }

        var inventory = new List<HomeShelfEditorItemInfo>();
        foreach (var item in UserData.Instance?.items ?? [])
        {
            // An item with no units left is dropped unless a shelf holds it, in which case its
            // entry keeps the player's item order.
            if (item.item_num <= 0 && !shelves.Any(s => s.ItemId == item.item_id)) continue;
            // Caught per item, so one that cannot be looked up is logged and left out while the
            // rest still load.
            try
            {
                var row = master.GetItem(item.item_id);
                if (row.item_type != ItemType.AlchemizedItem) continue;
                inventory.Add(new HomeShelfEditorItemInfo(item.item_id, row.item_type, item.item_num, row.item_grade, row.Element, row.is_rare,
                    AlchemyItemService.GetSellIntervalSecs(row)));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Exception for item: {item.item_id}\n{e}");
            }
        }
        Load(shelves, inventory, capacity);
        ShelfEditorNeighbours.EditorOpened(this);
    }

    /// <summary>Starts editing the given lineup and inventory and shows them.</summary>
    public void Load(IReadOnlyList<HomeShelfEditorItemInfo> shelves, IEnumerable<HomeShelfEditorItemInfo> inventory, int capacity)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        ArgumentNullException.ThrowIfNull(inventory);
        _shelfCapacity = capacity;
        _shelfItems = shelves.ToArray();
        _itemInventory.Clear();
        _inventoryOrder.Clear();
        foreach (var entry in inventory)
        {
            // Of two entries for the same item the first is kept, and the order list gets each id
            // once, in step with the dictionary.
            if (_itemInventory.TryAdd(entry.ItemId, entry)) _inventoryOrder.Add(entry.ItemId);
        }
        // An item on a shelf that the item list lacks still gets an inventory entry, so its units can come back.
        foreach (var shelf in _shelfItems.Where(s => s.ItemId != 0 && !_itemInventory.ContainsKey(s.ItemId)))
        {
            // Stock 0, because the units are still on the shelf and would otherwise count twice.
            // The filter above is evaluated as the loop goes, so a second shelf with the same item
            // finds this entry and adds no duplicate.
            _itemInventory[shelf.ItemId] = shelf.CopyWithModifyStock(0);
            _inventoryOrder.Add(shelf.ItemId);
        }
        _initialShelfItems = _shelfItems.ToArray();
        // With no shelves the inner Max keeps the upper bound at 0, as Clamp throws when the
        // maximum is below the minimum. The index is then 0 with no shelf behind it, which is why
        // other methods check it against the length.
        SelectedShelfIndex = Math.Clamp(SelectedShelfIndex, 0, Math.Max(0, _shelfItems.Length - 1));

        OnUpdateShelfCount?.Invoke(_shelfItems.Length);
        NotifyShelfAndInventoryChange();
        SelectShelf(SelectedShelfIndex);

        _initialItemRating = ItemsHelper.CalculateItemRating(_initialShelfItems);
        OnUpdateItemRatingBefore?.Invoke(_initialItemRating);
        // Sent once more now that the baseline is known, since the notifications above compared
        // with the field's earlier value.
        OnUpdateItemRatingAfter?.Invoke(new UpdateRatingAfterArgs(_initialItemRating, _initialItemRating));
    }

    public void SelectShelf(int shelfIndex)
    {
        if (shelfIndex < 0 || shelfIndex >= _shelfItems.Length) return;
        SelectedShelfIndex = shelfIndex;
        OnSelectShelf?.Invoke(shelfIndex);
        ShowItemInfo(_shelfItems[shelfIndex].ItemId);
        NotifyShelfAndInventoryChange();
    }

    /// <summary>
    /// An item with stock on no shelf may go anywhere. Otherwise the selected shelf must be the one
    /// that holds it and must have room: with capacity 10 and 7 units on shelf 2, the item is
    /// allowed while shelf 2 is selected and refused for the others, and at 10 units it is refused
    /// there too.
    /// </summary>
    public bool CanBePlacedOnSelectedShelf(int itemId)
    {
        if (!_shelfItems.Any(s => s.ItemId == itemId && s.Stock > 0)) return true;
        return SelectedShelfIndex < _shelfItems.Length && _shelfItems[SelectedShelfIndex].ItemId == itemId
            && !_shelfItems.Any(s => s.ItemId == itemId && s.Stock >= _shelfCapacity);
    }

    public void PlaceItemOnSelectedShelf(int itemId) => PlaceItem(itemId, SelectedShelfIndex);

    /// <summary>Puts as many units of the item on the shelf as it takes; refused (nothing changes) while another shelf
    /// holds the item with stock.</summary>
    public void PlaceItem(int placingItemId, int shelfId)
    {
        if (shelfId < 0 || shelfId >= _shelfItems.Length || !_itemInventory.TryGetValue(placingItemId, out var inventory)) return;
        var shelf = _shelfItems[shelfId];
        // Runs before the stock checks, so the details show the tapped item even when nothing can
        // be moved.
        ShowItemInfo(placingItemId);
        if (shelf.ItemId == placingItemId)
        {
            // With capacity 10, 7 on the shelf and 5 in the inventory, 3 units move and 2 stay
            // behind. A full shelf or an empty inventory gives 0 or less, and nothing changes.
            var amount = Math.Min(_shelfCapacity - shelf.Stock, inventory.Stock);
            if (amount <= 0) return;
            _shelfItems[shelfId] = shelf.CopyWithModifyStockRelative(amount);
            _itemInventory[placingItemId] = inventory.CopyWithModifyStockRelative(-amount);
            OnShelfUpdated?.Invoke(shelfId);
        }
        else
        {
            // Checked before anything changes, so a refusal leaves every shelf as it was.
            if (_shelfItems.Any(s => s.ItemId == placingItemId && s.Stock > 0)) return;
            // Any shelf still naming the item is sold out after the check above, so clearing it
            // loses no units and leaves the item on one shelf.
            for (var i = 0; i < _shelfItems.Length; i++)
            {
                if (_shelfItems[i].ItemId == placingItemId) _shelfItems[i] = HomeShelfEditorItemInfo.Empty;
            }
            // The units of the item being replaced go back first, as the shelf entry is
            // overwritten below.
            ReturnItemToInventory(shelfId);
            inventory = _itemInventory[placingItemId];
            var amount = Math.Max(0, Math.Min(_shelfCapacity, inventory.Stock));
            _itemInventory[placingItemId] = inventory.CopyWithModifyStockRelative(-amount);
            // Say the shelf held 4 of A, the capacity is 10 and the inventory has 15 of B: A gains
            // 4, B drops to 5 and the shelf shows 10 of B. With no units of B the shelf ends up
            // empty, and A stays in the inventory.
            _shelfItems[shelfId] = amount > 0 ? inventory.CopyWithModifyStock(amount) : HomeShelfEditorItemInfo.Empty;
            OnShelfUpdated?.Invoke(shelfId);
        }
        NotifyShelfAndInventoryChange();
    }

    public void ReturnSelectedItemToInventory()
    {
        ReturnItemToInventory(SelectedShelfIndex);
        NotifyShelfAndInventoryChange();
        OnHideItemInfo?.Invoke();
    }

    /// <summary>
    /// Empties the shelf and adds its units to the item's entry. It raises no callbacks, so a
    /// caller can finish its other changes before the view is told.
    /// </summary>
    private void ReturnItemToInventory(int shelfId)
    {
        if (shelfId < 0 || shelfId >= _shelfItems.Length) return;
        var shelf = _shelfItems[shelfId];
        if (shelf.ItemId != 0 && shelf.Stock > 0)
        {
            // Without an entry for the item, the shelf's own entry becomes the inventory entry,
            // stock included.
            _itemInventory[shelf.ItemId] = _itemInventory.TryGetValue(shelf.ItemId, out var entry)
                ? entry.CopyWithModifyStockRelative(shelf.Stock)
                : shelf;
            if (!_inventoryOrder.Contains(shelf.ItemId)) _inventoryOrder.Add(shelf.ItemId);
        }
        _shelfItems[shelfId] = HomeShelfEditorItemInfo.Empty;
    }

    /// <summary>Tops every shelf up from its own item's inventory.</summary>
    public void RefillAllShelves()
    {
        for (var i = 0; i < _shelfItems.Length; i++)
        {
            // Placing a shelf's own item takes the top-up branch of PlaceItem, so no shelf changes
            // its item here. An empty shelf drops out because id 0 has no inventory entry.
            if (_itemInventory.ContainsKey(_shelfItems[i].ItemId)) PlaceItem(_shelfItems[i].ItemId, i);
        }
        ShowSelectedShelfItemInfo();
    }

    /// <summary>The details name the item of the shelf that stays highlighted (a fill placed others on the way).</summary>
    private void ShowSelectedShelfItemInfo()
    {
        if (SelectedShelfIndex >= 0 && SelectedShelfIndex < _shelfItems.Length) ShowItemInfo(_shelfItems[SelectedShelfIndex].ItemId);
    }

    /// <summary>The best-rated items for the automatic fill: units on shelves count with the inventory; one per shelf.</summary>
    public List<HomeShelfEditorItemInfo> BestItemsForAutoFill()
    {
        var pool = _inventoryOrder.Select(id => _itemInventory[id]).ToList();
        foreach (var shelf in _shelfItems.Where(s => s.ItemId != 0 && s.Stock > 0))
        {
            var index = pool.FindIndex(p => p.ItemId == shelf.ItemId);
            // Changes a copy in the pool: 6 on a shelf and 5 in the inventory are rated as 11,
            // while the real inventory keeps 5.
            if (index >= 0) pool[index] = pool[index].CopyWithModifyStockRelative(shelf.Stock);
        }
        return pool.Where(p => p.Stock > 0)
            .OrderByDescending(ItemsHelper.CalculateItemRating) // stable: ties keep the player's item order
            .Take(_shelfItems.Length)
            .ToList();
    }

    public void DisplayAutoFillShelvesDialog()
    {
        var best = BestItemsForAutoFill();
        // The first figure is the rating at opening, not that of edits made since. Accepting
        // applies the very list that was rated for the dialog.
        CommonDialogItemRatingChangeModel.Display(_initialItemRating, ItemsHelper.CalculateItemRating(best), () => ApplyAutoFill(best));
    }

    public void ApplyAutoFill(IReadOnlyList<HomeShelfEditorItemInfo> bestItems)
    {
        ArgumentNullException.ThrowIfNull(bestItems);
        var chosen = bestItems.Select(b => b.ItemId).ToHashSet();
        for (var i = 0; i < _shelfItems.Length; i++)
        {
            // Shelves of items not chosen are cleared first, so the loop below finds room for the
            // newcomers.
            if (_shelfItems[i].ItemId != 0 && !chosen.Contains(_shelfItems[i].ItemId)) ReturnItemToInventory(i);
        }
        foreach (var item in bestItems)
        {
            // A chosen item already on a shelf stays there and is topped up; another takes the
            // first empty shelf. With A, B, C on the shelves and A, D, C chosen, B goes back and D
            // takes its place.
            var target = Array.FindIndex(_shelfItems, s => s.ItemId == item.ItemId);
            if (target < 0) target = Array.FindIndex(_shelfItems, s => s.ItemId == 0);
            if (target < 0)
            {
                Log.Error("Something went wrong.");
                continue;
            }
            PlaceItem(item.ItemId, target);
        }
        ShowSelectedShelfItemInfo();
        AnimateAllShelves?.Invoke();
    }

    /// <summary>
    /// Starts ConfirmAsync without waiting for it, for callers that cannot await.
    /// </summary>
    public void Confirm() => ConfirmAsync().LogExceptionsFromTaskAsync();

    public async Task ConfirmAsync()
    {
        if (HomeNeighbours.IsTutorialRunning())
        {
            // Units are still left in the inventory, so the tutorial's lineup is not complete and
            // the editor stays open.
            if (_tutorialWaiter is not null)
            {
                PersistentView.Instance.DisplayOperationError(Localization.Tutorial.ShelfEditorError);
                return;
            }
            // In the tutorial the lineup is handed over here and no shop update is requested.
            ShelfEditorNeighbours.UpdateShelfForTutorial(_shelfItems);
        }
        else if (!await RequestShopUpdateAsync(_shelfItems))
        {
            // A failed update leaves the editor open with the edits intact, so the player can try
            // again.
            return;
        }
        if (_shelfItems.Any(s => s.Stock > 0)) PersistentView.Instance.Footer?.SetHomeSoldOutNotificationActive(false);
        UnloadStackedScene(OnClose);
    }

    public void Return() => ReturnAsync().LogExceptionsFromTaskAsync();

    public async Task ReturnAsync()
    {
        if (_disableReturnForTutorial)
        {
            PersistentView.Instance.DisplayOperationError(Localization.Tutorial.ShelfEditorError);
            return;
        }
        // The opening lineup is sent even if nothing was edited, and the editor stays open if that
        // fails.
        if (!await RequestShopUpdateAsync(_initialShelfItems)) return;
        UnloadStackedScene(() =>
        {
            OnUnselectAllTables?.Invoke();
            OnClose?.Invoke();
        });
    }

    /// <summary>Sends the lineup (a sold-out shelf as empty); on success merges the answer and resets the sold-out notice.</summary>
    public async Task<bool> RequestShopUpdateAsync(IReadOnlyList<HomeShelfEditorItemInfo> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // The replacement gets the entries as they are, before sold-out shelves are turned into
        // empty ones, and its result stands for the whole exchange: nothing is merged.
        if (ShopUpdateOverride is { } send) return await send(items);
        // Shelf ids count from 1 again: a third entry with item 1203 and stock 0 is sent as shelf
        // 3, item 0, stock 0.
        var shelves = items.Select((s, i) => new ShopUpdateRequest.Shelf(i + 1, s.Stock > 0 ? s.ItemId : 0, s.Stock)).ToArray();
        var request = new ShopUpdateRequest(shelves, updateQuests: true) { session_id = GameSetting.SessionId };
        var response = await ApiCallWrapper.Transport.SendAsync<ShopUpdateResponse>(request);
        if (response is null) return false;
        // Handled before the status check, so a refused answer passes through here too.
        await ApiResponseHandler.HandleApiState(response);
        if (response.common_param?.status != ShopUpdateResponse.Success) return false;
        HomeFooterAndLocalNotification.SetSoldOutNotifications(response);
        UserData.UpdateUserData(response.user_data);
        if (response.user_data?.shelves is { } updated) InAppNotification.Instance?.UpdateItemsNotification(updated);
        return true;
    }

    /// <summary>
    /// Blocks Return, then waits until the inventory holds no units; NotifyShelfAndInventoryChange
    /// completes the wait.
    /// </summary>
    public async Task WaitForLineupComplete()
    {
        _disableReturnForTutorial = true;
        OnEnableSaleTimer?.Invoke(false);
        _tutorialWaiter = new TaskCompletionSource();
        // Checks at once, since the inventory may already be empty. In that case the field is null
        // again by the next line and there is no wait.
        NotifyShelfAndInventoryChange();
        if (_tutorialWaiter is { } waiter) await waiter.Task;
        _tutorialWaiter = null;
        _disableReturnForTutorial = false;
    }

    public IButtonDescription? RequestCompleteButton() => OnRequestCompleteButton?.Invoke();

    public void EnableItemSelectArrow(bool isActive) => OnEnableItemSelectArrow?.Invoke(isActive);

    /// <summary>
    /// Id 0 hides the details. An item without a master row still shows, with a sell speed of 0.
    /// </summary>
    private void ShowItemInfo(int itemId)
    {
        if (itemId == 0)
        {
            OnHideItemInfo?.Invoke();
            return;
        }
        Masterdata.Item? row = null;
        MasterData.Instance?.Items.TryGetValue(itemId, out row);
        OnShowItemInfo?.Invoke(new ShelfItemInfo(itemId, Localization.Instance?.GetItemName(itemId) ?? "",
            row is null ? 0 : AlchemyItemService.GetSellIntervalSecs(row)));
    }

    private void NotifyShelfAndInventoryChange()
    {
        // A refill is offered when some shelf has room and its own item has units left in the
        // inventory.
        OnUpdateCanRefill?.Invoke(_shelfItems.Any(s => s.ItemId != 0 && s.Stock < _shelfCapacity
            && _itemInventory.TryGetValue(s.ItemId, out var entry) && entry.Stock > 0));
        OnUpdateAutoFillEnabled?.Invoke(_itemInventory.Values.Any(e => e.Stock > 0));
        OnUpdateItemOnShelves?.Invoke(_shelfItems);
        // Guards the case of no shelves, where index 0 has no entry behind it.
        var selected = SelectedShelfIndex < _shelfItems.Length ? _shelfItems[SelectedShelfIndex].ItemId : 0;
        // Entries at 0 get no cell, though they stay in the dictionary.
        OnUpdateInventory?.Invoke(_inventoryOrder.Select(id => _itemInventory[id]).Where(e => e.Stock > 0)
            .Select(e => new HomeShelfEditorDisplayInventoryItemArgs(e, CanBePlacedOnSelectedShelf(e.ItemId), selected == e.ItemId))
            .ToList());
        OnUpdateItemRatingAfter?.Invoke(new UpdateRatingAfterArgs(ItemsHelper.CalculateItemRating(_shelfItems), _initialItemRating));
        if (_tutorialWaiter is { } waiter && !_itemInventory.Values.Any(e => e.Stock > 0))
        {
            // Cleared before the result is set, because the waiting code may continue inside
            // TrySetResult and a Confirm from there must not find the waiter still in place.
            _tutorialWaiter = null;
            waiter.TrySetResult();
        }
    }
}
