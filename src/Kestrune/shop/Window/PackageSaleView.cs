/*
 * Shows the offers and turns button taps into the OnRequest callbacks, which the presenter sets.
 * Init connects the buttons and the pager and makes the window transparent; LoadOffers gives the
 * pager its offers and fades the window in. Page changes then arrive in UpdateOfferData, which
 * rewrites the price, the count and the state of the buy button.
 */
namespace Kestrune.PackageSaleWindow;

/// <summary>The package window's display: the pager of offers, the price on the buy button, the purchases left,
/// the details, close and legal-notice buttons, and the details panel. Invisible until the offers arrive.</summary>
public sealed class PackageSaleView : View
{
    public PackageSaleWindowBannerPagingView? PagingView { get; set; }
    public KSButton? CloseButton { get; set; }
    public KSButton? PurchaseButton { get; set; }
    public KSButton? ActOnSettlementButton { get; set; }
    public KSButton? SpecifiedCommercialTransactionButton { get; set; }
    public KSButton? DetailsButton { get; set; }
    public LocalizedPriceTextView? PriceText { get; set; }
    public Text? PurchaseCountText { get; set; }
    public DialogAnimation? DialogAnimation { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public PackageSaleOfferDetailsView? DetailsView { get; set; }

    public Action? OnRequestClose { get; set; }
    public Action<PackageSaleOffer>? OnRequestPurchase { get; set; }
    public Action<PackageSaleOffer>? OnRequestDisplayOfferDetails { get; set; }
    public Action? OnRequestDisplayActOnSettlement { get; set; }
    public Action? OnRequestDisplaySpecifiedCommercialTransaction { get; set; }

    /// <summary>The offer whose page shows.</summary>
    public PackageSaleOffer? ShownOffer { get; private set; }

    public override void Init()
    {
        DetailsView?.Init();
        CloseButton?.OnClick.AddListener(() =>
        {
            if (DialogAnimation is null)
            {
                OnRequestClose?.Invoke();
                return;
            }
            // The close request waits for the end of the fade, because the model answers it by
            // unloading the scene, which would cut the fade short.
            DialogAnimation.FadeOut(() => OnRequestClose?.Invoke(), 0.1f, resetAlpha: false);
        });
        PurchaseButton?.OnClick.AddListener(() =>
        {
            // The offer is read at the tap, so the purchase is for the page then showing; before
            // the offers arrive it is null and the tap does nothing.
            if (PagingView?.CurrentOffer is { } offer) OnRequestPurchase?.Invoke(offer);
        });
        DetailsButton?.OnClick.AddListener(() =>
        {
            if (PagingView?.CurrentOffer is { } offer) OnRequestDisplayOfferDetails?.Invoke(offer);
        });
        ActOnSettlementButton?.OnClick.AddListener(() => OnRequestDisplayActOnSettlement?.Invoke());
        SpecifiedCommercialTransactionButton?.OnClick.AddListener(() => OnRequestDisplaySpecifiedCommercialTransaction?.Invoke());
        if (PagingView is not null)
        {
            // Set before the pager's Init, so that no page change is missed.
            PagingView.OnUpdateOffer = UpdateOfferData;
            PagingView.Init();
        }
        // The window stays transparent while the offers load; the fade-in in LoadOffers shows it.
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
        SetTransactionLawsButtonsVisibility();
    }

    public void LoadOffers(LoadCompleteEvent e)
    {
        var index = -1;
        for (var i = 0; i < e.Offers.Count; i++)
        {
            if (e.Offers[i].OfferId == e.InitialPageOfferId)
            {
                index = i;
                break;
            }
        }
        // The model swaps an id that is not offered for the first offer's, so this is reached only
        // when a caller breaks that rule. With offers 12, 15 and 20, sale 15 gives index 1.
        if (index < 0) throw new IndexOutOfRangeException("No offer of sale " + e.InitialPageOfferId);
        // Comes before the fade-in, as its page notification fills in the price and count.
        PagingView?.SetData(e.Offers, index);
        DialogAnimation?.FadeIn(playFast: false);
    }

    public void UpdateOfferData(PackageSaleOffer offer)
    {
        ShownOffer = offer;
        PriceText?.SetPriceText(offer.Price);
        if (PurchaseCountText is not null) PurchaseCountText.Value = Texts.Format("package_sale_purchase_count", offer.PurchaseCountLeft);
        // Graying out is only a look here: the tap still reaches the model, which tells the
        // reason.
        PurchaseButton?.SetIsGrayOut(!offer.CanBuy);
    }

    public void SetTransactionLawsButtonsVisibility()
    {
        // The legal-notice buttons show only when the device language is Japanese, as read at this
        // call.
        var japanese = GameDataHooks.DeviceLanguage() == LanguageType.Japanese;
        ActOnSettlementButton?.GameObject.SetActive(japanese);
        SpecifiedCommercialTransactionButton?.GameObject.SetActive(japanese);
    }
}
