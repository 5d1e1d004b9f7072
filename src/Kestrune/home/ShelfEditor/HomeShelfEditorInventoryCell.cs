/*
 * Draws one reusable cell that shows either an item or the remove mark. Create builds both faces
 * once under the same button; Init or InitAsRemove then picks the face and sets the state that
 * goes with it, and Hide switches the cell off until the next such call. Taps and long presses
 * pass through the button to OnClick and OnLongPress, which the owner sets, as neither of those
 * two methods touches them.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>One cell of the editor's inventory: an item's icon, units, grade and rare mark, or the remove cell. A
/// cell of an item that cannot go on the selected shelf is greyed and ignores taps and long presses.</summary>
public sealed class HomeShelfEditorInventoryCell : ScriptBehaviour
{
    public static readonly Vector2 Size = new(200, 200);

    private KSButton _button = null!;
    private Image _icon = null!;
    private Text _count = null!;
    private Text _grade = null!;
    private GameObject _rare = null!;
    private GameObject _selectedFrame = null!;
    private GameObject _removeIcon = null!;
    private GameObject _itemIcon = null!;
    /// <summary>
    /// 0 while the cell is the remove cell.
    /// </summary>
    private int _itemId;

    public Action? OnClick { get; set; }
    /// <summary>Held for the long-press time on an enabled cell (a disabled one starts no long press).</summary>
    public Action? OnLongPress { get; set; }
    public KSButton Button => _button;
    /// <summary>
    /// The remove mark keeps its own flag when the cell is hidden, so the cell's flag is checked as
    /// well.
    /// </summary>
    public bool IsRemoveCell => _removeIcon.ActiveSelf && GameObject.ActiveSelf;
    public int ItemId => _itemId;
    public bool IsInteractable => _button.Interactable;
    public bool IsSelected => _selectedFrame.ActiveSelf;

    public static HomeShelfEditorInventoryCell Create(GameObject parent, Vector2 centre)
    {
        var go = Ui.Rect(parent, "Cell", centre, Size);
        var cell = go.AddComponent<HomeShelfEditorInventoryCell>();
        // Larger than the cell by 12, so the frame shows 6 units beyond each edge.
        cell._selectedFrame = Ui.Rect(go, "Selected", Size / 2f, Size + new Vector2(12, 12));
        Ui.Panel(cell._selectedFrame, Theme.Accent, raycastTarget: false);
        Ui.Panel(go, Theme.RowFill);
        cell._itemIcon = Ui.Stretched(go, "Item");
        cell._icon = Ui.Image(Ui.Rect(cell._itemIcon, "Icon", new Vector2(100, 90), new Vector2(130, 130)), Color.White, raycastTarget: false);
        cell._count = Ui.Label(Ui.Rect(cell._itemIcon, "Count", new Vector2(150, 172), new Vector2(90, 44)), "Count", "", Theme.FontSize.Body, Theme.Ink);
        cell._count.Bold = true;
        cell._grade = Ui.Label(Ui.Rect(cell._itemIcon, "Grade", new Vector2(40, 28), new Vector2(70, 40)), "Grade", "", Theme.FontSize.Small, Theme.Accent);
        cell._rare = Ui.Rect(cell._itemIcon, "Rare", new Vector2(172, 28), new Vector2(36, 36));
        Ui.Panel(cell._rare, Color.FromHex("#E0B23C"), raycastTarget: false);
        cell._removeIcon = Ui.Stretched(go, "Remove");
        Ui.TextLabel(cell._removeIcon, "ui_shelf_editor_remove", Theme.FontSize.Body, Theme.Danger).Bold = true;
        cell._button = go.AddComponent<KSButton>().WithGreyOut();
        // The lambda looks OnClick up at the moment of the tap, so the owner may set or replace
        // the handler after Create.
        cell._button.OnClick.AddListener(() => cell.OnClick?.Invoke());
        cell._button.AddLongPressListener(() => cell.OnLongPress?.Invoke());
        return cell;
    }

    public void Init(HomeShelfEditorDisplayInventoryItemArgs args)
    {
        GameObject.SetActive(true);
        _removeIcon.SetActive(false);
        _itemIcon.SetActive(true);
        _itemId = args.ItemInfo.ItemId;
        _icon.Sprite = ItemIconService.GetItemIcon(_itemId);
        _count.Value = args.ItemInfo.Stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One star per grade: grade 3 gives three stars and 7 gives five. The clamp also matters
        // below 0, where a negative count would make the string constructor throw.
        _grade.Value = new string('★', Math.Clamp(args.ItemInfo.Grade, 0, 5));
        _rare.SetActive(args.ItemInfo.IsRare);
        _selectedFrame.SetActive(args.IsSelected);
        SetInteractable(args.IsEnabled);
    }

    public void InitAsRemove()
    {
        GameObject.SetActive(true);
        // Clears the id left from an earlier use, so ItemId does not name an item this cell no
        // longer shows.
        _itemId = 0;
        _removeIcon.SetActive(true);
        _itemIcon.SetActive(false);
        _selectedFrame.SetActive(false);
        // Enabled explicitly, since the cell may last have shown a greyed item.
        SetInteractable(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetInteractable(bool isInteractable)
    {
        _button.Interactable = isInteractable;
    }
}
