using Kestrune.Protocol;

namespace Kestrune.Server.Features.Purchases;

/// <summary>What a posted receipt turned out to be.</summary>
internal enum ReceiptCheck
{
    Valid,
    /// <summary>The server was started without the store's public key.</summary>
    NoStoreKey,
    BadSignature,
    Unreadable,
}

/// <summary>Checks a receipt's signature with the store's public key and reads the purchase data.</summary>
internal static class StoreReceiptCheck
{
    public static (ReceiptCheck Check, StorePurchaseData? Data) Verify(string? publicKeyPem, string? purchase, string? signature)
    {
        using var key = StoreReceiptSignature.TryImportPublicKey(publicKeyPem);
        if (key is null) return (ReceiptCheck.NoStoreKey, null);
        if (!StoreReceiptSignature.Verify(purchase, signature, key)) return (ReceiptCheck.BadSignature, null);
        var data = StorePurchaseData.TryRead(purchase);
        return data is null ? (ReceiptCheck.Unreadable, null) : (ReceiptCheck.Valid, data);
    }
}
