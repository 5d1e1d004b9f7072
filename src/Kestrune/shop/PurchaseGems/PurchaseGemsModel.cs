using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.UserDatas;

namespace Kestrune.PurchaseGems;

/// <summary>
/// The gem shop: the owned gems, a row per gem pack the store sells, the offerwall row and the recovery row. A
/// pack bought at the store is sent to the game server, confirmed to the store once credited, merged and shown
/// as complete. A purchase the server credited (any status of the success family) is confirmed and merged even
/// when the answer also asks for a dialog, so the player never pays twice; a receipt used before is only
/// confirmed. The recovery row completes the first pending purchase, gem pack or package.
/// </summary>
public sealed class PurchaseGemsModel : StackedSceneModel, IPurchaseGemsModel
{
    public const string ProductsNotLoadedMessage = "IAP products are not loaded yet.";
    public const string OfferNotFoundPrefix = "Offer not found for store id: ";

    private GemsOfferData[] _offerDataList = [];
    private OfferwallClient? _offerwallClient;

    public override string SceneNameString => SceneName.PurchaseGems;

    public Action? OnClose { get; set; }

    public Action<LoadDataEvent>? OnLoadData { get; set; }
    public Action<GemsCountData>? OnUpdateOwnedGemsCount { get; set; }
    public Action<PurchaseGemsCompleteArgs>? OnCompletePurchase { get; set; }

    public IReadOnlyList<GemsOfferData> Offers => _offerDataList;

    /// <summary>The last purchase sent from this shop, for tests and the frame counter: ends when its answer is handled.</summary>
    public Task LastSend { get; private set; } = Task.CompletedTask;

    public void AfterSubscription()
    {
        InitializeOfferwall();
        UpdateOwnedGemsDisplay();
        if (IapService.Instance.IsInitialized)
        {
            LoadAndDisplayOffers();
        }
        else
        {
            IapService.Instance.InitStoreIap(LoadAndDisplayOffers, OnInitFailed);
        }
    }

    private void InitializeOfferwall() =>
        _offerwallClient = new OfferwallClient(message =>
            DisplaySimpleDialog(Texts.Get("offerwall_error_header"), message, [], displayReturnButton: true));

    private void OnInitFailed(string reason) => ShowErrorMessage(Texts.Get("iap_init_fail"), reason);

    public void LoadAndDisplayOffers()
    {
        if (IsUnloading) return;
        _offerDataList = LoadProductData() ?? [];
        OnLoadData?.Invoke(new LoadDataEvent(true, _offerDataList));
    }

    /// <summary>The platform's packs in table order with their store prices; packs the store does not list are left
    /// out (they cannot be bought); none while the store has no products.</summary>
    public static GemsOfferData[]? LoadProductData()
    {
        var products = IapService.Instance.Products;
        if (products is null)
        {
            Log.Warning(ProductsNotLoadedMessage);
            return null;
        }
        var offers = GenerateOffers().ToList();
        foreach (var product in products)
        {
            var offer = offers.FirstOrDefault(o => o.StoreId == product.Definition.Id);
            if (offer is null)
            {
                Log.Warning(OfferNotFoundPrefix + product.Definition.Id);
                continue;
            }
            offer.LocalizedPrice = PurchaseService.GetPriceStylizedForGems(product.Metadata.IsoCurrencyCode, product.Metadata.LocalizedPrice);
            offer.IsAvailable = product.AvailableToPurchase;
        }
        return offers.Where(o => o.LocalizedPrice is not null).ToArray();
    }

    public static IEnumerable<GemsOfferData> GenerateOffers() =>
        IapService.AdapterFactory().GetOrbOffers()
            .Select(row => new GemsOfferData(row.ProductId, row.icon_id, row.ProductId, new GemsCountData(row.paid_gem, row.free_gem)));

    public void PurchaseOffer(GemsOfferData offer)
    {
        if (!offer.IsAvailable)
        {
            PersistentView.Instance.DisplayOperationError(Localization.Instance?.GetIAPPurchaseError((int)PurchaseFailureReason.ProductUnavailable));
            return;
        }
        IapService.Instance.PurchaseItem(offer.StoreId, OnPurchaseSucceeded, OnPurchaseItemFail);
    }

