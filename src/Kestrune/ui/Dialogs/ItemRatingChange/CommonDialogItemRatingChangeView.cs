/*
 * Passes the two ratings of the body to their rating views; a null body leaves both as they are.
 */
namespace Kestrune;

public sealed class CommonDialogItemRatingChangeView : CommonDialogView<CommonDialogItemRatingChangeData>
{
    public HomeItemRatingView? ItemRankViewBefore { get; set; }
    public HomeItemRatingView? ItemRankViewAfter { get; set; }

    public override void DisplayBody(CommonDialogItemRatingChangeData? body)
    {
        if (body is null) return;
        ItemRankViewBefore?.DisplayRating(body.RatingBefore, null);
        // This view also gets the old rating, while the one above gets null.
        ItemRankViewAfter?.DisplayRating(body.RatingAfter, body.RatingBefore);
    }
}
