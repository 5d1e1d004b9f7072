/*
 * Lays out the deliver-item dialog in code and hands the finished parts to its view. Build passes
 * BuildBody to the shared dialog builder, which ties model, view and presenter together under the
 * scene name. BuildBody creates the labels with empty values and stores them on the view, whose
 * DisplayBody fills them once an order is known.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>Builds "CommonDialogDeliveryQuestDeliverItem": the item, the reward and the units before and after.</summary>
public static class CommonDialogDeliveryQuestDeliverItemScene
{
    public static readonly Vector2 PanelSize = new(900, 900);
    private const float NameHeight = 84f;
    private const float ItemTile = 170f;

    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogDeliveryQuestDeliverItemModel, CommonDialogDeliveryQuestDeliverItemView, CommonDialogDeliveryQuestDeliverItemPresenter>(
            DeliverySceneNames.CommonDialogDeliveryQuestDeliverItem, BuildBody, PanelSize);

    private static void BuildBody(CommonDialogDeliveryQuestDeliverItemView view, GameObject body)
    {
        // The body's content is 900 - 100 = 800 wide, so the centred rows sit at x = 400.
        var width = PanelSize.X - 100;
        view.ItemView = ItemViewBuilder.Build<ItemWithNameView>(body, "Item", new Vector2(width / 2f, 120), ItemTile);
        // The name has the dialog's width and room for a second line above the reward.
        var name = view.ItemView.ItemNameText!.RectTransform.Parent!;
        name.SizeDelta = new Vector2(width, NameHeight);
        // Centres the name at 170 + 84 / 2 = 212, so its box begins where the 170 tile ends; a
        // change to either constant moves it along.
        name.AnchoredPosition = new Vector2(name.AnchoredPosition.X, ItemTile + NameHeight / 2f);
        view.ItemView.ItemNameText.Wrap = true;
        view.GoldRewardCountText = Ui.Label(Ui.Rect(body, "Reward", new Vector2(width / 2f, 330), new Vector2(width, 60)), "Text", "",
            Theme.FontSize.Body, Theme.Ink);
        view.GoldRewardCountText.Bold = true;

        // In the 800 wide row the captions and counts span 20 to 280 and 520 to 780, leaving the
        // middle for the arrow at 350 to 450.
        var sufficient = Ui.Rect(body, "Sufficient", new Vector2(width / 2f, 440), new Vector2(width, 110));
        Ui.Panel(sufficient, Theme.RowFill, raycastTarget: false);
        Ui.TextLabel(Ui.Rect(sufficient, "BeforeCaption", new Vector2(150, 30), new Vector2(260, 50)), "delivery_quest_owned_before", Theme.FontSize.Small, Theme.SoftInk);
        view.OwnedItemCountBefore = Ui.Label(Ui.Rect(sufficient, "Before", new Vector2(150, 80), new Vector2(260, 50)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        Ui.Label(Ui.Rect(sufficient, "Arrow", new Vector2(width / 2f, 60), new Vector2(100, 60)), "Text", "→", Theme.FontSize.Header, Theme.Ink);
        Ui.TextLabel(Ui.Rect(sufficient, "AfterCaption", new Vector2(width - 150, 30), new Vector2(260, 50)), "delivery_quest_owned_after", Theme.FontSize.Small, Theme.SoftInk);
        view.OwnedItemCountAfter = Ui.Label(Ui.Rect(sufficient, "After", new Vector2(width - 150, 80), new Vector2(260, 50)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        view.OwnedItemSufficientObjectGroup = sufficient;

        // Takes the same place and size as the group above, so just one of the two may be active
        // at a time.
        var insufficient = Ui.Rect(body, "Insufficient", new Vector2(width / 2f, 440), new Vector2(width, 110));
        view.OwnedItemInsufficientText = Ui.Label(insufficient, "Text", "", Theme.FontSize.Body, Theme.Danger);
        view.OwnedItemInsufficientObjectGroup = insufficient;
        // Hidden from the start so the two groups don't overlap before DisplayBody picks one.
        insufficient.SetActive(false);
    }
}
