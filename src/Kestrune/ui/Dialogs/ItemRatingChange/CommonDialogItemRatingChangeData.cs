/*
 * Carries the old and the new rating into the rating-change dialog.
 */
namespace Kestrune;

public sealed record CommonDialogItemRatingChangeData(int RatingBefore, int RatingAfter);
