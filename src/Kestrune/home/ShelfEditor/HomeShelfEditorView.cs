using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>
/// The shelf editor's widgets: one cell per shelf, the selected item's details, the ratings before and after, the
/// paged inventory (its first cell takes the selected shelf's item off; a long press on an item's cell opens the
/// item's details), the refill, automatic fill, done and return buttons, and the tutorial's arrow at the
/// inventory. It shows what the model reports and raises the player's taps.
/// </summary>
public sealed class HomeShelfEditorView : View
{
    /// <summary>Inventory cells on one page, the remove cell included.</summary>
    public const int CellsPerPage = 8;
    /// <summary>The tutorial arrow's bob: this far (down the screen and back) in this time, without end.</summary>
    public const float TutorialArrowBob = 20f;
    public const float TutorialArrowBobSecs = 0.5f;

    public Action<int>? OnClickShelf { get; set; }
    public Action? OnClickRemove { get; set; }
    public Action? OnOk { get; set; }
    public Action? OnReturn { get; set; }
    public Action? OnRefillShelves { get; set; }
    public Action? OnOpenAutoFillDialog { get; set; }
    public Action<HomeShelfEditorDisplayInventoryItemArgs>? OnSelectItem { get; set; }

    internal Func<GameObject, int, HomeTable> TablePrefab { get; set; } = null!;
    internal GameObject UpperBoothContainer { get; set; } = null!;
    internal GameObject CenterBoothContainer { get; set; } = null!;
    internal GameObject LowerBoothContainer { get; set; } = null!;
    internal IReadOnlyList<HomeShelfEditorInventoryCell> InventoryCells { get; set; } = [];
    /// <summary>Where the selected item's details panels are made; the newest is shown, the one before fades out.</summary>
    internal GameObject ItemDetailsParent { get; set; } = null!;
    internal Vector2 ItemDetailsSize { get; set; }
    public HomeItemRatingView RankViewBefore { get; set; } = null!;
    public HomeItemRatingView RankViewAfter { get; set; } = null!;
    internal TextLabel PageText { get; set; } = null!;
    public KSButton ReturnButton { get; set; } = null!;
    public KSButton OkButton { get; set; } = null!;
    public KSButton RefillButton { get; set; } = null!;
    public KSButton AutoFillAllButton { get; set; } = null!;
    public KSButton PreviousPageButton { get; set; } = null!;
    public KSButton NextPageButton { get; set; } = null!;
    /// <summary>The first-run tutorial's pointer at the inventory, hidden until the tutorial asks for it.</summary>
    internal RectTransform? TutorialArrow { get; set; }
    public bool IsTutorialArrowShown => TutorialArrow?.GameObject.ActiveSelf == true;

    private BoothCreator _boothCreator = null!;
    private List<HomeTable> _tables = [];
    private readonly List<HomeShelfEditorDisplayInventoryItemArgs?> _itemInfos = [];
    private int _page;
    private ItemDetailsView? _currentlyDisplayedItemDetails;

    public IReadOnlyList<HomeTable> Tables => _tables;
    public int SelectedTable { get; private set; } = -1;
    /// <summary>The details panel shown now, none while no item is selected.</summary>
    public ItemDetailsView? ItemDetails => _currentlyDisplayedItemDetails;
    public string DetailsShown => _currentlyDisplayedItemDetails?.ItemNameText.Value ?? "";

    public override void Init()
    {
        _boothCreator = new BoothCreator(TablePrefab, UpperBoothContainer, CenterBoothContainer, LowerBoothContainer);
        OkButton.OnClick.AddListener(() => OnOk?.Invoke());
        ReturnButton.OnClick.AddListener(() => OnReturn?.Invoke());
        RefillButton.OnClick.AddListener(() => OnRefillShelves?.Invoke());
        AutoFillAllButton.OnClick.AddListener(() => OnOpenAutoFillDialog?.Invoke());
        PreviousPageButton.OnClick.AddListener(() => ShowPage(_page - 1));
        NextPageButton.OnClick.AddListener(() => ShowPage(_page + 1));
        for (var i = 0; i < InventoryCells.Count; i++)
        {
            var slot = i;
            InventoryCells[i].OnClick = () => ClickCell(slot);
        }
        TutorialArrow?.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the tutorial's arrow; shown, it bobs (a move already running goes on).</summary>
    public void ActivateTutorialArrow(bool isActive)
    {
        if (TutorialArrow is null) return;
        TutorialArrow.GameObject.SetActive(isActive);
        if (!isActive || Tweens.IsTweening(TutorialArrow)) return;
        TutorialArrow.LocalMoveBy(new Vector3(0f, TutorialArrowBob, 0f), TutorialArrowBobSecs).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
    }

    public void CreateShelves(int count)
    {
        _tables = _boothCreator.CreateShelves(count);
        var design = BoothCreator.GetUserShelfAssetName();
        for (var i = 0; i < _tables.Count; i++)
        {
            var index = i;
            _tables[i].Init(design, isNotSelectedOverlayEnabled: true);
            _tables[i].OnClick = () => OnClickShelf?.Invoke(index);
        }
    }

    /// <summary>Each table shows its entry's item and count; the sold-out moment is the stored shelf's.</summary>
    public void UpdateShelves(IReadOnlyList<HomeShelfEditorItemInfo> shelves)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        var stored = UserDatas.UserData.Instance?.shelves;
        for (var i = 0; i < shelves.Count && i < _tables.Count; i++)
        {
            var entry = shelves[i];
            if (entry.ItemId == 0)
            {
                _tables[i].ResetValues();
                continue;
            }
            var soldOutAt = stored is not null && i < stored.Count ? stored[i].SoldOutAt : 0;
            _tables[i].UpdateShelf(new HomeShelfInfo(i, entry.ItemId, entry.Stock, soldOutAt, entry.SellInterval));
        }
    }

