/*
 * Loads the sales on offer, hands them to the view as one event and carries out the view's
 * purchase, details and close requests. Show opens the scene and sets the first page and the close
 * callback; Init posts StartStore, which brings up the store if needed and goes on through
 * StartLoad to LoadItemsAsync. There ConvertToOffers joins server availability, master data, store
 * prices and banners into offers. Close sets _isClosing, which the loading code checks because
 * store and network answers can arrive after the window has closed.
 */
using System.Globalization;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Platform;
using Kestrune.UserDatas;
using SkiaSharp;
using MasterPackageSale = Kestrune.Masterdata.PackageSale;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The package sale window: every sale on offer now, one a page, opened on the sale whose banner was tapped (the
/// first offer when that one is gone). A purchase goes through the store and is completed by
/// <see cref="PackageSaleService.SendReceiptAsync"/>; closing its rewards dialog loads the offers again. A sale
/// whose contents the server would not grant now is shown with its buy button grayed out and tells why.
/// </summary>
public sealed class PackageSaleModel : Model
{
    public const string SceneName = CommerceSceneNames.PackageSaleWindow;

    public Action<LoadCompleteEvent>? OnLoadComplete { get; set; }
    public Action<DisplayOfferDetailsEvent>? OnDisplayOfferDetails { get; set; }

    /// <summary>The sale shown first; replaced by the first offer's when that sale is not offered.</summary>
    public int FirstPageOfferId { get; set; }

    /// <summary>
    /// Runs once, from the first Close call, before the scene is unloaded.
    /// </summary>
    public Action? OnClose { get; set; }

    /// <summary>
    /// Replaced as a whole by a load that ends while the window is open; a load that fails while
    /// fetching or converting keeps the earlier list.
    /// </summary>
    public IReadOnlyList<PackageSaleOffer> Offers { get; private set; } = [];

    /// <summary>The last load of the offers, for tests.</summary>
    public Task LastLoad { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Goes from false to true in Close and is not set back, so a closed model neither loads nor
    /// closes again.
    /// </summary>
    private bool _isClosing;

    public bool IsClosing => _isClosing;

    public static void Show(int firstPageOfferId, Action onClose) =>
        SceneLoader.TransitionToScene(SceneName, LoadSceneMode.Additive, model =>
        {
            var window = (PackageSaleModel)model;
            window.FirstPageOfferId = firstPageOfferId;
            window.OnClose = onClose;
        });

    /// <summary>Starts the store when it is not yet started, then loads the offers; continues after binding.</summary>
    protected override void Init() => MainThread.Post(StartStore);

    private void StartStore()
    {
        if (_isClosing) return;
        // The scope has to outlive this method while the store starts, so each of the three ways
        // out disposes it itself. StartLoad then opens its own.
        var scope = PersistentView.CreateConnectionScope();
        if (IapService.Instance.IsInitialized)
        {
            scope.Dispose();
            StartLoad();
            return;
        }
        IapService.Instance.InitStoreIap(() =>
        {
            scope.Dispose();
            StartLoad();
        }, reason =>
        {
            scope.Dispose();
            // The window closes at once here, without waiting for the dialog's button; after a
            // failed load it is the button that closes it.
            DisplaySimpleDialog(Localization.Instance?.GetErrorHeader() ?? "", reason, [CommonDialogButtonData.Ok()], displayReturnButton: false);
            Close();
        });
    }

    /// <summary>
    /// The task is not awaited, so its exceptions are logged here and LastLoad keeps it.
    /// </summary>
    private void StartLoad()
    {
        LastLoad = LoadItemsAsync();
        LastLoad.LogExceptionsFromTaskAsync();
    }

    public async Task LoadItemsAsync()
    {
        if (_isClosing) return;
        // Disposed by hand rather than with using, because the empty and error paths must end the
        // spinner before they close the window or show a dialog. The finally block covers the
        // other paths, so those two dispose twice.
        var scope = PersistentView.CreateConnectionScope();
        try
        {
            // A null answer is turned into an exception so that it ends in the same error dialog
            // as a failed call.
            var availabilities = await PurchaseApi.GetPackagesAvailabilityAsync()
                ?? throw new InvalidOperationException("packageAvailabilities is null");
            var sales = PackageSaleService.GetValidItems(onlySeen: false).ToArray();
            // WhenAll returns its results in the order of the sales, so images[i] belongs to
            // sales[i], which ConvertToOffers relies on.
            var images = await Task.WhenAll(sales.Select(s => LoadWindowBanner(s.id)));
            var offers = ConvertToOffers(availabilities, sales, images);
            // The window may have closed during the awaits above; then the result is dropped.
            if (_isClosing) return;
            Offers = offers;
            // With nothing to show, for example when no sale is valid or none has its banner, the
            // window closes without a message.
            if (offers.Count == 0)
            {
                scope.Dispose();
                Close();
                return;
            }
            // The view throws when the first page's sale is not in the list, so the id is made
            // valid here: with offers 12 and 15 and a wanted sale 20, it becomes 12.
            if (offers.All(o => o.OfferId != FirstPageOfferId)) FirstPageOfferId = offers[0].OfferId;
            OnLoadComplete?.Invoke(new LoadCompleteEvent(FirstPageOfferId, offers));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            scope.Dispose();
            DisplaySimpleDialog(Texts.Get("client_error"), Texts.Get("client_error_text"), [CommonDialogButtonData.Ok(onClickCallback: Close)],
                displayReturnButton: false);
        }
        finally
        {
            scope.Dispose();
        }
    }

    /// <summary>One offer per sale with a window banner, in the sales' order.</summary>
    /// <exception cref="InvalidOperationException">The server clock is not set, or a sale's product is not in the store.</exception>
    public static IReadOnlyList<PackageSaleOffer> ConvertToOffers(IReadOnlyList<PackageAvailability> availabilities,
        IReadOnlyList<MasterPackageSale> packageSales, IReadOnlyList<SKImage?> images)
    {
        // Read once, so that the time left of all offers is measured from the same moment.
        var now = ServerTime.CurrentTimeJpn ?? throw new InvalidOperationException(PackageSaleService.ServerTimeNotSetMessage);
        var products = IapService.Instance.Products?.ToArray();
        // An empty product list makes GetPrice throw for the first sale that has a banner, which
        // fails the whole load; without such a sale the result is just empty.
        if (products is null)
        {
            Log.Error("IapService.Instance.Products is null");
            products = [];
        }
        var counts = PackageSaleFilter.PurchaseCounts(UserData.Instance?.package_sales);
        var offers = new List<PackageSaleOffer>();
        for (var i = 0; i < packageSales.Count; i++)
        {
            var sale = packageSales[i];
            // A missing banner drops only its own sale: of three sales whose second image is null,
            // the first and third become offers.
            if (i >= images.Count || images[i] is not { } image)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "image was null for package sale: {0}", sale.id));
                continue;
            }
            // A sale without an end keeps null; one that ends at 18:00 gets 1 hour 30 minutes at
            // 16:30.
            TimeSpan? remaining = sale.EndAt is { } end ? end - now : null;
            var purchased = counts.GetValueOrDefault(sale.id);
            var availability = availabilities.FirstOrDefault(a => a.package_sale_id == sale.id)?.purchase_availability;
            // A sale the server's answer leaves out counts as buyable: with all four flags set,
            // CannotBuyReasonKey finds no reason.
            if (availability is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Package availability not found: {0}", sale.id));
                availability = new PackageAvailabilityDetails { free_gold = true, free_gem = true, paid_gem = true, items = true };
            }
            var reason = CannotBuyReasonKey(availability);
            // CanBuy and its reason come from the same key, so an offer that can't be bought
            // carries a text. A limit of 3 with 1 purchase made leaves 2; that count plays no part
            // in CanBuy.
            offers.Add(new PackageSaleOffer(sale.id, image, remaining, GetPrice(products, sale), sale.max_purchase_count - purchased,
                reason is null, reason is null ? null : Texts.Get(reason)));
        }
        return offers;
    }

    /// <summary>Why the server would not grant the contents now: gems first, then gold, then items; none when it would.</summary>
    public static string? CannotBuyReasonKey(PackageAvailabilityDetails availability)
    {
        // Only the first obstacle is told: when gems and items both fail, the player reads about
        // gems.
        if (!availability.paid_gem || !availability.free_gem) return "package_sale_buy_error_gem";
        if (!availability.free_gold) return "package_sale_buy_error_gold";
        if (!availability.items) return "package_sale_buy_error_item";
        return null;
    }

    /// <exception cref="InvalidOperationException">The store does not list the sale's product.</exception>
    public static LocalizedPriceString GetPrice(IReadOnlyList<StoreProduct> products, MasterPackageSale packageSale)
    {
        // The exception leaves ConvertToOffers too, so one unlisted product stops all offers,
        // unlike a missing banner.
        var product = products.FirstOrDefault(p => p.Definition.Id == packageSale.android_product_id)
            ?? throw new InvalidOperationException("Product not found: " + packageSale.android_product_id);
        return PurchaseService.GetPriceStylizedForPackageSale(product.Metadata.IsoCurrencyCode, product.Metadata.LocalizedPrice);
    }

    public static Task<SKImage?> LoadWindowBanner(int offerId) => RemoteImageService.PackageSale.LoadWindowBannerAsync(offerId);

    public static Task<SKImage?> LoadDetailsBannerAsync(int offerId) => RemoteImageService.PackageSale.LoadDetailsBannerAsync(offerId);

    public void Close()
    {
        if (_isClosing) return;
        // Set before the callback, so that a Close call from within OnClose returns at once.
        _isClosing = true;
        OnClose?.Invoke();
        SceneLoader.UnloadScene(SceneName);
    }

    public void DisplayActOnSettlement() => PurchaseService.DisplayActOnSettlement();

    public void DisplaySpecifiedCommercialTransaction() => PurchaseService.DisplaySpecifiedCommercialTransaction();

    public void DisplayOfferDetails(PackageSaleOffer offer) => DisplayOfferDetailsAsync(offer).LogExceptionsFromTaskAsync();

    public async Task DisplayOfferDetailsAsync(PackageSaleOffer offer)
    {
        using var scope = PersistentView.CreateConnectionScope();
        var items = PackageSaleService.GetItems(offer.OfferId);
        var banner = await LoadDetailsBannerAsync(offer.OfferId);
        // Without its banner the panel is not opened at all; the scope ends on this path too.
        if (banner is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Details banner was null for package sale: {0}", offer.OfferId));
            return;
        }
        OnDisplayOfferDetails?.Invoke(new DisplayOfferDetailsEvent(offer.OfferId, banner, items));
    }

    public void Purchase(PackageSaleOffer offer)
    {
        // A grayed-out button still sends its tap here, so this check is what stops the purchase
        // and shows the reason.
        if (!offer.CanBuy)
        {
            if (offer.CannotBuyReason is { } reason) PersistentView.Instance.DisplayOperationError(reason);
            return;
        }
        // The offer holds only the sale's id, so the product id is looked up again; without a
        // match nothing happens.
        var productId = (MasterData.Instance?.packageSaleList ?? []).FirstOrDefault(s => s.id == offer.OfferId)?.android_product_id;
        if (productId is null) return;
        IapService.Instance.PurchaseItem(productId, OnPurchaseSucceededAsync, OnPurchaseItemFail);
    }

    public void OnPurchaseSucceededAsync(StoreProduct product) =>
        PackageSaleService.SendReceiptAsync(product, () => UpdateHeader(), () =>
        {
            // The window may have been closed by the time this callback runs; then there is
            // nothing to refresh.
            if (!_isClosing) StartLoad();
        });

    public void OnPurchaseItemFail(PurchaseFailureReason reason)
    {
        // The player cancelled the purchase, so no error is shown.
        if (reason == PurchaseFailureReason.UserCancelled) return;
        PersistentView.Instance.DisplayOperationError(Localization.Instance?.GetIAPPurchaseError((int)reason));
    }
}
