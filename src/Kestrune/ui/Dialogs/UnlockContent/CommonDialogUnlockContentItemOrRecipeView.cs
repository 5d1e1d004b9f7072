/*
 * Shows an item's icon and name, for recipes and market items alike, with a golden overlay over
 * the picture when the item is rare.
 */
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

public sealed class CommonDialogUnlockContentItemOrRecipeView : CommonDialogUnlockContentIconBaseView
{
    public GameObject? RareItemAnimation { get; set; }

    protected override void Build(GameObject picture)
    {
        RareItemAnimation = Ui.Stretched(picture, "Rare");
        Ui.Panel(RareItemAnimation, new Color(1f, 0.85f, 0.3f, 0.5f), raycastTarget: false);
        // Hidden until Init has looked the item up.
        RareItemAnimation.SetActive(false);
    }

    public override void Init(IUnlockableContent content)
    {
        var id = content.UnlockableId;
        if (Icon is not null) Icon.Sprite = ItemIconService.GetItemIcon(id);
        SetName(Store?.GetItemName(id) ?? $"item_name_{id}");
        var master = MasterData.Instance;
        // Without master data, or with no row for the id, the item counts as not rare.
        RareItemAnimation?.SetActive(master is not null && master.Items.TryGetValue(id, out var row) && row.is_rare);
    }
}
