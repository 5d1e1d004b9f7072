using Kestrune.Masterdata;

namespace Kestrune.Home;

/// <summary>
/// One stock entry of the shelf editor: what stands on one shelf, or the units of one item that stand on none.
/// Entries never change in place; every change makes a copy with the new stock. Item id 0 is the empty shelf.
/// </summary>
public sealed class HomeShelfEditorItemInfo : IShelfItem
{
    public HomeShelfEditorItemInfo()
    {
    }

    public HomeShelfEditorItemInfo(int itemId, ItemType itemType, int stock, int grade, Element element, bool isRare, int sellInterval)
    {
        ItemId = itemId;
        ItemType = itemType;
        Stock = stock;
        Grade = grade;
        Element = element;
        IsRare = isRare;
        SellInterval = sellInterval;
    }

    public int ItemId { get; }
    public int Stock { get; }
    public int SellInterval { get; }
    public ItemType ItemType { get; }
    public int Grade { get; }
    public Element Element { get; }
    public bool IsRare { get; }

    float IShelfItem.SellInterval => SellInterval;

    public static HomeShelfEditorItemInfo Empty { get; } = new();

    public HomeShelfEditorItemInfo CopyWithModifyStock(int stock) => new(ItemId, ItemType, stock, Grade, Element, IsRare, SellInterval);

    public HomeShelfEditorItemInfo CopyWithModifyStockRelative(int delta) => CopyWithModifyStock(Stock + delta);

    public override string ToString() => $"{ItemId}x{Stock}";

    /// <summary>Equal when item, stock, grade and element are.</summary>
    public sealed class HomeShelfEqualityComparer : IEqualityComparer<HomeShelfEditorItemInfo>
    {
        public bool Equals(HomeShelfEditorItemInfo? x, HomeShelfEditorItemInfo? y) =>
            ReferenceEquals(x, y) || (x is not null && y is not null
                && x.ItemId == y.ItemId && x.Stock == y.Stock && x.Grade == y.Grade && x.Element == y.Element);

        public int GetHashCode(HomeShelfEditorItemInfo obj)
        {
            ArgumentNullException.ThrowIfNull(obj);
            unchecked
            {
                return (((((obj.ItemId * 397) ^ obj.Stock) * 397) ^ obj.Grade) * 397) ^ (int)obj.Element;
            }
        }
    }
}

/// <summary>The item the editor's details panel shows.</summary>
public readonly record struct ShelfItemInfo(int ItemId, string Name, int SellSpeedSec);

/// <summary>One cell of the editor's inventory: the units, whether they may go on the selected shelf, whether it holds them.</summary>
public readonly record struct HomeShelfEditorDisplayInventoryItemArgs(HomeShelfEditorItemInfo ItemInfo, bool IsEnabled, bool IsSelected);

/// <summary>The hooks through which the first-run tutorial drives the shelf editor.</summary>
public interface IHomeShelfEditorTutorial
{
    Task WaitForLineupComplete();
    IButtonDescription? RequestCompleteButton();
    void EnableItemSelectArrow(bool isActive);
}
