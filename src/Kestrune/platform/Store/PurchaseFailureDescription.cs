/*
 * Ties a failure's reason and message to a product by id alone.
 */
namespace Kestrune.Platform;

public sealed record PurchaseFailureDescription(string ProductId, PurchaseFailureReason Reason, string Message);
