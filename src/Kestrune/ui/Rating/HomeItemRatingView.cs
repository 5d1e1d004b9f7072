using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A shop's item rating: the number and its rank icon, coloured lower or higher against a comparison rating. A
/// rating that reaches no rank row shows no icon.
/// </summary>
public sealed class HomeItemRatingView : ScriptBehaviour
{
    public Text? RatingText { get; set; }
    public Image? RankIcon { get; set; }
    /// <summary>Shown on the icon when there is no rank picture: the rank id.</summary>
    public Text? RankLabel { get; set; }
    /// <summary>The picture of rank id k at k - 1; empty entries fall back to the coloured badge.</summary>
    public Sprite?[] RankSprites { get; set; } = [];
    public Color LowerThanBeforeColor { get; set; } = new(0.9f, 0.3f, 0.3f);
    public Color HigherThanBeforeColor { get; set; } = new(0.35f, 0.85f, 0.4f);
    public bool LowerBold { get; set; } = true;

    private Color _defaultColor = Color.White;
    private bool _defaultBold;

    /// <summary>The rank shown last; none when no row was reached.</summary>
    public int? RankId { get; private set; }

    public RatingComparison Comparison { get; private set; }

    protected override void Awake()
    {
        if (RatingText is not null)
        {
            _defaultColor = RatingText.Color;
            _defaultBold = RatingText.Bold;
        }
    }

    public void DisplayRating(int rating, int? compareRating)
    {
        SetRatingText(rating, compareRating);
        RankId = ItemRatingRank.FindRankId(MasterData.Instance?.displayItemRankList, rating);
        if (RankIcon is null)
        {
            return;
        }
        RankIcon.GameObject.SetActive(RankId is not null);
        if (RankId is not { } rank)
        {
            return;
        }
        var sprite = rank - 1 < RankSprites.Length ? RankSprites[rank - 1] : null;
        RankIcon.Sprite = sprite ?? KitArt.Panel;
        RankIcon.Color = sprite is null ? RankColour(rank) : Color.White;
        if (RankLabel is not null)
        {
            RankLabel.Value = sprite is null ? rank.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    public void SetRatingText(int rating, int? compareRating)
    {
        Comparison = ItemRatingRank.Compare(rating, compareRating);
        if (RatingText is null)
        {
            return;
        }
        RatingText.Value = rating.ToString(CultureInfo.InvariantCulture);
        (RatingText.Color, RatingText.Bold) = Comparison switch
        {
            RatingComparison.Lower => (LowerThanBeforeColor, LowerBold),
            RatingComparison.Higher => (HigherThanBeforeColor, true),
            _ => (_defaultColor, _defaultBold),
        };
    }

    private static Color RankColour(int rank) => (rank % 5) switch
    {
        1 => new Color(0.62f, 0.45f, 0.3f),
        2 => new Color(0.7f, 0.72f, 0.78f),
        3 => new Color(0.95f, 0.78f, 0.25f),
        4 => new Color(0.4f, 0.8f, 0.85f),
        _ => new Color(0.75f, 0.45f, 0.9f),
    };

    /// <summary>A rank badge on the left and the number beside it, filling a box of the given size.</summary>
    internal static HomeItemRatingView Build(GameObject box, float width, float height)
    {
        var view = box.AddComponent<HomeItemRatingView>();
        var icon = Ui.Rect(box, "Rank", new Vector2(height / 2f, height / 2f), new Vector2(height - 12, height - 12));
        view.RankIcon = Ui.Image(icon, Color.White, raycastTarget: false);
        view.RankIcon.Sprite = KitArt.Panel;
        view.RankIcon.Type = ImageType.Sliced;
        view.RankLabel = Ui.Label(icon, "Id", "", height * 0.5f, Color.White);
        view.RankLabel.Bold = true;
        var number = Ui.Rect(box, "Rating", new Vector2((width + height) / 2f, height / 2f), new Vector2(width - height - 10, height));
        view.RatingText = Ui.Label(number, "Text", "0", height * 0.6f, Color.White);
        view.RatingText.Bold = true;
        view._defaultColor = view.RatingText.Color;
        view._defaultBold = true;
        return view;
    }
}
