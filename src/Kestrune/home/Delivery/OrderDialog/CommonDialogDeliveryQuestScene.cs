/*
 * Lays out the order dialog in code and hands the finished parts to its view. Build gives the
 * common dialog builder the panel size and BuildBody, which places the customer, the message, the
 * time left and two empty rows. The order buttons are not made there: the view receives a factory,
 * ButtonPrefab, and each call to it builds one button in the row and column asked for.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Home;

/// <summary>Builds "CommonDialogDeliveryQuest": the common dialog frame with the customer, the line, the time left and
/// the two rows of order buttons.</summary>
public static class CommonDialogDeliveryQuestScene
{
    public static readonly Vector2 PanelSize = new(960, 1400);
    public static readonly Vector2 OrderButtonSize = new(400, 290);
    private const string CoinSprite = "<sprite name=\"currency_1\">";

    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogDeliveryQuestModel, CommonDialogDeliveryQuestView, CommonDialogDeliveryQuestPresenter>(
            DeliverySceneNames.CommonDialogDeliveryQuest, BuildBody, PanelSize);

    private static void BuildBody(CommonDialogDeliveryQuestView view, GameObject body)
    {
        // 860 units: the 960 wide panel less 100, shared by both rows and the column positions.
        var width = PanelSize.X - 100;
        var figure = Ui.Rect(body, "Customer", new Vector2(150, 390), new Vector2(240, 20));
        var character = figure.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = figure.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = figure.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        character.SkeletonGraphic.Scale = 0.6f;
        view.SkeletonCharacter = character;

        var bubble = Ui.Rect(body, "Message", new Vector2(570, 150), new Vector2(540, 210));
        Ui.Panel(bubble, Theme.Shop.OrderBubble, raycastTarget: false);
        // The label is centred at half the bubble's size and is 500 by 190 inside 540 by 210,
        // leaving a margin of 20 at the sides and 10 above and below.
        view.CustomerMessageText = Ui.Label(Ui.Rect(bubble, "Text", new Vector2(270, 105), new Vector2(500, 190)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        view.CustomerMessageText.Wrap = true;

        var time = Ui.Rect(body, "RemainingTime", new Vector2(570, 320), new Vector2(540, 70));
        view.RemainingTimeText = Ui.Label(time, "Text", "", Theme.FontSize.Body, Theme.Danger);
        view.RemainingTimeText.Bold = true;

        // Positions are centres: rows 290 high at 590 and 900 cover 445 to 735 and 755 to 1045, so
        // a taller OrderButtonSize has only 20 units to grow into before they overlap.
        view.ButtonRowFirst = Ui.Rect(body, "RowFirst", new Vector2(width / 2f, 590), new Vector2(width, OrderButtonSize.Y));
        view.ButtonRowSecond = Ui.Rect(body, "RowSecond", new Vector2(width / 2f, 900), new Vector2(width, OrderButtonSize.Y));
        // Columns count from 0 and split the row in halves: the centres are 215 and 645, so two
        // 400 wide buttons cover 15 to 415 and 445 to 845. A column of 2 would fall outside the
        // row.
        view.ButtonPrefab = (row, column) => BuildOrderButton(row, new Vector2(width / 4f + column * width / 2f, OrderButtonSize.Y / 2f));
    }

    /// <summary>
    /// Sets each part the button view uses, since those properties start as null and Display reads
    /// them unchecked.
    /// </summary>
    private static CommonDialogDeliveryQuestDeliverButtonView BuildOrderButton(GameObject row, Vector2 centre)
    {
        var go = Ui.Rect(row, "Order", centre, OrderButtonSize);
        var face = Ui.Image(go, Theme.RowFill);
        face.Sprite = KitArt.RaisedPanel;
        face.Type = ImageType.Sliced;
        var view = go.AddComponent<CommonDialogDeliveryQuestDeliverButtonView>();
        view.Button = go.AddComponent<KSButton>();
        view.ItemBaseView = ItemViewBuilder.Build<ItemBaseView>(go, "Item", new Vector2(120, 130), 160, withName: false);

        var reward = Ui.Rect(go, "Reward", new Vector2(300, 145), new Vector2(180, 200));
        SharedUiArt.RichLabel(Ui.Rect(reward, "Coin", new Vector2(90, 55), new Vector2(90, 80)), 64, Theme.Ink).Value = CoinSprite;
        view.RewardAmountText = Ui.Label(Ui.Rect(reward, "Amount", new Vector2(90, 140), new Vector2(180, 60)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        view.RewardAmountText.Bold = true;
        view.RewardObjectGroup = reward;

        // A delivered order takes no tap: the kit's veil greys its tile, and the mark stands where the reward stood,
        // beside the item (a green mark over the whole tile looked like a button to press).
        view.Button.WithGreyOut();
        var claimed = Ui.Rect(go, "Claimed", new Vector2(305, 145), new Vector2(170, 200));
        Ui.TextLabel(claimed, "delivery_quest_claimed", Theme.FontSize.Body, Theme.Ink, wrap: false).Bold = true;
        // Starts hidden because IsClaimed reads this group's active flag; a new button must count
        // as open until SetAsClaimed runs.
        claimed.SetActive(false);
        view.ClaimedObjectGroup = claimed;
        return view;
    }
}
