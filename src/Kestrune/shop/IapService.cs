namespace Kestrune.PackageSaleWindow;

/// <summary>The store purchase service as the title uses it; the purchases themselves come with the gem shop.</summary>
public static class IapService
{
    /// <summary>The product of the purchase in progress, if any.</summary>
    public static string? CurrentProductId { get; private set; }

    private static Action<bool>? s_onPurchaseComplete;

    [ResetOnRun]
    private static void ResetRunState()
    {
        CurrentProductId = null;
        s_onPurchaseComplete = null;
    }

    public static void Begin(string productId, Action<bool>? onComplete)
    {
        CurrentProductId = productId;
        s_onPurchaseComplete = onComplete;
    }

    /// <summary>Forgets the current purchase's product and completion callback.</summary>
    public static void Clear()
    {
        CurrentProductId = null;
        s_onPurchaseComplete = null;
    }

    internal static Action<bool>? PendingCompletion => s_onPurchaseComplete;
}
