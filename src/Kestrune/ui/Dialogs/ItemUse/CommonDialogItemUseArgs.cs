/*
 * Carries the item, its counts before and after, and the message.
 */
namespace Kestrune;

public sealed record CommonDialogItemUseArgs(int NumberOfItemsBefore, int NumberOfItemsAfter, int ItemId, string Message);
