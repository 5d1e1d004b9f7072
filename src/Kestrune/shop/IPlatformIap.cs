using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Platform;

namespace Kestrune.PackageSaleWindow;

/// <summary>The platform's product ids and how its receipts reach the game server.</summary>
public interface IPlatformIap
{
    /// <summary>Sends a gem receipt and returns at once; the callback runs with the answer (not when none came).</summary>
    void SendReceiptForOrbPurchase(string receipt, Action<(BaseResponse Response, bool IsReceiptUsed)> onServerResponse);
    /// <summary>Sends a gem receipt; the answer, or none when none came.</summary>
    Task<BaseResponse?> SendReceiptForOrbPurchaseAsync(string receipt);
    bool IsReceiptAlreadyUsed(BaseResponse response);
    Task<PackageSalePurchaseResult?> SendReceiptForPackageSalePurchase(string receipt);
    IReadOnlyList<BaseGemOffer> GetOrbOffers();
    IReadOnlyList<string> GetAllProductIds();
    bool IsGem(StoreProduct product);
    bool IsPackageSale(StoreProduct product);
}