    public void OnPurchaseSucceeded(StoreProduct product)
    {
        LastSend = SendGemReceiptAsync(product);
        LastSend.LogExceptionsFromTaskAsync();
    }

    public void OnPurchaseItemFail(PurchaseFailureReason reason)
    {
        PersistentView.Instance.SetDarkConnection(false);
        if (reason == PurchaseFailureReason.UserCancelled) return;
        ShowErrorMessage(Texts.Get("iap_purchase_fail"), Localization.Instance?.GetIAPPurchaseError((int)reason) ?? "");
    }

    /// <summary>Sends a gem receipt; whatever happens the dark overlay does not stay on, and a send that fails
    /// says so instead of leaving the player waiting.</summary>
    private async Task SendGemReceiptAsync(StoreProduct product)
    {
        var adapter = IapService.AdapterFactory();
        BaseResponse? response;
        try
        {
            response = product.Receipt is { } receipt ? await adapter.SendReceiptForOrbPurchaseAsync(receipt) : null;
        }
        catch (Exception e)
        {
            Log.Error("The gem receipt could not be sent: " + e.Message);
            OnPurchaseItemFail(PurchaseFailureReason.Unknown);
            return;
        }
        PersistentView.Instance.SetDarkConnection(false);
        if (response is null) return; // the request layer has told the player
        await HandleResponse(response, adapter.IsReceiptAlreadyUsed(response), product);
    }

    public async Task HandleResponse(BaseResponse response, bool isReceiptUsed, StoreProduct product)
    {
        if (isReceiptUsed)
        {
            IapService.Instance.SetProductProcessed(product);
            return;
        }
        if (!PurchaseApi.IsCredited(response))
        {
            await ApiResponseHandler.HandleApiState(response);
            OnPurchaseItemFail(PurchaseFailureReason.Unknown);
            return;
        }
        // Credited: confirm and merge before any dialog the answer asks for.
        IapService.Instance.SetProductProcessed(product);
        if (response is IUserDataContainer container) UserData.UpdateUserData(container.user_data);
        if (response.ResponseState != ApiResponseState.StateOk) await ApiResponseHandler.HandleApiState(response);
        if (IsUnloading) return;
        UpdateHeader();
        UpdateOwnedGemsDisplay();
        var offer = _offerDataList.FirstOrDefault(o => o.StoreId == product.Definition.Id);
        if (offer is null)
        {
            Log.Exception(new InvalidOperationException("Offer " + product.Definition.Id + " was not found in data list."));
            return;
        }
        OnCompletePurchase?.Invoke(new PurchaseGemsCompleteArgs(offer.IconId, offer.GemsCountData.TotalCount));
    }

    /// <summary>Completes the first pending purchase of any product of the platform, in arrival order.</summary>
    public void ProcessIncompletePurchase()
    {
        var adapter = IapService.AdapterFactory();
        var product = IapService.Instance.GetPendingPurchase(adapter.GetAllProductIds().ToHashSet());
        if (product is null)
        {
            PersistentView.Instance.DisplayOperationErrorLocalized("no_incomplete_purchase");
            return;
        }
        if (adapter.IsGem(product))
        {
            PersistentView.Instance.SetDarkConnection(true);
            LastSend = SendGemReceiptAsync(product);
        }
        else
        {
            LastSend = PackageSaleService.SendReceiptInnerAsync(product, () =>
            {
                UpdateHeader();
                UpdateOwnedGemsDisplay();
            }, onClose: null);
        }
        LastSend.LogExceptionsFromTaskAsync();
    }

    public void RequestOpenOfferwall()
    {
        if (_offerwallClient is not { } client) return;
        PersistentView.Instance.ShowConnection();
        client.Show(PersistentView.Instance.HideConnection);
    }

    public void UpdateOwnedGemsDisplay()
    {
        var user = UserData.Instance?.user;
        OnUpdateOwnedGemsCount?.Invoke(new GemsCountData(user?.paid_gem ?? 0, user?.free_gem ?? 0));
    }

    /// <summary>A message with one OK button and no return button.</summary>
    public static void ShowErrorMessage(string header, string info) =>
        DisplaySimpleDialog(header, info, [CommonDialogButtonData.Ok()], displayReturnButton: false);

    public void CloseWindow()
    {
        if (IsUnloading) return;
        OnClose?.Invoke();
        UnloadStackedScene();
    }
}
