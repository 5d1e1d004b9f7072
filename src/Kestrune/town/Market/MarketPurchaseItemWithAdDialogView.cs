/*
 * Shows the market's video offer as a dialog and also builds its object tree in code. Build
 * creates the panel, hands its texts, images and buttons to the view and returns it inactive.
 * UpdateInformation later fills those parts from one ItemCountChangeWithAdArgs, so Build has to
 * come first. The shared dialog behaviour comes from the base class; this class adds the stock
 * text, the units per video and the owned count before and after.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrune;

/// <summary>The watch-a-video purchase inside the market: the item, what one video gives, and the button that starts it.</summary>
public sealed class MarketPurchaseItemWithAdDialogView : EmbeddedItemCountChangeDialog<ItemCountChangeWithAdArgs>
{
    public Text? PerWatchText { get; set; }

    public override void UpdateInformation(ItemCountChangeWithAdArgs args)
    {
        // The base class takes the args first; the market's own texts are written afterwards, so
        // they are what stays in these labels.
        base.UpdateInformation(args);
        SetText(ItemCountTotalText, SelectMarketItemCountDialogView.StockText(args));
        SetText(PerWatchText, Texts.Format("ui_market_received_format", Texts.Grouped(args.ItemCountPerOneWatch)));
        // Previews one watched video: with 12 owned and 5 units per watch, the change is shown
        // from 12 to 17. The stock plays no part in this sum.
        UpdateOwnedItemCountChange(args.CurrentlyOwnedItemCount, args.CurrentlyOwnedItemCount + args.ItemCountPerOneWatch);
    }

    public static MarketPurchaseItemWithAdDialogView Build(GameObject parent)
    {
        var root = Ui.Stretched(parent, "PurchaseWithVideo");
        var group = root.AddComponent<CanvasGroup>();
        // Created before the panel, so the dimmed layer lies beneath it, and it carries the button
        // for taps on the area around the panel.
        var dark = Ui.Stretched(root, "Background");
        Ui.Image(dark, Theme.Dim);
        var view = root.AddComponent<MarketPurchaseItemWithAdDialogView>();
        view.BackgroundAreaButton = dark.AddComponent<KSButton>();
        var panel = Ui.Rect(root, "Panel", new Vector2(540, 1250), new Vector2(960, 700));
        Ui.Panel(panel, Theme.Paper);
        var animation = root.AddComponent<DialogAnimation>();
        animation.CanvasGroup = group;
        // Only the panel is given as the animated body; the canvas group sits on the root, so its
        // alpha covers the dimmed background too.
        animation.DialogBody = panel.Transform;
        view.FadeAnimation = animation;
        // Positions are centres measured within the parent: the tile is 180 wide, so the icon
        // below is centred at 90. Moving the tile moves the icon, rare effect and grade with it.
        var tile = Ui.Rect(panel, "Tile", new Vector2(150, 150), new Vector2(180, 180));
        Ui.Panel(tile, Theme.RowFill, raycastTarget: false);
        view.RareItemAnimation = Ui.Stretched(tile, "Rare");
        Ui.Panel(view.RareItemAnimation, new Color(1f, 0.85f, 0.3f, 0.5f), raycastTarget: false);
        view.ItemIcon = Ui.Image(Ui.Rect(tile, "Icon", new Vector2(90, 90), new Vector2(150, 150)), Color.White, raycastTarget: false);
        view.ItemIcon.PreserveAspect = true;
        var grade = Ui.Rect(tile, "Grade", new Vector2(26, 26), new Vector2(52, 52));
        view.GradeView = grade.AddComponent<GradeView>();
        view.GradeView.GradeImage = Ui.Image(grade, Color.White, raycastTarget: false);
        view.ItemNameText = Ui.Label(Ui.Rect(panel, "Name", new Vector2(560, 90), new Vector2(560, 70)), "Text", "", 46, Theme.Ink);
        view.ItemNameText.Bold = true;
        view.ItemCountTotalText = Ui.Label(Ui.Rect(panel, "Total", new Vector2(720, 170), new Vector2(260, 60)), "Text", "", 40, Theme.Ink, TextAnchor.MiddleRight);
        Ui.TextLabel(Ui.Rect(panel, "Offer", new Vector2(480, 290), new Vector2(860, 60)), "ui_market_video_offer", Theme.FontSize.Body, Theme.SoftInk);
        view.PerWatchText = Ui.Label(Ui.Rect(panel, "PerWatch", new Vector2(480, 370), new Vector2(860, 70)), "Text", "", Theme.FontSize.Title, Theme.Accent);
        view.ItemCountChangeText = Ui.Label(Ui.Rect(panel, "Change", new Vector2(480, 450), new Vector2(860, 60)), "Text", "", 38, Theme.Ink);
        view.ConfirmButton = Ui.Button(panel, "Confirm", new Vector2(620, 590), new Vector2(420, 130), ButtonStyle.Primary, "video_ad_watch");
        view.ReturnButton = Ui.Button(panel, "Return", new Vector2(220, 590), new Vector2(260, 130), ButtonStyle.Neutral, "close").AsBackTarget();
        // Left inactive once complete, so building the scene does not show an empty dialog over
        // the market.
        root.SetActive(false);
        return view;
    }
}
