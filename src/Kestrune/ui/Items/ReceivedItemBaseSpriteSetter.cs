/*
 * Puts the matching icon on a target image: currencies and alchemy items through ItemIconService,
 * experience and decorations from a sprite atlas. The methods are virtual, so a subclass can
 * replace the icon of one kind and keep the others.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

public class ReceivedItemBaseSpriteSetter : IReceivedItemSetSpriteVisitor
{
    public virtual void SetGemSprite(Image target) => target.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gems);
    public virtual void SetGoldSprite(Image target) => target.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gold);
    public virtual void SetExperienceSprite(Image target) =>
        target.SetSpriteFromSpriteAtlas(Constant.CommonSpriteAtlasFileName, Constant.ReceiveExperienceIcon);
    /// <summary>
    /// The sprite name is the prefix plus the id, in invariant digits so the culture cannot alter
    /// it.
    /// </summary>
    public virtual void SetDecoItemSprite(Image target, int decoItemId) =>
        target.SetSpriteFromSpriteAtlas(Constant.DecoItemSpriteAtlasFileName, Constant.DecorationItemThumbnailAssetPrefix + decoItemId.ToString(CultureInfo.InvariantCulture));
    public virtual void SetAlchemyItemSprite(Image target, int itemId) => target.Sprite = ItemIconService.GetItemIcon(itemId);
}
