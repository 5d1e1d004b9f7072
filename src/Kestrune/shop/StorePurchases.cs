using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Platform;
using Kestrune.UserDatas;

namespace Kestrune.PackageSaleWindow;

/// <summary>How a delivered store purchase ended with the game server.</summary>
public enum PurchaseOutcome
{
    /// <summary>Credited now: the answer was merged and the store purchase confirmed.</summary>
    Credited,
    /// <summary>Credited before (its receipt was used): confirmed, nothing merged.</summary>
    AlreadyCredited,
    /// <summary>Not credited (no answer, a refusal): the store purchase stays unconfirmed for a later recovery.</summary>
    NotConfirmed,
    /// <summary>The store did not sell it (cancelled, failed, or it could not start).</summary>
    NotBought,
    /// <summary>Sold, but delivered to the pending list (another delivery came first): recovery completes it.</summary>
    Pending,
}

public readonly record struct PurchaseResult(PurchaseOutcome Outcome, StoreProduct? Product, PurchaseFailureReason? Failure = null);

/// <summary>
/// Buying through the store and completing delivered purchases with the game server, the road the gem shop
/// and the package window take. A purchase is confirmed to the store exactly when the server has credited
/// it: every answer of the success family (also one that asks for a dialog after, such as a new game day),
/// and the "receipt used" answers. Anything else leaves it unconfirmed, and the store delivers it again.
/// </summary>
public static class StorePurchases
{
    /// <summary>Starts a purchase and completes it. Ends in NotBought when the purchase cannot start.</summary>
    public static async Task<PurchaseResult> BuyAsync(string storeId)
    {
        var iap = IapService.Instance;
        var product = iap.Products?.FirstOrDefault(p => p.Definition.Id == storeId);
        if (!iap.IsInitialized || product is null || !product.AvailableToPurchase)
        {
            iap.PurchaseItem(storeId, null, null); // logs why it cannot start
            return new PurchaseResult(PurchaseOutcome.NotBought, product, PurchaseFailureReason.ProductUnavailable);
        }
        var delivered = new TaskCompletionSource<(StoreProduct? Product, PurchaseFailureReason? Failure, bool Pending)>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnPending(PurchaseEventArgs e)
        {
            if (e.PurchasedProduct.Definition.Id == storeId) delivered.TrySetResult((e.PurchasedProduct, null, true));
        }
        iap.PendingPurchaseAdded += OnPending;
        try
        {
            iap.PurchaseItem(storeId, p => delivered.TrySetResult((p, null, false)), reason => delivered.TrySetResult((null, reason, false)));
            var (bought, failure, pending) = await delivered.Task;
            if (bought is null) return new PurchaseResult(PurchaseOutcome.NotBought, product, failure);
            if (pending) return new PurchaseResult(PurchaseOutcome.Pending, bought);
            return new PurchaseResult(await CompleteAsync(bought), bought);
        }
        finally
        {
            iap.PendingPurchaseAdded -= OnPending;
        }
    }

    /// <summary>Sends a delivered purchase's receipt and confirms it when the server credited it.</summary>
    public static async Task<PurchaseOutcome> CompleteAsync(StoreProduct product)
    {
        if (!product.HasReceipt) return PurchaseOutcome.NotConfirmed;
        var adapter = IapService.AdapterFactory();
        try
        {
            if (adapter.IsGem(product) && adapter is PlatformIapFactory.BaseIap gems)
            {
                return await CompleteGemsAsync(gems, product);
            }
            var result = await adapter.SendReceiptForPackageSalePurchase(product.Receipt!);
            if (result is not { } credited) return PurchaseOutcome.NotConfirmed;
            IapService.Instance.SetProductProcessed(product);
            return credited.WasReceiptUsed ? PurchaseOutcome.AlreadyCredited : PurchaseOutcome.Credited;
        }
        catch (Exception e)
        {
            Log.Error("The purchase could not be completed: " + e.Message);
            return PurchaseOutcome.NotConfirmed;
        }
    }

    private static async Task<PurchaseOutcome> CompleteGemsAsync(PlatformIapFactory.BaseIap adapter, StoreProduct product)
    {
        var response = await adapter.SendReceiptForOrbPurchaseAsync(product.Receipt!);
        if (response is null) return PurchaseOutcome.NotConfirmed;
        if (adapter.IsReceiptAlreadyUsed(response))
        {
            IapService.Instance.SetProductProcessed(product);
            return PurchaseOutcome.AlreadyCredited;
        }
        if (PurchaseApi.IsCredited(response))
        {
            // Credited by the server: merged and confirmed before any dialog the answer asks for.
            if (response is IUserDataContainer container) UserData.UpdateUserData(container.user_data);
            IapService.Instance.SetProductProcessed(product);
            if (response.ResponseState != ApiResponseState.StateOk) await ApiResponseHandler.HandleApiState(response);
            return PurchaseOutcome.Credited;
        }
        await ApiResponseHandler.HandleApiState(response);
        return PurchaseOutcome.NotConfirmed;
    }

    /// <summary>Completes every pending purchase, oldest first; empty when none was pending.</summary>
    public static async Task<IReadOnlyList<PurchaseResult>> RecoverPendingAsync()
    {
        var results = new List<PurchaseResult>();
        var done = new List<StoreProduct>();
        foreach (var pending in IapService.Instance.PendingPurchases.ToList())
        {
            var product = pending.PurchasedProduct;
            // A purchase delivered twice is completed once.
            if (done.Any(d => IapService.IsSamePurchase(d, product))) continue;
            done.Add(product);
            results.Add(new PurchaseResult(await CompleteAsync(product), product));
        }
        return results;
    }
}
