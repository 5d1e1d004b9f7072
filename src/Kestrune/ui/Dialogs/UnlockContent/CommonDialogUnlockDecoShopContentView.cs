using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>A decoration, or a shelf-count or shelf-capacity upgrade.</summary>
public sealed class CommonDialogUnlockDecoShopContentView : CommonDialogUnlockContentIconBaseView
{
    public GameObject? ShelfNumUpgradeIcon { get; set; }
    public GameObject? ShelfCapacityUpgradeIcon { get; set; }

    protected override void Build(GameObject picture)
    {
        ShelfNumUpgradeIcon = Badge(picture, "ShelfNum", "+▥", new Color(0.5f, 0.35f, 0.2f));
        ShelfCapacityUpgradeIcon = Badge(picture, "ShelfCapacity", "+▤", new Color(0.3f, 0.5f, 0.35f));
    }

    private static GameObject Badge(GameObject picture, string name, string text, Color colour)
    {
        var go = Ui.Stretched(picture, name);
        Ui.Panel(go, colour, raycastTarget: false);
        Ui.Label(go, "Text", text, 64, Color.White).Bold = true;
        go.SetActive(false);
        return go;
    }

    public override void Init(IUnlockableContent content)
    {
        switch (content)
        {
            case DecoItem deco:
                Icon?.SetSpriteFromSpriteAtlas(Constant.DecoItemSpriteAtlasFileName,
                    Constant.DecorationItemThumbnailAssetPrefix + deco.decoitem_id.ToString(CultureInfo.InvariantCulture));
                SetName(Store is null ? $"decoitem_{deco.decoitem_id}" : Localization.Deco.GetItemName(deco.decoitem_id));
                break;
            case ShelfLv:
                ShelfNumUpgradeIcon?.SetActive(true);
                SetName(Kestrune.Texts.Get("deco_shelf_lv_upgrade_item_name"));
                break;
            case CapacityLv:
                ShelfCapacityUpgradeIcon?.SetActive(true);
                SetName(Kestrune.Texts.Get("deco_capacity_lv_upgrade_item_name"));
                break;
            default:
                throw new ArgumentException($"{content.GetType().Name} is neither a decoration nor a shelf upgrade.", nameof(content));
        }
    }
}
