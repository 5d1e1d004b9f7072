namespace Kestrune.Platform;

/// <summary>What the player chose on the store's purchase sheet.</summary>
public enum PurchaseSheetChoice
{
    Buy,
    Cancel,
    Fail,
}

public readonly record struct PurchaseSheetAnswer(PurchaseSheetChoice Choice, PurchaseFailureReason Reason = PurchaseFailureReason.Unknown)
{
    public static PurchaseSheetAnswer Buy => new(PurchaseSheetChoice.Buy);
    public static PurchaseSheetAnswer Cancel => new(PurchaseSheetChoice.Cancel, PurchaseFailureReason.UserCancelled);
    public static PurchaseSheetAnswer Fail(PurchaseFailureReason reason) => new(PurchaseSheetChoice.Fail, reason);
}

/// <summary>The store's own purchase screen: the product and its price, Buy, Cancel, Fail with a reason.</summary>
public interface IPurchaseSheet
{
    Task<PurchaseSheetAnswer> AskAsync(StoreProduct product);
}
