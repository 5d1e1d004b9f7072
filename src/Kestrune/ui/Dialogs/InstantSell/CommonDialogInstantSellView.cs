/*
 * Fills the instant sell-out dialog with the counter, the customers, the items they bought and the
 * amounts received. The scene builder supplies the elements and the args hold picks already made,
 * so this code only maps ids to sprites and numbers to text. A null body leaves everything as
 * built, including the hidden picture area.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

public sealed class CommonDialogInstantSellView : CommonDialogView<CommonDialogInstantSellArgs>
{
    public GameObject? AnimationObject { get; set; }
    public Image? CounterDecorationImage { get; set; }
    public Image[] CustomerImageArray { get; set; } = [];
    public Image[] ItemImageArray { get; set; } = [];
    public RichText? GoldCountText { get; set; }
    public RichText? ExpCountText { get; set; }

    public override void DisplayBody(CommonDialogInstantSellArgs? body)
    {
        if (body is null) return;
        // Without user data or a placed counter the id is 0, and the sprite name ends in 0.
        CounterDecorationImage?.SetSpriteFromSpriteAtlas(Constant.DecoItemSpriteAtlasFileName,
            Constant.DecorationImagePrefix + body.CounterDecoId.ToString(CultureInfo.InvariantCulture));
        // Ids start at 0, so the first customer, id 5, loads chara_6. A sprite that is not found
        // gives way to the panel art.
        for (var i = 0; i < CustomerImageArray.Length && i < body.CustomerIdArray.Length; i++)
        {
            // The ten customer pictures are our generated figures 1 to 10.
            CustomerImageArray[i].Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(
                "chara_" + (body.CustomerIdArray[i] + 1).ToString(CultureInfo.InvariantCulture)) ?? KitArt.Panel;
        }
        for (var i = 0; i < ItemImageArray.Length && i < body.ItemIdArray.Length; i++)
        {
            ItemImageArray[i].Sprite = ItemIconService.GetItemIcon(body.ItemIdArray[i]);
        }
        if (GoldCountText is not null) GoldCountText.Value = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"currency_1\">{0:n0}", body.ReceiveGoldCount);
        if (ExpCountText is not null) ExpCountText.Value = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"ic_exp\">{0:n0}", body.ReceiveExpCount);
        AnimationObject?.SetActive(true);
    }
}
