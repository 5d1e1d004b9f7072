/*
 * Draws one offer in a grid cell that can be filled again for another offer. OnCreate wires the
 * button, Init then rewrites the cell's visible state from the offer and the player's gold, and
 * the owner assigns the click delegates. The owner finishes with AnimateDisplay or
 * DisplayImmediately, which share one fade tween and leave the colours set by Init alone.
 */
using System.Globalization;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>One offer of the market's grid: icon, grade, stock, price (gold or "free" with a video), the new and
/// sold-out marks, coloured by whether the player can buy it.</summary>
public sealed class MarketItemButtonView : PagingViewItem, IAnimatedListItem
{
    public static readonly Color SoldOutItemColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    public static readonly Color AvailableItemColor = new(1f, 1f, 1f, 1f);
    public static readonly Color UnavailableItemColor = new(0.5f, 0.5f, 0.5f, 1f);
    public const float AppearSecs = 0.2f;
    public const float AppearDelayPerRowSecs = 0.08f;

    public Action? OnClick { get; set; }
    public Action? OnLongPress { get; set; }
    public MarketOfferIdentifier Identifier { get; private set; }
    public MarketOffer? Offer { get; private set; }

    public KSButton? Button { get; set; }
    public Image? ItemIcon { get; set; }
    public Text? StockText { get; set; }
    public GameObject? NewMark { get; set; }
    public GameObject? SoldOutMark { get; set; }
    public GameObject? RareEffect { get; set; }
    public GradeView? GradeView { get; set; }
    public GameObject? GoldIcon { get; set; }
    public GameObject? VideoIcon { get; set; }
    public Text? PriceText { get; set; }
    public RectTransform? AnimationTransform { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }

    RectTransform IAnimatedListItem.AnimationTransform => AnimationTransform ?? RectTransform;
    CanvasGroup IAnimatedListItem.CanvasGroup => CanvasGroup!;

    private Tween? _appear;

    public override void OnCreate()
    {
        // The lambdas read OnClick and OnLongPress when the press happens, so giving the cell
        // another offer only needs new delegates, not new listeners.
        Button?.OnClick.AddListener(() => OnClick?.Invoke());
        Button?.AddLongPressListener(() => OnLongPress?.Invoke());
    }

    public void Init(MarketOffer offer, long freeGold)
    {
        ArgumentNullException.ThrowIfNull(offer);
        Offer = offer;
        Identifier = offer.OfferIdentifier;
        // Hidden up front because the gold branch below does not touch them: a cell that last
        // showed a graded, new item would otherwise keep those marks.
        GradeView?.GameObject.SetActive(false);
        NewMark?.SetActive(false);
        if (offer.ItemData is AlchemyItemData item)
        {
            // A grade is shown only for items that have one: grade 0 and items of type Important
            // leave the grade view hidden.
            if (item.ItemType != ItemType.Important && item.Grade != 0)
            {
                GradeView?.GameObject.SetActive(true);
                GradeView?.SetGrade(item.Grade, true);
            }
            RareEffect?.SetActive(item.IsRare);
            NewMark?.SetActive(offer.IsNew);
            if (ItemIcon is not null) ItemIcon.Sprite = ItemIconService.GetItemIcon(item.Id);
        }
        else
        {
            RareEffect?.SetActive(false);
            // Crowns are new only to the offer list, not to the player: no mark.
            if (ItemIcon is not null) ItemIcon.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gold);
        }

        var isVideo = offer is MarketOfferAdReward;
        GoldIcon?.SetActive(!isVideo);
        VideoIcon?.SetActive(isVideo);
        if (PriceText is not null)
        {
            // Any offer that is not bought with gold shows the free text, the price colour below
            // treating it as affordable too.
            PriceText.Value = offer is MarketOfferBuyWithGold gold ? DigitLimiter.TrimDigits(gold.GoldPrice) : Texts.Get("market_free_item");
        }
        // Gold amounts go through the digit limiter, while item stock is written out in full with
        // culture-independent digits.
        var stock = offer.ItemData.Type == BaseItemType.Gold
            ? DigitLimiter.TrimDigits(offer.CurrentStock)
            : offer.CurrentStock.ToString(CultureInfo.InvariantCulture);
        if (StockText is not null) StockText.Value = Texts.Format("ui_market_stock_format", stock);
        SoldOutMark?.SetActive(offer.IsSoldOut);

        // Compares the gold with the price of a single unit: at a price of 500, 499 gold colours
        // the price as unavailable and 500 does not. Only the price text changes; the icon keeps
        // its colour and the cell stays clickable.
        var affordable = offer is not MarketOfferBuyWithGold g || freeGold >= g.GoldPrice;
        if (offer.IsSoldOut)
        {
            SetColours(SoldOutItemColor, SoldOutItemColor);
        }
        else
        {
            SetColours(AvailableItemColor, affordable ? Theme.Ink : Constant.UnavailableColor);
        }

        // The order sets the priority: sold out wins over a full inventory, and that wins over
        // purchasable. This runs after SetColours and overrides its icon colour, so an item at the
        // owned limit turns grey although its price may still look affordable. An offer matching
        // none of the three keeps the available colour and is logged.
        if (offer.IsSoldOut) SetIconColour(SoldOutItemColor);
        else if (offer.ItemData is AlchemyItemData { OwnedItemCount: >= Constant.OwnedItemMaxCount }) SetIconColour(UnavailableItemColor);
        else if (offer.IsPurchasable) SetIconColour(AvailableItemColor);
        else Log.Error($"Data error for {offer.OfferIdentifier}: cannot determine if purchasable.");
        Button?.SetPlaySoundOnClick(offer.IsPurchasable ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.None);
    }

    private void SetColours(Color icon, Color price)
    {
        SetIconColour(icon);
        if (PriceText is not null) PriceText.Color = price;
    }

    private void SetIconColour(Color colour)
    {
        if (ItemIcon is not null) ItemIcon.Color = colour;
    }

    /// <summary>Fades and lifts the cell in after its row's delay; a cancel shows it at once.</summary>
    public void AnimateDisplay(int delayOrder, CancellationToken token)
    {
        // Ends the fade left from an earlier use of the cell, which would otherwise keep writing
        // the alpha. Only the alpha is animated here.
        _appear?.Kill();
        if (CanvasGroup is null) return;
        CanvasGroup.Alpha = 0f;
        // The delay grows by 0.08 seconds per row: order 0 starts at once, while order 3 waits
        // 0.24 seconds and is fully visible at 0.44.
        _appear = CanvasGroup.FadeTo(1f, AppearSecs).SetDelay(delayOrder * AppearDelayPerRowSecs).SetLink(GameObject);
        // If the token is already cancelled, Register runs the callback immediately, so the cell
        // does not stay at alpha 0.
        token.Register(DisplayImmediately);
    }

    public void DisplayImmediately()
    {
        _appear?.Kill();
        _appear = null;
        if (CanvasGroup is not null) CanvasGroup.Alpha = 1f;
    }
}
