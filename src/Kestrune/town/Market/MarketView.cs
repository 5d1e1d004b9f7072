/*
 * Joins the widgets of the market screen to the code that drives it: taps leave through the
 * callbacks, while offers, texts and dialogs come in through the methods. Init connects the
 * widgets and hides the dialogs, so it has to run before the rest is used. No purchase is decided
 * here; a confirm closes its dialog and reports back.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The market screen: shop tabs, the interior with its shopkeeper, the paged offers, the bell board, the
/// return button and the three dialogs embedded in the screen.</summary>
public sealed class MarketView : View
{
    public const float ExitTextSecs = 0.5f;

    public SelectShopTabView? ShopTabs { get; set; }
    public KSButton? ReturnButton { get; set; }
    public ShopInteriorBackgroundSwitcher? Interiors { get; set; }
    public MarketItemPagingView? Grid { get; set; }
    public SelectMarketItemCountDialogView? CountDialog { get; set; }
    public PurchaseCompleteDialogView? PurchaseCompleteDialog { get; set; }
    public MarketPurchaseItemWithAdDialogView? VideoDialog { get; set; }
    public BellBoard? BellBoard { get; set; }
    public MarketTutorialArrows? TutorialArrows { get; set; }

    public Action? OnConfirmPurchase { get; set; }
    public Action? OnClosePurchaseCompleteDialog { get; set; }
    public Action? OnReturnToTown { get; set; }
    public Action? OnRequestRestock { get; set; }
    public Action<MarketOffer>? OnSelectItem { get; set; }
    public Action? OnOpenSelectItemCountDialog { get; set; }
    public Action? OnCloseSelectItemCountDialog { get; set; }
    public Action<ShopType>? OnSelectShop { get; set; }

    public override void Init()
    {
        // The lambdas read the callback at tap time, so OnRequestRestock and the others may be set
        // or replaced after Init.
        BellBoard?.Init(() => OnRequestRestock?.Invoke());
        ShopTabs?.Init(shop => OnSelectShop?.Invoke(shop));
        PurchaseCompleteDialog?.Hide();
        CountDialog?.GameObject.SetActive(false);
        VideoDialog?.GameObject.SetActive(false);
        if (Grid is not null)
        {
            Grid.Init();
            Grid.OnClickItem.Subscribe(GameObject, offer => OnSelectItem?.Invoke(offer));
        }
        ReturnButton?.OnClick.AddListener(() =>
        {
            // Grid animations stop before the return to town is reported, so the handler does not
            // start with them still running.
            Grid?.StopAllAnimations();
            OnReturnToTown?.Invoke();
        });
        TutorialArrows?.Init();
    }

    /// <summary>
    /// Running grid animations belong to the offers shown so far, so they stop first. The new
    /// shop's offers are not loaded here; they need a SetList call.
    /// </summary>
    public void TransitionToShopType(ShopType shop, bool animate)
    {
        Grid?.StopAllAnimations();
        ShopTabs?.MarkShop(shop);
        Interiors?.TransitionToInterior(shop, animate);
    }

    public void SetList(IReadOnlyList<MarketOffer> offers) => Grid?.SetData(offers);

    public void UpdateList(IReadOnlyList<MarketOffer> offers) => Grid?.UpdateData(offers);

    public void RestockList(IReadOnlyList<MarketOffer> offers) => Grid?.RestockData(offers);

    public void EnableRestockButton(bool enable) => BellBoard?.Enable(enable);

    public void DisplayRestockConversation() => Interiors?.ShowRestockText();

    public void OpenSelectItemCountDialog(SelectItemCountDialogArgs args)
    {
        if (CountDialog is null) return;
        OnOpenSelectItemCountDialog?.Invoke();
        // Replaced at each opening. The panel is hidden before OnConfirmPurchase runs, so it does
        // not cover what that callback opens.
        CountDialog.OnClickConfirmButton = () =>
        {
            CountDialog.GameObject.SetActive(false);
            OnConfirmPurchase?.Invoke();
        };
        // Closing raises OnCloseSelectItemCountDialog; the confirm lambda above raises only
        // OnConfirmPurchase.
        CountDialog.Open(_ =>
        {
            OnCloseSelectItemCountDialog?.Invoke();
            CountDialog.GameObject.SetActive(false);
        });
        CountDialog.UpdateInformation(args);
    }

    public void OpenPurchaseItemWithAdDialog(ItemCountChangeWithAdArgs args)
    {
        if (VideoDialog is null) return;
        ArgumentNullException.ThrowIfNull(args);
        VideoDialog.OnClickConfirmButton = () =>
        {
            // Hidden first, then the OnConfirm of these args runs; the view's own
            // OnConfirmPurchase is not involved.
            VideoDialog.GameObject.SetActive(false);
            args.OnConfirm();
        };
        VideoDialog.Open(_ => VideoDialog.GameObject.SetActive(false));
        VideoDialog.UpdateInformation(args);
    }

    public void ShowPurchaseConfirmation(MarketOffer offer, long count)
    {
        CountDialog?.GameObject.SetActive(false);
        // With a count of 0 the count panel still closes, but there is no thanks, no result dialog
        // and no OnClosePurchaseCompleteDialog.
        if (count == 0 || PurchaseCompleteDialog is null) return;
        Interiors?.ShowBuyText(offer is MarketOfferAdReward);
        PurchaseCompleteDialog.Display(offer, count, () => OnClosePurchaseCompleteDialog?.Invoke());
    }

    public async Task DisplayExitConversationAsync(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        await ShopkeeperGoodbye.SayAsync(() => Interiors?.UpdateTextBeforeClose(), ExitTextSecs);
        // Reached only after the goodbye has been awaited; if SayAsync throws, onComplete is not
        // called.
        onComplete();
    }

    public IButtonDescription BackButton() =>
        new KSButtonDescription(ReturnButton ?? throw new InvalidOperationException("The market has no return button."));

    public void EnableItemIconArrow(bool enable) => TutorialArrows?.EnableItemIconArrow(enable);

    public void EnableItemPurchaseArrow(bool enable) => TutorialArrows?.EnableItemPurchaseArrow(enable);
}
