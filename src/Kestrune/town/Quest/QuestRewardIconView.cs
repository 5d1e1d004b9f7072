/*
 * Fills a reward slot from one quest reward, setting the count text, then the long press, then the
 * sprite that fits the reward's type.
 */
namespace Kestrune;

/// <summary>The first reward of a quest row: its icon and count (no number for a single one); a long press on an
/// item opens its details.</summary>
public sealed class QuestRewardIconView : ScriptBehaviour
{
    public KSButton? Button { get; set; }
    public Image? Icon { get; set; }
    public Text? CountText { get; set; }

    public void Init(QuestRewardData reward)
    {
        if (CountText is not null) CountText.Value = reward.Count > 1 ? DigitLimiter.TrimDigits(reward.Count) : "";
        // Init can run again on the same view; without this an earlier item's details would still
        // open on a long press.
        Button?.RemoveAllLongPressListeners();
        if (reward.Type == BaseItemType.Item)
        {
            Button?.AddLongPressListener(() => CommonDialogItemDetailModel.Display(reward.TargetId));
        }
        if (Icon is null) return;
        // Hides the icon for paid gems, which have no case below, and shows it for the rest. A
        // type without a case keeps the sprite the icon already had.
        Icon.GameObject.SetActive(reward.Type != BaseItemType.GemsPaid);
        switch (reward.Type)
        {
            case BaseItemType.Gold:
                Icon.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gold);
                break;
            case BaseItemType.GemsFree:
                Icon.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gems);
                break;
            case BaseItemType.Item:
                Icon.Sprite = ItemIconService.GetItemIcon(reward.TargetId);
                break;
            case BaseItemType.DecorationItem:
                // TargetId 12 asks for thumb_deco_12, whatever the current culture.
                Icon.SetSpriteFromSpriteAtlas("DecoItem", "thumb_deco_" + reward.TargetId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case BaseItemType.Experience:
                Icon.SetSpriteFromSpriteAtlas(Constant.CommonSpriteAtlasFileName, "ic_exp");
                break;
        }
    }
}
