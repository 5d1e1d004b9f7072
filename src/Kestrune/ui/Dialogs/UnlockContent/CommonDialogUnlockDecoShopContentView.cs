/*
 * Shows a decoration by its thumbnail and name, or a shelf upgrade by one of two badges. Build
 * adds both badges to the picture, hidden, and Init picks by the content's runtime type: a
 * decoration uses the shared icon, while an upgrade hides that icon and turns its own badge on.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>A decoration, or a shelf-count or shelf-capacity upgrade.</summary>
public sealed class CommonDialogUnlockDecoShopContentView : CommonDialogUnlockContentIconBaseView
{
    public const string ShelfNumUpgradeIconName = "ic_shelf_upgrade";
    public const string ShelfCapacityUpgradeIconName = "ic_capacity_upgrade";

    public GameObject? ShelfNumUpgradeIcon { get; set; }
    public GameObject? ShelfCapacityUpgradeIcon { get; set; }

    protected override void Build(GameObject picture)
    {
        ShelfNumUpgradeIcon = Badge(picture, "ShelfNum", ShelfNumUpgradeIconName);
        ShelfCapacityUpgradeIcon = Badge(picture, "ShelfCapacity", ShelfCapacityUpgradeIconName);
    }

    /// <summary>
    /// Stretches a badge over the whole picture and leaves it inactive, so a decoration never shows
    /// one.
    /// </summary>
    private static GameObject Badge(GameObject picture, string name, string sprite)
    {
        var go = Ui.Stretched(picture, name);
        var image = Ui.Image(go, Color.White, raycastTarget: false);
        image.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(sprite);
        image.PreserveAspect = true;
        go.SetActive(false);
        return go;
    }

    public override void Init(IUnlockableContent content)
    {
        // The class of the content decides, not its UnlockContentType, because shelf count and
        // shelf capacity are separate classes that need different badges.
        switch (content)
        {
            case DecoItem deco:
                Icon?.SetSpriteFromSpriteAtlas(Constant.DecoItemSpriteAtlasFileName,
                    Constant.DecorationItemThumbnailAssetPrefix + deco.decoitem_id.ToString(CultureInfo.InvariantCulture));
                // Without localization, decoration 12 reads decoitem_12.
                SetName(Store is null ? $"decoitem_{deco.decoitem_id}" : Localization.Deco.GetItemName(deco.decoitem_id));
                break;
            case ShelfLv:
                // The icon gives way to the badge, which fills the same picture. Init does not
                // turn badges off again, so a view serves a single content.
                Icon?.GameObject.SetActive(false);
                ShelfNumUpgradeIcon?.SetActive(true);
                SetName(Kestrune.Texts.Get("deco_shelf_lv_upgrade_item_name"));
                break;
            case CapacityLv:
                Icon?.GameObject.SetActive(false);
                ShelfCapacityUpgradeIcon?.SetActive(true);
                SetName(Kestrune.Texts.Get("deco_capacity_lv_upgrade_item_name"));
                break;
            default:
                // Any other class fails here with its name in the message, rather than leaving an
                // empty picture in the dialog.
                throw new ArgumentException($"{content.GetType().Name} is neither a decoration nor a shelf upgrade.", nameof(content));
        }
    }
}
