/*
 * Confirms store purchases with the game server and sorts store products into gems and package
 * sales. A receipt is first split into purchase data and signature, then sent along one of two
 * paths: gem receipts go straight through the API transport and come back as a raw response,
 * package receipts go through PurchaseApi and come back as a result or null. The product lists are
 * read from the master data on each call, so they follow whatever is loaded at that moment.
 */
using System.Text.Json;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Platform;

namespace Kestrune.PackageSaleWindow;

/// <summary>What a package-sale confirmation came to: whether the server had credited the receipt before.</summary>
public readonly record struct PackageSalePurchaseResult(bool WasReceiptUsed);

public static class PlatformIapFactory
{
    /// <summary>A new adapter (adapters hold no state); this build has the Android one only.</summary>
    public static IPlatformIap Create() => new AndroidIap();

    public abstract class BaseIap : IPlatformIap
    {
        /// <summary>
        /// Returns before the server has answered. The callback runs only if a response arrives;
        /// after a null response or a failed send it is not called.
        /// </summary>
        public virtual void SendReceiptForOrbPurchase(string receipt, Action<(BaseResponse Response, bool IsReceiptUsed)> onServerResponse) =>
            SendAndReport(receipt, onServerResponse).LogExceptionsFromTaskAsync();

        private async Task SendAndReport(string receipt, Action<(BaseResponse, bool)> onServerResponse)
        {
            BaseResponse? response;
            try
            {
                response = await SendReceiptForOrbPurchaseAsync(receipt);
            }
            catch (Exception e)
            {
                Log.Error("The gem receipt could not be sent: " + e.Message);
                return;
            }
            // Outside the try, so an exception thrown by the callback is not logged as a failed
            // send but ends up in the task that the caller hands to LogExceptionsFromTaskAsync.
            if (response is not null) onServerResponse((response, IsReceiptAlreadyUsed(response)));
        }

        public virtual bool IsGem(StoreProduct product) => GetOrbOffers().Any(o => o.ProductId == product.Definition.Id);

        /// <summary>
        /// Anything that is not a gem offer counts, unknown ids included; while no master data is
        /// loaded the Android gem list is empty, so every product lands here.
        /// </summary>
        public virtual bool IsPackageSale(StoreProduct product) => !IsGem(product);

        public abstract Task<BaseResponse?> SendReceiptForOrbPurchaseAsync(string receipt);
        public abstract Task<PackageSalePurchaseResult?> SendReceiptForPackageSalePurchase(string receipt);
        public abstract bool IsReceiptAlreadyUsed(BaseResponse response);
        public abstract IReadOnlyList<BaseGemOffer> GetOrbOffers();
        public abstract IReadOnlyList<string> GetAllProductIds();
    }

    public sealed class AndroidIap : BaseIap
    {
        public override IReadOnlyList<BaseGemOffer> GetOrbOffers() => MasterData.Instance?.androidItemList ?? [];

        public override IReadOnlyList<string> GetAllProductIds() =>
            [.. GetOrbOffers().Select(o => o.ProductId), .. (MasterData.Instance?.packageSaleList ?? []).Select(s => s.android_product_id)];

        public override async Task<BaseResponse?> SendReceiptForOrbPurchaseAsync(string receipt)
        {
            // A malformed receipt throws here, inside the async method, so the FormatException
            // reaches the awaiting SendAndReport and is logged there.
            var (json, signature) = ParseReceipt(receipt);
            return await ApiCallWrapper.Transport.SendAsync<IapConfirmPurchaseAndroidResponse>(new IapConfirmPurchaseAndroidRequest(json, signature));
        }

        public override bool IsReceiptAlreadyUsed(BaseResponse response) => response.common_param?.status == PurchaseStatus.GemReceiptUsed;

        /// <summary>
        /// Unlike the gem path, a malformed receipt does not throw: it is logged and gives null,
        /// the same result as a confirmation that failed.
        /// </summary>
        public override Task<PackageSalePurchaseResult?> SendReceiptForPackageSalePurchase(string receipt)
        {
            string json, signature;
            try
            {
                (json, signature) = ParseReceipt(receipt);
            }
            catch (FormatException e)
            {
                Log.Error(e.Message);
                return Task.FromResult<PackageSalePurchaseResult?>(null);
            }
            return PurchaseApi.PostPackageAndroidAsync(json, signature);
        }
    }

    /// <summary>The purchase data and signature of a store receipt.</summary>
    /// <exception cref="FormatException">The receipt is not of the store's layout.</exception>
    public static (string Json, string Signature) ParseReceipt(string receipt)
    {
        try
        {
            var outer = JsonSerializer.Deserialize<GooglePlayPurchaseResponse>(receipt);
            // The payload is JSON held as a string inside the outer JSON, hence the second parse.
            // A missing or empty part leads to the throw below.
            var payload = outer?.Payload is { Length: > 0 } text ? JsonSerializer.Deserialize<GooglePlayPurchasePayload>(text) : null;
            if (payload?.json is { Length: > 0 } json && payload.signature is { Length: > 0 } signature) return (json, signature);
        }
        catch (JsonException)
        {
        }
        throw new FormatException("The store receipt has no purchase data and signature.");
    }
}
