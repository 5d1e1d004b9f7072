using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>The storeroom "AlchemyItemStorage": every item the player holds, products first, a page at a time; a tap shows the item's details.</summary>
public sealed class AlchemyItemStorageModel : StackedSceneModel
{
    public const int PageSize = 12;

    private List<AlchemyItemData> _items = [];
    private int _page;

    public override string SceneNameString => AlchemySceneNames.AlchemyItemStorage;

    public Action<IReadOnlyList<AlchemyItemData>, int, int>? OnUpdateList { get; set; }

    public IReadOnlyList<AlchemyItemData> Items => _items;

    protected override void Init()
    {
    }

    public void AfterSubscription()
    {
        _items = AlchemyItemService.GetAlchemyItemDataCollection(true)
            .OrderBy(i => i.ItemType == ItemType.AlchemizedItem ? 0 : i.ItemType == ItemType.Ingredient ? 1 : 2)
            .ThenBy(i => i.Priority)
            .ToList();
        Report();
        StoryScene.EventService.TryStartEvent(EventPlace.AlchemyOpenStorage, 0);
    }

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
