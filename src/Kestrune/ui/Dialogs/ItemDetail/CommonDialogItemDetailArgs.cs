/*
 * Carries the item to show and the count displayed with it.
 */
namespace Kestrune;

public readonly record struct CommonDialogItemDetailArgs(AlchemyItemData Item, int Count);
