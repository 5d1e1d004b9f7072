/*
 * Lays out the gem shop inside the stacked-screen frame and hands the parts to PurchaseGemsView.
 * The body is split into the counts at one end, the legal notices at the other and the list in
 * what remains. Rows are not built here: the view adds them to the list once the model has loaded
 * the offers. The model and the view go on the frame's root before the presenter that binds them.
 */
using System.Numerics;

namespace Kestrune.PurchaseGems;

/// <summary>Builds the gem shop "PurchaseGems" in the stacked-screen frame: the counts, the list, the legal
/// notices, the return button and the complete dialog over everything.</summary>
public static class PurchaseGemsScene
{
    public static readonly Vector2 PanelSize = new(1000f, 1840f);
    public const float CountsHeight = 150f;
    public const float NoticesHeight = 90f;

    public static void Build(Scene scene)
    {
        var frame = StackedScreenFrame.Build(SceneName.PurchaseGems, "ui_gems_header", PanelSize);
        frame.Root.AddComponent<PurchaseGemsModel>();
        var view = frame.Root.AddComponent<PurchaseGemsView>();
        var body = frame.Body.Transform.SizeDelta;

        var counts = Ui.Rect(frame.Body, "Counts", new Vector2(body.X / 2f, CountsHeight / 2f), new Vector2(body.X, CountsHeight));
        Ui.Panel(counts, Theme.RowFill, raycastTarget: false);
        view.PaidCountText = CountColumn(counts, 0, body.X, "ui_gems_paid");
        view.FreeCountText = CountColumn(counts, 1, body.X, "ui_gems_free");
        view.TotalCountText = CountColumn(counts, 2, body.X, "ui_gems_total");

        // What the counts, the notices and a gap on either side of the list leave over: the body
        // height less 240 and two gaps.
        var listHeight = body.Y - CountsHeight - NoticesHeight - 2f * Theme.Space.Gap;
        // Positions are centres, hence the half list height added to the offset where the list
        // begins.
        var list = Ui.Column(frame.Body, "Offers", new Vector2(body.X / 2f, CountsHeight + Theme.Space.Gap + listHeight / 2f),
            new Vector2(GemOfferVerticalLayoutAnimationDataProvider.RowWidth, listHeight), 14f);
        view.List = list.GameObject;

        var noticesY = body.Y - NoticesHeight / 2f;
        // The two notices are centred at a quarter and three quarters of the width: a body 900
        // wide puts them at 225 and 675, each 430 wide, with 20 between them.
        view.ActOnSettlementButton = Ui.Button(frame.Body, "ActOnSettlement", new Vector2(body.X / 4f, noticesY),
            new Vector2(body.X / 2f - 20f, NoticesHeight - 10f), ButtonStyle.Secondary, "purchase_gems_act_on_settlement", Theme.FontSize.Tiny);
        view.SpecifiedCommercialTransactionButton = Ui.Button(frame.Body, "SpecifiedCommercialTransaction", new Vector2(body.X * 3f / 4f, noticesY),
            new Vector2(body.X / 2f - 20f, NoticesHeight - 10f), ButtonStyle.Secondary, "purchase_gems_specified_commercial_transaction",
            Theme.FontSize.Tiny);

        view.ReturnButton = frame.ReturnButton;
        view.CompleteDialog = PurchaseGemsCompleteDialog.Build(frame.Root);
        frame.AddCrossfade(view);
        frame.Root.AddComponent<PurchaseGemsPresenter>();
    }

    /// <summary>
    /// Column runs from 0 to 2. With a width of 900 each third is 300, so column 1 is centred at
    /// 450 and its texts are 280 wide. The caption is fixed; the returned text starts empty and is
    /// filled by UpdateOwnedGemsCount.
    /// </summary>
    private static Text CountColumn(GameObject counts, int column, float width, string captionKey)
    {
        var third = width / 3f;
        var caption = Ui.Rect(counts, captionKey, new Vector2(third * (column + 0.5f), 40f), new Vector2(third - 20f, 50f));
        Ui.TextLabel(caption, captionKey, Theme.FontSize.Small, Theme.SoftInk);
        var value = Ui.Rect(counts, captionKey + "Count", new Vector2(third * (column + 0.5f), 100f), new Vector2(third - 20f, 70f));
        var text = Ui.Label(value, "Text", "", Theme.FontSize.Header, Theme.Ink);
        text.Bold = true;
        return text;
    }
}
