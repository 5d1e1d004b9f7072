/*
 * Draws one item of any kind into an icon, a count text and a rare effect. Init picks a Display
 * method from the item's Type, and that method asks SpriteSetter for the icon and
 * CountTextProvider for the text. Icon, text and effect are each optional, and a missing one is
 * skipped.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Any displayable item: its icon, its count and the rare-item effect, each kind through the view's strategies.</summary>
public class ItemBaseView : ScriptBehaviour
{
    private readonly IReceivedItemSetSpriteVisitor _spriteSetter = new ReceivedItemBaseSpriteSetter();
    private readonly IReceivedItemCountTextProvider _countTextProvider = new BaseReceivedItemCountTextProvider();

    public Image? ItemIcon { get; set; }
    public Text? ItemCountText { get; set; }
    public GameObject? RareItemAnimation { get; set; }

    /// <summary>
    /// The Display methods read these properties at each call, so a subclass changes icons or texts
    /// by overriding them, without touching the Display methods.
    /// </summary>
    public virtual IReceivedItemSetSpriteVisitor SpriteSetter => _spriteSetter;
    public virtual IReceivedItemCountTextProvider CountTextProvider => _countTextProvider;

    public virtual void Init(BaseItemData itemData, long count)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        // Clears the effect left by an earlier item; otherwise a view that showed a rare item and
        // then gold would keep it. A direct call to a Display method skips this step.
        RareItemAnimation?.SetActive(false);
        switch (itemData.Type)
        {
            case BaseItemType.Gold:
                DisplayGold(count);
                break;
            case BaseItemType.GemsFree:
            case BaseItemType.GemsPaid:
                DisplayGems(count);
                break;
            case BaseItemType.Experience:
                DisplayExperience(count);
                break;
            case BaseItemType.DecorationItem:
                // Type and class must agree here and in the Item case below, or the cast throws.
                DisplayDecoItem(((DecorationData)itemData).Id);
                break;
            case BaseItemType.Item:
                DisplayAlchemyItem((AlchemyItemData)itemData, count);
                break;
        }
    }

    public virtual void DisplayGems(long count)
    {
        if (ItemIcon is not null) SpriteSetter.SetGemSprite(ItemIcon);
        SetItemCountText(CountTextProvider.GetGemCountText(count));
    }

    public virtual void DisplayGold(long count)
    {
        if (ItemIcon is not null) SpriteSetter.SetGoldSprite(ItemIcon);
        SetItemCountText(CountTextProvider.GetGoldCountText(count));
    }

    public virtual void DisplayExperience(long count)
    {
        if (ItemIcon is not null) SpriteSetter.SetExperienceSprite(ItemIcon);
        SetItemCountText(CountTextProvider.GetExperienceCountText(count));
    }

    public virtual void DisplayDecoItem(int id)
    {
        if (ItemIcon is not null) SpriteSetter.SetDecoItemSprite(ItemIcon, id);
        // The text is set even though decorations have no count, so that a reused view loses its
        // previous number.
        SetItemCountText(CountTextProvider.GetDecoItemCountText());
    }

    public virtual void DisplayAlchemyItem(AlchemyItemData itemData, long count)
    {
        if (ItemIcon is not null) SpriteSetter.SetAlchemyItemSprite(ItemIcon, itemData.Id);
        SetItemCountText(CountTextProvider.GetAlchemyItemCountText(count));
        // Sets the effect both ways, so a common item also turns it off when this method is called
        // directly.
        RareItemAnimation?.SetActive(itemData.IsRare);
    }

    public virtual void SetItemCountText(string itemCountText)
    {
        if (ItemCountText is not null) ItemCountText.Value = itemCountText;
    }

    public void SetItemCountColor(Color color)
    {
        if (ItemCountText is not null) ItemCountText.Color = color;
    }
}
