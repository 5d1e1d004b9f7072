using Kestrune.Masterdata;
namespace Kestrune;

/// <summary>The rank of an item rating: the highest rank id whose minimum the rating reaches.</summary>
public static class ItemRatingRank
{
    /// <summary>The rank id, or none when no row is reached (an empty table, or every minimum above the rating).</summary>
    public static int? FindRankId(IEnumerable<ItemRanking>? rows, int rating) => ShelfRules.DisplayRankId(rows, rating);

    /// <summary>How a rating's label looks against a comparison rating.</summary>
    public static RatingComparison Compare(int rating, int? compareRating) =>
        compareRating is not { } other || other == rating ? RatingComparison.Default
        : rating < other ? RatingComparison.Lower : RatingComparison.Higher;
}
