/*
 * Presents what was bought and waits for one tap. Build creates the hidden dialog under a parent;
 * Display shows it, fades it in, fills the labels and icon from the offer and arms the overlay
 * button. The tap fades it out, hides it and then calls the onClose given to that Display. The
 * object can be shown again, so Display sets or clears what the previous offer left behind.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The result of a purchase inside the market: what was received and how many; a tap anywhere closes it.</summary>
public sealed class PurchaseCompleteDialogView : ScriptBehaviour
{
    public const float FadeOutSecs = 0.1f;
    public const float AppearSoundDelaySecs = 0.125f;

    public KSButton? OverlayButton { get; set; }
    public Text? HeaderText { get; set; }
    public Text? NameText { get; set; }
    public Text? CountText { get; set; }
    public Image? ItemIcon { get; set; }
    public GameObject? RareEffect { get; set; }
    public GradeView? GradeView { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }

    public bool IsShown => GameObject.ActiveSelf;

    public void Hide() => GameObject.SetActive(false);

    public void Display(MarketOffer offer, long count, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(offer);
        // Activated before the tweens below, which are linked to this object.
        GameObject.SetActive(true);
        if (CanvasGroup is not null)
        {
            CanvasGroup.Alpha = 0f;
            CanvasGroup.FadeTo(1f, 0.15f).SetLink(GameObject);
        }
        // Drops the handler of an earlier Display that was not tapped, so its onClose cannot run
        // along with the new one.
        OverlayButton?.OnClick.RemoveAllListeners();
        OverlayButton?.OnClick.AddListener(() =>
        {
            // Disarmed at the first tap: further taps during the 0.1 second fade would otherwise
            // call onClose again.
            OverlayButton.OnClick.RemoveAllListeners();
            if (CanvasGroup is null)
            {
                Hide();
                onClose();
                return;
            }
            CanvasGroup.FadeTo(0f, FadeOutSecs).SetLink(GameObject).OnComplete(() =>
            {
                // Hidden before the callback, so an onClose that displays this dialog again is not
                // undone by Hide.
                Hide();
                onClose();
            });
        });
        if (HeaderText is not null)
        {
            HeaderText.Value = Texts.Get(offer is MarketOfferAdReward ? "market_purchase_by_video_complete" : "market_purchase_complete");
        }
        Tweens.DelayedCall(AppearSoundDelaySecs, () => SoundManager.SoundEffects.PlayPurchase()).SetLink(GameObject);
        if (CountText is not null) CountText.Value = Texts.Format("ui_market_received_format", Texts.Grouped(count));
        if (offer.ItemData is AlchemyItemData item)
        {
            // Grade 0 and Important items get no badge; SetGrade runs only when the badge is
            // shown.
            var graded = item.ItemType != ItemType.Important && item.Grade != 0;
            GradeView?.GameObject.SetActive(graded);
            if (graded) GradeView?.SetGrade(item.Grade, true);
            RareEffect?.SetActive(item.IsRare);
            if (NameText is not null) NameText.Value = Localization.Instance?.GetItemName(item.Id) ?? "";
            if (ItemIcon is not null) ItemIcon.Sprite = ItemIconService.GetItemIcon(item.Id);
        }
        else
        {
            // An offer without an alchemy item is presented as gold, matching GetMarketOffer,
            // which gives a crowns offer a plain Gold item.
            GradeView?.GameObject.SetActive(false);
            RareEffect?.SetActive(false);
            if (NameText is not null) NameText.Value = Localization.Instance?.GetCurrencyName(Currency.Gold) ?? "";
            if (ItemIcon is not null) ItemIcon.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gold);
        }
    }

    public static PurchaseCompleteDialogView Build(GameObject parent)
    {
        var root = Ui.Stretched(parent, "PurchaseComplete");
        var group = root.AddComponent<CanvasGroup>();
        Ui.Image(root, Theme.Dim);
        var view = root.AddComponent<PurchaseCompleteDialogView>();
        view.CanvasGroup = group;
        view.OverlayButton = root.AddComponent<KSButton>();
        view.OverlayButton.AsBackTarget();
        // Child positions are centres inside their parent: x = 380 is the middle of this 760 wide
        // panel, and (110, 110) the middle of the 220 tile below.
        var panel = Ui.Rect(root, "Panel", new Vector2(540, 960), new Vector2(760, 640));
        // The panel takes no raycasts, so a tap on its background reaches the button on the root
        // and closes the dialog too.
        Ui.Panel(panel, Theme.Paper, raycastTarget: false);
        view.HeaderText = Ui.Label(Ui.Rect(panel, "Header", new Vector2(380, 80), new Vector2(700, 90)), "Text", "", Theme.FontSize.Header, Theme.Ink);
        view.HeaderText.Bold = true;
        var tile = Ui.Rect(panel, "Tile", new Vector2(380, 280), new Vector2(220, 220));
        Ui.Panel(tile, Theme.RowFill, raycastTarget: false);
        view.RareEffect = Ui.Stretched(tile, "Rare");
        Ui.Panel(view.RareEffect, new Color(1f, 0.85f, 0.3f, 0.5f), raycastTarget: false);
        view.ItemIcon = Ui.Image(Ui.Rect(tile, "Icon", new Vector2(110, 110), new Vector2(180, 180)), Color.White, raycastTarget: false);
        view.ItemIcon.PreserveAspect = true;
        var grade = Ui.Rect(tile, "Grade", new Vector2(30, 30), new Vector2(56, 56));
        view.GradeView = grade.AddComponent<GradeView>();
        view.GradeView.GradeImage = Ui.Image(grade, Color.White, raycastTarget: false);
        view.NameText = Ui.Label(Ui.Rect(panel, "Name", new Vector2(380, 450), new Vector2(700, 70)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        view.CountText = Ui.Label(Ui.Rect(panel, "Count", new Vector2(380, 540), new Vector2(700, 70)), "Text", "", Theme.FontSize.Title, Theme.Accent);
        view.CountText.Bold = true;
        // Starts inactive, after the view is fully wired; Display activates it.
        root.SetActive(false);
        return view;
    }
}
