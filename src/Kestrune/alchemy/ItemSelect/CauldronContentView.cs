using System.Globalization;
using System.Numerics;

namespace Kestrune.Alchemy;

/// <summary>
/// The list of what lies in the cauldron, opened by the cauldron button: one row per ingredient (its tile with the
/// units, its name, what it adds to its element) with a button that takes it out. A tap beside the list, its return
/// button or the back key closes it; taking out the last ingredient closes it too.
/// </summary>
public sealed class CauldronContentView : ScriptBehaviour
{
    public const float RowHeight = 120f;
    public const float RowGap = 10f;
    public const float HeaderHeight = 150f;
    public const float FooterHeight = 170f;
    public static readonly Vector2 PanelSize = new(820f, 0f);

    /// <summary>One shown row: the item, its tile, its name, the element line and the take-out button.</summary>
    public sealed record Row(AlchemyItemData Item, GameObject Root, ItemBaseView Tile, Text Name, Text Element, KSButton Remove);

    private readonly Dictionary<int, Row> _rows = [];
    private Action? _closeCallback;

    public Overlay Overlay { get; set; } = null!;
    public GameObject RowParent { get; set; } = null!;
    public KSButton ReturnButton { get; set; } = null!;

    /// <summary>A row's take-out button: the ingredient goes back to the storeroom.</summary>
    public Action<AlchemyItemData>? OnClickAlchemyItem { get; set; }

    public bool IsDialogOpen { get; private set; }
    public IReadOnlyDictionary<int, Row> AlchemyItemViewDictionary => _rows;

    public static CauldronContentView Build(GameObject parent)
    {
        var overlay = Overlay.Build(parent, "CauldronContent", StackedScreenFrame.PanelCentre, new Vector2(PanelSize.X, HeaderHeight + FooterHeight));
        var view = overlay.Root.AddComponent<CauldronContentView>();
        view.Overlay = overlay;
        var title = Ui.TextLabel(Ui.Rect(overlay.Panel, "Title", new Vector2(PanelSize.X / 2f, 75f), new Vector2(PanelSize.X - 60f, 90f)),
            "ui_alchemy_cauldron_content_header", Theme.FontSize.Title, Theme.Ink);
        title.Bold = true;
        view.RowParent = Ui.Rect(overlay.Panel, "Rows", new Vector2(PanelSize.X / 2f, HeaderHeight), new Vector2(PanelSize.X - 60f, 0f));
        view.ReturnButton = overlay.AddReturnButton(new Vector2(PanelSize.X / 2f, HeaderHeight + FooterHeight / 2f));
        overlay.Root.SetActive(false);
        return view;
    }

    public void Init(Action closeCallback)
    {
        _closeCallback = closeCallback;
        Overlay.Outside.OnClick.AddListener(CloseDialog);
        ReturnButton.OnClick.AddListener(CloseDialog);
    }

    /// <summary>Shows the list afresh for the cauldron's content, in its order.</summary>
    public void ResetDisplayAndAddAlchemyItems(IReadOnlyList<KeyValuePair<AlchemyItemData, int>> content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var row in _rows.Values) Destroy(row.Root);
        _rows.Clear();
        var width = RowParent.Transform.SizeDelta.X;
        foreach (var (item, count) in content)
        {
            var root = Ui.Rect(RowParent, "Row" + item.Id.ToString(CultureInfo.InvariantCulture), new Vector2(width / 2f, 0f), new Vector2(width, RowHeight));
            Ui.Panel(root, Color.Lerp(Theme.RowFill, AlchemyWidgets.ElementColor(item.ElementType), 0.2f), raycastTarget: false);
            var tile = ItemViewBuilder.Build<ItemBaseView>(root, "Item", new Vector2(70f, RowHeight / 2f), 100f, withName: false);
            tile.DisplayAlchemyItem(item, count);
            var name = Ui.Label(Ui.Rect(root, "Name", new Vector2(330f, 38f), new Vector2(330f, 56f)), "Text", AlchemyRecipeData.ItemName(item.Id),
                Theme.FontSize.Small, Theme.Ink);
            name.Bold = true;
            var element = Ui.Label(Ui.Rect(root, "Element", new Vector2(330f, 88f), new Vector2(330f, 44f)), "Text",
                Texts.Get(AlchemyWidgets.ElementKey(item.ElementType)) + " " + (count * item.ElementValue).ToString(CultureInfo.InvariantCulture),
                Theme.FontSize.Caption, AlchemyWidgets.ElementColor(item.ElementType));
            var remove = Ui.Button(root, "Remove", new Vector2(width - 110f, RowHeight / 2f), new Vector2(200f, 84f), ButtonStyle.Neutral,
                "ui_alchemy_take_out", Theme.FontSize.Small);
            var taken = item;
            remove.OnClick.AddListener(() => OnClickAlchemyItem?.Invoke(taken));
            _rows[item.Id] = new Row(item, root, tile, name, element, remove);
        }
        Layout();
        IsDialogOpen = true;
        Overlay.Root.SetActive(true);
        Overlay.Root.Transform.SetAsLastSibling();
    }

    /// <summary>Takes a row away while the list is open; the last one gone closes the list.</summary>
    public void RemoveItem(int itemId)
    {
        if (!IsDialogOpen || !_rows.Remove(itemId, out var row)) return;
        Destroy(row.Root);
        if (_rows.Count == 0)
        {
            CloseDialog();
            return;
        }
        Layout();
    }

    public void CloseDialog()
    {
        if (!IsDialogOpen && !Overlay.Root.ActiveSelf) return;
        IsDialogOpen = false;
        Overlay.Root.SetActive(false);
        _closeCallback?.Invoke();
    }

    /// <summary>The rows one under another, the panel as tall as they need, centred on the screen's panel.</summary>
    private void Layout()
    {
        var y = 0f;
        foreach (var row in _rows.Values)
        {
            row.Root.Transform.AnchoredPosition = new Vector2(row.Root.Transform.AnchoredPosition.X, y + RowHeight / 2f);
            y += RowHeight + RowGap;
        }
        var rowsHeight = Math.Max(0f, y - RowGap);
        var panel = Overlay.Panel.Transform;
        panel.SizeDelta = new Vector2(PanelSize.X, HeaderHeight + rowsHeight + FooterHeight);
        RowParent.Transform.SizeDelta = new Vector2(RowParent.Transform.SizeDelta.X, rowsHeight);
        RowParent.Transform.AnchoredPosition = new Vector2(PanelSize.X / 2f, HeaderHeight + rowsHeight / 2f);
        ReturnButton.RectTransform.AnchoredPosition = new Vector2(PanelSize.X / 2f, HeaderHeight + rowsHeight + FooterHeight / 2f);
    }
}
