using System.Text.Json;

namespace Kestrune.Protocol;

/// <summary>
/// The store's purchase data as the store signs it and the game server reads it. Member names are the
/// store's own.
/// </summary>
public sealed record StorePurchaseData
{
    public string orderId { get; init; } = "";
    public string productId { get; init; } = "";
    public string purchaseToken { get; init; } = "";
    /// <summary>Purchase time in Unix milliseconds.</summary>
    public long purchaseTime { get; init; }

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>The data of a signed text; none when it does not read or lacks the product or token.</summary>
    public static StorePurchaseData? TryRead(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            var data = JsonSerializer.Deserialize<StorePurchaseData>(json);
            return data is null || data.productId.Length == 0 || data.purchaseToken.Length == 0 ? null : data;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
