/*
 * Fills the deliver-item dialog from one order. The scene builder assigns the widgets first;
 * DisplayBody then writes the item, the reward and one of two groups that share the same spot.
 * Which group shows follows from whether the units owned cover the units asked for.
 */
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>The deliver-item dialog's body: the item with its name, the reward, and the units before and after (or
/// how many the player holds when too few).</summary>
public sealed class CommonDialogDeliveryQuestDeliverItemView : CommonDialogView<CommonDialogDeliveryQuestDeliverItemData>
{
    public ItemWithNameView ItemView { get; set; } = null!;
    public Text GoldRewardCountText { get; set; } = null!;
    public GameObject OwnedItemSufficientObjectGroup { get; set; } = null!;
    public Text OwnedItemCountBefore { get; set; } = null!;
    public Text OwnedItemCountAfter { get; set; } = null!;
    public GameObject OwnedItemInsufficientObjectGroup { get; set; } = null!;
    public Text OwnedItemInsufficientText { get; set; } = null!;

    public override void DisplayBody(CommonDialogDeliveryQuestDeliverItemData? body)
    {
        // Without a body the widgets keep whatever they last showed.
        if (body is null) return;
        ItemView.DisplayAlchemyItem(body.AlchemyItemData, body.GiveItemCount);
        GoldRewardCountText.Value = Texts.Format("give_item_reward_format", DigitLimiter.TrimDigits(body.GoldRewardCount));
        var sufficient = body.IsSufficientItemCountOwned;
        // Both groups are set on each call, so a second order can't leave the first one's group
        // visible.
        OwnedItemSufficientObjectGroup.SetActive(sufficient);
        OwnedItemInsufficientObjectGroup.SetActive(!sufficient);
        if (sufficient)
        {
            OwnedItemCountBefore.Value = body.CurrentlyOwnedItemCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Can't go below zero, as this branch needs owned >= asked: 7 owned and 3 asked show 7
            // and 4.
            OwnedItemCountAfter.Value = (body.CurrentlyOwnedItemCount - body.GiveItemCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            OwnedItemInsufficientText.Value = Texts.Format("give_item_insufficient_owned_count_format", body.CurrentlyOwnedItemCount);
        }
    }
}
