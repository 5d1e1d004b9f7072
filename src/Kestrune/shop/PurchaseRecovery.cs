using Kestrune.Common.Header;
using Kestrune.Platform;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// Purchases the store delivered and the game never confirmed (the program stopped between the store and the
/// server's answer) are completed at the next start, without the player looking for them: after the login the store
/// is started quietly, and every purchase it delivers again is sent to the server, confirmed once credited and shown
/// with its dialog (the gems received, or the package's contents). One at a time, each once a run; one the server does
/// not credit now stays pending for the gem shop's "Restore Purchases" and the next start. What the store delivers
/// once the player has started a purchase of this run is the gem shop's and the package window's to complete (another
/// product delivered during a purchase waits for the recovery row, as before).
/// </summary>
public static class PurchaseRecovery
{
    private static bool s_begun;
    private static bool s_running;
    private static readonly List<StoreProduct> s_tried = [];

    /// <summary>The completion running now (or the last), for tests.</summary>
    public static Task Current { get; private set; } = Task.CompletedTask;

    /// <summary>After the login: starts the store quietly once a run and completes what it delivers again, now and later.</summary>
    public static void BeginAfterLogin()
    {
        var iap = IapService.Instance;
        if (!s_begun)
        {
            s_begun = true;
            iap.PendingPurchaseAdded += _ => CompletePending();
        }
        if (iap.IsInitialized)
        {
            CompletePending();
            return;
        }
        // A store that does not start costs nothing here: the gem shop says why when the player opens it.
        iap.InitStoreIap(CompletePending, reason => Log.Info("The store did not start for the purchase recovery: " + reason.Replace('\n', ' ')), quiet: true);
    }

    private static void CompletePending()
    {
        if (s_running || !IapService.Instance.IsInitialized || IapService.Instance.PurchasesStarted > 0) return;
        s_running = true;
        Current = CompleteAllAsync();
        Current.LogExceptionsFromTaskAsync();
    }

    private static async Task CompleteAllAsync()
    {
        try
        {
            // A later delivery arrives a frame after the one before: the list is read again after each completion.
            while (IapService.Instance.PurchasesStarted == 0 && Next() is { } product)
            {
                s_tried.Add(product);
                Log.Info($"Completing an unconfirmed purchase of {product.Definition.Id} from an earlier run.");
                try
                {
                    await CompleteAsync(product);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Still unconfirmed: the gem shop's recovery row and the next start try again.
                    Log.Warning($"The unconfirmed purchase of {product.Definition.Id} could not be completed now: {e.Message}");
                }
            }
        }
        finally
        {
            s_running = false;
        }
    }

    private static StoreProduct? Next() =>
        IapService.Instance.PendingPurchases.Select(e => e.PurchasedProduct)
            .FirstOrDefault(p => !s_tried.Any(t => IapService.IsSamePurchase(t, p)));

    private static async Task CompleteAsync(StoreProduct product)
    {
        var adapter = IapService.AdapterFactory();
        if (!adapter.IsGem(product))
        {
            await PackageSaleService.SendReceiptInnerAsync(product, RefreshHeader, onClose: null);
            return;
        }
        PersistentView.Instance.SetDarkConnection(true);
        PurchaseOutcome outcome;
        try
        {
            outcome = await StorePurchases.CompleteAsync(product);
        }
        finally
        {
            PersistentView.Instance.SetDarkConnection(false);
        }
        if (outcome != PurchaseOutcome.Credited) return;
        RefreshHeader();
        var gems = adapter.GetOrbOffers().FirstOrDefault(o => o.ProductId == product.Definition.Id)?.TotalGems ?? 0;
        Model.DisplaySimpleDialog("", Texts.Format("purchase_gems_complete_format", gems), [CommonDialogButtonData.Ok()], displayReturnButton: false);
    }

    /// <summary>Redraws the header from the player's state (the gems the purchase added).</summary>
    public static void RefreshHeader()
    {
        var source = HeaderDataSource.Current;
        PersistentView.Instance.Header?.UpdateHeaderAsync(new HeaderUpdateEvent(
                new HeaderData(source.ShopExp, source.AlchemyExp, source.FreeGem + source.PaidGem, source.FreeGold, source.DisplayItemRating), null, null))
            .LogExceptionsFromTaskAsync();
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        s_begun = false;
        s_running = false;
        s_tried.Clear();
        Current = Task.CompletedTask;
    }
}
