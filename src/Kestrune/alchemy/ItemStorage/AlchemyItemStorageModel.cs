using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>
/// The storeroom "AlchemyItemStorage": every item the player has a record of (also those used up), filtered by
/// category, held items first, a page at a time; a tap shows the item's details.
/// </summary>
public sealed class AlchemyItemStorageModel : StackedSceneModel
{
    public const int PageSize = 12;
    public const int TutorialCardId = 103;
    /// <summary>The category buttons in their order: all, important, ingredients, crafted items.</summary>
    public static readonly IReadOnlyList<ItemType> Filters = [ItemType.All, ItemType.Important, ItemType.Ingredient, ItemType.AlchemizedItem];

    private List<AlchemyItemData> _completeDataList = [];
    private List<AlchemyItemData> _items = [];
    private int _page;

    public override string SceneNameString => AlchemySceneNames.AlchemyItemStorage;

    public Action<IReadOnlyList<AlchemyItemData>, int, int>? OnUpdateList { get; set; }

    public IReadOnlyList<AlchemyItemData> Items => _items;
    public ItemType CurrentFilter { get; private set; } = ItemType.All;
    public Action<ItemType>? OnUpdateFilter { get; set; }

    protected override void Init()
    {
    }

    public void AfterSubscription()
    {
        Tutorials.TutorialCardService.ShowIfNotSeenDelayed(TutorialCardId, null);
        _completeDataList = AlchemyItemService.GetAlchemyItemDataCollection(false).ToList();
        UpdateList();
        StoryScene.EventService.TryStartEvent(EventPlace.AlchemyOpenStorage, 0);
    }

    public void SetFilter(ItemType filter)
    {
        CurrentFilter = filter;
        _page = 0;
        UpdateList();
    }

    private void UpdateList()
    {
        _items = Organize(_completeDataList, CurrentFilter).ToList();
        OnUpdateFilter?.Invoke(CurrentFilter);
        Report();
    }

    /// <summary>The items of a category: held before used up, then important, crafted, ingredients; higher grade,
    /// then higher priority first; the id settles the rest.</summary>
    public static IEnumerable<AlchemyItemData> Organize(IEnumerable<AlchemyItemData> items, ItemType filter) =>
        items.Where(i => filter == ItemType.All || i.ItemType == filter)
            .OrderByDescending(i => i.OwnedItemCount > 0)
            .ThenBy(i => (int)i.ItemType)
            .ThenByDescending(i => i.Grade)
            .ThenByDescending(i => i.Priority)
            .ThenBy(i => i.Id);

    private int PageCount => Math.Max(1, (_items.Count + PageSize - 1) / PageSize);

    public void ChangePage(int delta)
    {
        _page = Math.Clamp(_page + delta, 0, PageCount - 1);
        Report();
    }

    private void Report() => OnUpdateList?.Invoke(_items.Skip(_page * PageSize).Take(PageSize).ToList(), _page, PageCount);

    public static void DisplayDetail(AlchemyItemData item) => CommonDialogItemDetailModel.Display(item);

    public void Return() => UnloadStackedScene();
}
