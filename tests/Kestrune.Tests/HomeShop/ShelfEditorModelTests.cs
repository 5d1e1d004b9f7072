using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using MasterItem = Kestrune.Masterdata.Item;

namespace Kestrune.Tests.HomeShop;

/// <summary>
/// The shelf editor's placements, refill and automatic fill on lineups written as text: "7x3" is item 7 with three
/// units, "_" an empty shelf. Shelves hold five; item 7 sells for 45 every 15 s (rating 30), 8 for 90 every 20 s
/// (45), 9 for 30 every 10 s (30, after 7 in the item list).
/// </summary>
[Collection(GameDataCollection.Name)]
public sealed class ShelfEditorModelTests : IDisposable
{
    private const int Capacity = 5;
    private static readonly Dictionary<int, int> Intervals = new() { [7] = 15, [8] = 20, [9] = 10 };
    private readonly HomeFixture _f = new();
    private readonly List<HomeShelfEditorModel> _models = [];

    public ShelfEditorModelTests()
    {
        MasterData.Instance = new MasterData
        {
            itemList =
            [
                new MasterItem { item_id = 7, item_type = ItemType.AlchemizedItem, item_category = 2, price = 45, sell_interval_second = 15 },
                new MasterItem { item_id = 8, item_type = ItemType.AlchemizedItem, item_category = 2, price = 90, sell_interval_second = 20 },
                new MasterItem { item_id = 9, item_type = ItemType.AlchemizedItem, item_category = 2, price = 30, sell_interval_second = 10 },
            ],
        };
    }

    public void Dispose()
    {
        foreach (var model in _models) EngineObject.Destroy(model.GameObject);
        _f.Dispose();
    }

    private static HomeShelfEditorItemInfo Entry(int item, int stock) =>
        item == 0 ? HomeShelfEditorItemInfo.Empty : new HomeShelfEditorItemInfo(item, ItemType.AlchemizedItem, stock, 1, Element.Fire, false, Intervals[item]);