    public void SetTableAsSelected(int index)
    {
        SelectedTable = index;
        for (var i = 0; i < _tables.Count; i++) _tables[i].SetSelected(i == index);
    }

    public void UnselectAllTables()
    {
        SelectedTable = -1;
        foreach (var table in _tables) table.SetSelected(false);
    }

    public void DisplayShelfItemInfo(ShelfItemInfo info)
    {
        _currentlyDisplayedItemDetails?.FadeOut();
        var details = ItemDetailsView.Create(ItemDetailsParent, ItemDetailsSize);
        _currentlyDisplayedItemDetails = details;
        details.SetItemInfo(info);
        details.Show();
    }

    public void HideShelfItemInfo()
    {
        _currentlyDisplayedItemDetails?.FadeOut();
        _currentlyDisplayedItemDetails = null;
    }

    public void AnimateSingleShelfDisplayItem(int shelfIndex)
    {
        if (shelfIndex >= 0 && shelfIndex < _tables.Count) _tables[shelfIndex].AnimateAppearItem(0f);
    }

    /// <summary>Rows appear from the top of the screen down, 1/12 s apart (the booth fills centre, lower, upper).</summary>
    public void AnimateAllShelvesDisplayItem()
    {
        for (var i = 0; i < _tables.Count; i++) _tables[i].AnimateAppearItem(RowDelay(_tables.Count, i));
    }

    public static float RowDelay(int tableCount, int index)
    {
        var rows = (tableCount + 3) / 4;
        var row = index / 4;
        var fromTop = rows == 3 ? (row + 1) % 3 : row;
        return fromTop / 12f;
    }

    public void EnableRefillButton(bool enable) => RefillButton.Interactable = enable;

    public void EnableAutoFillAllButton(bool enable) => AutoFillAllButton.Interactable = enable;

    public void SetItemRatingBefore(int rating) => RankViewBefore.DisplayRating(rating, null);

    /// <summary>The rating now, coloured lower or higher than the one at the editor's opening.</summary>
    public void SetItemRatingAfter(int rating, int compareRating) => RankViewAfter.DisplayRating(rating, compareRating);

    public void UpdateInventory(IReadOnlyList<HomeShelfEditorDisplayInventoryItemArgs> itemInfos)
    {
        ArgumentNullException.ThrowIfNull(itemInfos);
        _itemInfos.Clear();
        _itemInfos.Add(null); // the remove cell, always first
        foreach (var info in itemInfos) _itemInfos.Add(info);
        ShowPage(_page);
    }

    public int PageCount => Math.Max(1, (_itemInfos.Count + CellsPerPage - 1) / CellsPerPage);

    public IReadOnlyList<HomeShelfEditorInventoryCell> Cells => InventoryCells;

    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, PageCount - 1);
        for (var slot = 0; slot < InventoryCells.Count; slot++)
        {
            var index = _page * CellsPerPage + slot;
            var cell = InventoryCells[slot];
            if (index >= _itemInfos.Count)
            {
                cell.Hide();
                cell.OnLongPress = null;
            }
            else if (_itemInfos[index] is { } info)
            {
                cell.Init(info);
                var itemId = info.ItemInfo.ItemId;
                cell.OnLongPress = () => CommonDialogItemDetailModel.Display(itemId);
            }
            else
            {
                cell.InitAsRemove();
                cell.OnLongPress = null;
            }
        }
        PageText.SetArgs(_page + 1, PageCount);
        PreviousPageButton.Interactable = _page > 0;
        NextPageButton.Interactable = _page < PageCount - 1;
    }

    private void ClickCell(int slot)
    {
        var index = _page * CellsPerPage + slot;
        if (index >= _itemInfos.Count) return;
        if (_itemInfos[index] is { } info) OnSelectItem?.Invoke(info);
        else OnClickRemove?.Invoke();
    }

    public IButtonDescription CompleteButton() => new KSButtonDescription(OkButton);
}
