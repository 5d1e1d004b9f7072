/*
 * Fills one order tile from its data and switches it between two looks, reward or claimed, by
 * toggling two child groups. Display sets the tile up and itself calls SetAsClaimed for an order
 * already delivered; the same method can turn an open tile into a claimed one later.
 */
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>One order's button: the item with the units asked for (red when the player holds too few) and the gold it
/// pays, or the claimed mark once delivered.</summary>
public sealed class CommonDialogDeliveryQuestDeliverButtonView : ScriptBehaviour
{
    public KSButton Button { get; set; } = null!;
    public ItemBaseView ItemBaseView { get; set; } = null!;
    public GameObject ClaimedObjectGroup { get; set; } = null!;
    public GameObject RewardObjectGroup { get; set; } = null!;
    public Text RewardAmountText { get; set; } = null!;

    /// <summary>
    /// Read from the claimed group's active flag, so there is no second flag to keep in step.
    /// </summary>
    public bool IsClaimed => ClaimedObjectGroup.ActiveSelf;

    public void Display(CommonDialogDeliveryQuestDeliverItemData giveItemData, bool isClaimed, Action? onClick)
    {
        ArgumentNullException.ThrowIfNull(giveItemData);
        ItemBaseView.DisplayAlchemyItem(giveItemData.AlchemyItemData, giveItemData.GiveItemCount);
        if (!giveItemData.IsSufficientItemCountOwned)
        {
            ItemBaseView.SetItemCountColor(Theme.Shop.OrderItemMissing);
        }
        // Returns before the click listener and the gold text are set, as a claimed tile needs
        // neither.
        if (isClaimed)
        {
            SetAsClaimed();
            return;
        }
        ClaimedObjectGroup.SetActive(false);
        RewardObjectGroup.SetActive(true);
        Button.OnClick.AddListener(() => onClick?.Invoke());
        RewardAmountText.Value = DigitLimiter.TrimDigits(giveItemData.GoldRewardCount);
    }

    public void SetAsClaimed()
    {
        ClaimedObjectGroup.SetActive(true);
        RewardObjectGroup.SetActive(false);
        Button.Interactable = false;
        ItemBaseView.RareItemAnimation?.SetActive(false);
    }
}