    private static HomeShelfEditorItemInfo[] Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e == "_" ? HomeShelfEditorItemInfo.Empty : Entry(int.Parse(e.Split('x')[0]), int.Parse(e.Split('x')[1])))
            .ToArray();

    private static string Write(IEnumerable<HomeShelfEditorItemInfo> entries) =>
        string.Join(" ", entries.Select(e => e.ItemId == 0 ? "_" : e.ToString()));

    private HomeShelfEditorModel Editor(string shelves, string inventory, int selected = 0)
    {
        var model = new GameObject("Editor").AddComponent<HomeShelfEditorModel>();
        _models.Add(model);
        model.SelectedShelfIndex = selected;
        model.Load(Parse(shelves), Parse(inventory), Capacity);
        return model;
    }

    private static Dictionary<int, int> Units(HomeShelfEditorModel m) =>
        m.ShelfItems.Concat(m.Inventory).Where(e => e.ItemId != 0).GroupBy(e => e.ItemId).ToDictionary(g => g.Key, g => g.Sum(e => e.Stock));

    private static void AssertInvariants(HomeShelfEditorModel m, Dictionary<int, int> before)
    {
        Assert.Equal(before, Units(m));
        Assert.All(m.ShelfItems.Where(s => s.ItemId == 0), s => Assert.Equal(0, s.Stock));
        Assert.All(m.ShelfItems.Where(s => s.Stock > 0).GroupBy(s => s.ItemId), g => Assert.Single(g));
        Assert.All(m.ShelfItems, s => Assert.InRange(s.Stock, 0, Capacity));
    }

    [Theory]
    // the same item tops its shelf up to the capacity and no further
    [InlineData("7x3 _", "7x4", "place 7 0", "7x5 _", "7x2")]
    [InlineData("7x5 _", "7x2", "place 7 0", "7x5 _", "7x2")]
    // another item first sends the old units back, then moves at most a shelf's worth
    [InlineData("7x3 _", "7x0 8x9", "place 8 0", "8x5 _", "7x3 8x4")]
    // an item with stock on another shelf is refused and nothing moves, its sold-out shelf included
    [InlineData("7x0 7x2 _", "7x3", "place 7 2", "7x0 7x2 _", "7x3")]
    // an item whose only other shelf is sold out may go, and that shelf is emptied
    [InlineData("7x0 _", "7x4", "place 7 1", "_ 7x4", "7x0")]
    [InlineData("_ 8x2", "8x1", "remove 0", "_ 8x2", "8x1")]
    [InlineData("8x2 _", "8x1", "remove 0", "_ _", "8x3")]
    // refill tops up only shelves whose own item has inventory units
    [InlineData("7x1 8x5 9x2 _", "7x2 8x3 9x0", "refill", "7x3 8x5 9x2 _", "7x0 8x3 9x0")]
    // automatic fill: the best per-unit ratings (8, then 7 before the equally rated 9), shelf units counted and kept
    [InlineData("9x3 _", "7x1 8x2 9x4", "auto", "8x2 7x1", "7x0 8x0 9x7")]
    [InlineData("_ 8x1 _", "8x7 9x0", "auto", "_ 8x5 _", "8x3 9x0")]
    public void Placements_keep_every_unit_and_one_stocked_shelf_per_item(string shelves, string inventory, string action, string expectedShelves, string expectedInventory)
    {
        var m = Editor(shelves, inventory);
        var before = Units(m);
        var words = action.Split(' ');
        switch (words[0])
        {
            case "place": m.PlaceItem(int.Parse(words[1]), int.Parse(words[2])); break;
            case "remove": m.SelectShelf(int.Parse(words[1])); m.ReturnSelectedItemToInventory(); break;
            case "refill": m.RefillAllShelves(); break;
            case "auto": m.ApplyAutoFill(m.BestItemsForAutoFill()); break;
        }
        Assert.Equal(expectedShelves, Write(m.ShelfItems));
        Assert.Equal(expectedInventory, Write(m.Inventory));
        AssertInvariants(m, before);
    }

    [Fact]
    public void Cells_follow_the_selected_shelf_and_the_buttons_follow_the_stock()
    {
        var m = Editor("7x5 8x2 _", "7x1 8x3 9x2", selected: 2);
        IReadOnlyList<HomeShelfEditorDisplayInventoryItemArgs> cells = [];
        bool? canRefill = null, canAutoFill = null;
        m.OnUpdateInventory = c => cells = c;
        m.OnUpdateCanRefill = b => canRefill = b;
        m.OnUpdateAutoFillEnabled = b => canAutoFill = b;

        m.SelectShelf(2);
        Assert.Equal([(7, false, false), (8, false, false), (9, true, false)], cells.Select(c => (c.ItemInfo.ItemId, c.IsEnabled, c.IsSelected)));
        Assert.True(canRefill); // shelf 8 is below capacity with 8 in the inventory

        // On a full shelf of its own item the item cannot be placed; on a shelf below capacity it can.
        m.SelectShelf(0);
        Assert.Equal([(7, false, true), (8, false, false), (9, true, false)], cells.Select(c => (c.ItemInfo.ItemId, c.IsEnabled, c.IsSelected)));
        m.SelectShelf(1);
        Assert.Equal((8, true, true), cells.Select(c => (c.ItemInfo.ItemId, c.IsEnabled, c.IsSelected)).Single(c => c.Item1 == 8));

        m.RefillAllShelves();
        m.PlaceItem(9, 2);
        Assert.False(canRefill);
        Assert.Equal([7], cells.Select(c => c.ItemInfo.ItemId));
        m.PlaceItem(7, 1); // refused: 7 stands on shelf 0
        Assert.True(canAutoFill);
    }

    [Fact]
    public async Task Confirm_sends_the_edit_and_return_sends_the_lineup_it_opened_with()
    {
        var sent = new List<string>();
        var closed = 0;
        HomeShelfEditorModel Open()
        {
            var model = Editor("7x0 8x2", "7x3 8x1");
            model.ShopUpdateOverride = items => { sent.Add(Write(items)); return Task.FromResult(sent.Count != 1); };
            model.OnClose = () => closed++;
            return model;
        }

        var edited = Open();
        edited.PlaceItem(7, 0);
        await edited.ConfirmAsync(); // refused by the server: the editor stays open
        Assert.Equal(0, closed);
        await edited.ConfirmAsync();
        Assert.Equal(1, closed);

        var returned = Open();
        returned.PlaceItem(7, 0);
        await returned.ReturnAsync();
        Assert.Equal(["7x3 8x2", "7x3 8x2", "7x0 8x2"], sent);
        Assert.Equal(2, closed);
    }
}
