using System.Numerics;

namespace Kestrune.Platform;

/// <summary>The error codes of the store's in-app review flow.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    PlayStoreNotFound = 1,
    NoNetworkConnection = 2,
    ErrorRequestingFlow = 3,
    ErrorLaunchingFlow = 4,
}

/// <summary>The outcome of preparing a review flow: the error code, whether it is done and successful, and the
/// review information that launching needs.</summary>
public sealed record ReviewFlowResult(ReviewErrorCode Error, bool IsDone, bool IsSuccessful, object? ReviewInfo);

/// <summary>The app store's in-app review flow: prepare, then launch; each completes with an error code.</summary>
public interface IInAppReview
{
    Task<ReviewFlowResult> RequestReviewFlowAsync();

    Task<ReviewErrorCode> LaunchReviewFlowAsync(object? reviewInfo);
}

/// <summary>Desktop stand-in: a small rating sheet that completes with no error, or fails with the error code
/// the settings choose (at preparation for the request errors, at launch for the launch error).</summary>
public sealed class LocalInAppReview : IInAppReview
{
    private readonly ReviewErrorCode _error;

    public LocalInAppReview(ReviewErrorCode error) => _error = error;

    /// <summary>Shows the sheet and completes when the player closes it; tests replace it.</summary>
    public Func<Task<int>> ShowSheetAsync { get; set; } = RatingSheet.ShowAsync;

    /// <summary>The stars given on the last sheet (0 when closed without rating).</summary>
    public int? LastRating { get; private set; }

    public Task<ReviewFlowResult> RequestReviewFlowAsync()
    {
        bool failsHere = _error is not ReviewErrorCode.NoError and not ReviewErrorCode.ErrorLaunchingFlow;
        return Task.FromResult(failsHere
            ? new ReviewFlowResult(_error, IsDone: true, IsSuccessful: false, null)
            : new ReviewFlowResult(ReviewErrorCode.NoError, IsDone: true, IsSuccessful: true, new object()));
    }

    public async Task<ReviewErrorCode> LaunchReviewFlowAsync(object? reviewInfo)
    {
        if (_error == ReviewErrorCode.ErrorLaunchingFlow || reviewInfo is null)
        {
            return ReviewErrorCode.ErrorLaunchingFlow;
        }
        LastRating = await ShowSheetAsync();
        return ReviewErrorCode.NoError;
    }
}

/// <summary>The stand-in's rating sheet: five stars and a close mark. It stands for the store's own sheet, so it
/// carries no texts of the game and draws in the stand-ins' layer, above the spinner, the curtain and the tap
/// block the game holds while it waits for the answer.</summary>
public static class RatingSheet
{
    public const int SortingOrder = StandInLayer.SortingOrder;

    /// <summary>The stand-ins' close mark: a cross on a round button, and the form's back target.</summary>
    public static KSButton CloseMark(GameObject parent, Vector2 centre) =>
        Ui.FixedTextButton(parent, "Close", centre, new Vector2(80f, 80f), ButtonStyle.Neutral, "×", 44f).AsBackTarget();

    public static Task<int> ShowAsync()
    {
        var answer = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var root = ScreenCanvas.Build("RatingSheet", SortingOrder).Root;
        EngineObject.DontDestroyOnLoad(root);
        Ui.Image(Ui.Stretched(root, "Dim"), new Color(0f, 0f, 0f, 0.5f));
        var sheet = Ui.Rect(root, "Sheet", new Vector2(540f, 1560f), new Vector2(1000f, 360f));
        Ui.Panel(sheet, new Color(0.98f, 0.98f, 0.98f));
        for (int i = 1; i <= 5; i++)
        {
            int stars = i;
            var star = Ui.Rect(sheet, "Star" + i, new Vector2(140f + (i - 1) * 180f, 200f), new Vector2(140f, 140f));
            Ui.Image(star, new Color(1f, 0.78f, 0.2f)).Sprite = FooterArt.Star;
            star.AddComponent<KSButton>().OnClick.AddListener(() => Finish(stars));
        }
        // Closing without a rating is the sheet's way back.
        CloseMark(sheet, new Vector2(940f, 60f)).OnClick.AddListener(() => Finish(0));
        return answer.Task;

        void Finish(int stars)
        {
            EngineObject.Destroy(root);
            answer.TrySetResult(stars);
        }
    }
}

/// <summary>The stand-in's leaderboard screen: one column per board under its name from the texts, one line
/// per player, and a close mark.</summary>
public static class LeaderboardOverlay
{
    public const int SortingOrder = 860;
    public const string RootName = "LeaderboardOverlay";

    public const string TitleKey = "ui_settings_ranking";
    public const string GoldBoardKey = "ui_ranking_gold";
    public const string SalesBoardKey = "ui_ranking_sales";
    public const string NoScoresKey = "ui_ranking_no_scores";

    /// <summary>The heading of a board: its name from the texts for the boards of the settings, else the
    /// general "Rankings" (a board id is no text for players).</summary>
    public static string BoardTitle(string boardId)
    {
        var boards = Kestrune.Protocol.KestruneSettings.Current.Leaderboards;
        if (boardId == boards.GoldId && boardId.Length > 0)
        {
            return Texts.Get(GoldBoardKey, "所持ゴールド", "Gold");
        }
        if (boardId == boards.SalesId && boardId.Length > 0)
        {
            return Texts.Get(SalesBoardKey, "1日の売上", "Daily Sales");
        }
        return Texts.Get(TitleKey, "ランキング", "Rankings");
    }

    public static void Show(IReadOnlyDictionary<string, IReadOnlyList<LeaderboardEntry>> boards)
    {
        var root = ScreenCanvas.Build(RootName, SortingOrder).Root;
        EngineObject.DontDestroyOnLoad(root);
        Ui.Image(Ui.Stretched(root, "Dim"), new Color(0f, 0f, 0f, 0.6f));
        var panel = Ui.Rect(root, "Panel", new Vector2(540f, 960f), new Vector2(960f, 1400f));
        Ui.Panel(panel, new Color(0.16f, 0.2f, 0.28f));
        var title = Ui.Rect(panel, "Title", new Vector2(480f, 50f), new Vector2(700f, 70f));
        Ui.Label(title, "Text", Texts.Get(TitleKey, "ランキング", "Rankings"), 40, Color.White).Bold = true;
        // The settings' boards are listed before anyone has scored on them too, each saying so: an empty panel looked
        // as if it had failed to draw.
        var listed = new Dictionary<string, IReadOnlyList<LeaderboardEntry>>(boards);
        var settings = Kestrune.Protocol.KestruneSettings.Current.Leaderboards;
        foreach (var id in new[] { settings.GoldId, settings.SalesId })
        {
            if (id.Length > 0) listed.TryAdd(id, []);
        }
        boards = listed;
        var names = boards.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        if (names.Count == 0)
        {
            var none = Ui.Rect(panel, "NoScores", new Vector2(480f, 300f), new Vector2(860f, 70f));
            Ui.Label(none, "Text", Texts.Get(NoScoresKey, "まだ記録がありません", "No scores yet"), 32, new Color(0.75f, 0.8f, 0.88f));
        }
        float columnWidth = names.Count == 0 ? 900f : 900f / names.Count;
        for (int c = 0; c < names.Count; c++)
        {
            float x = 30f + columnWidth * c + columnWidth / 2;
            var heading = Ui.Rect(panel, "Board" + c, new Vector2(x, 130f), new Vector2(columnWidth - 20f, 70f));
            Ui.Label(heading, "Title", BoardTitle(names[c]), 34, new Color(1f, 0.85f, 0.5f)).Bold = true;
            var entries = boards[names[c]];
            if (entries.Count == 0)
            {
                var none = Ui.Rect(panel, $"NoScores{c}", new Vector2(x, 200f), new Vector2(columnWidth - 20f, 56f));
                Ui.Label(none, "Text", Texts.Get(NoScoresKey, "まだ記録がありません", "No scores yet"), 30, new Color(0.75f, 0.8f, 0.88f));
            }
            for (int r = 0; r < entries.Count && r < LocalGameServices.KeptScoresPerLeaderboard; r++)
            {
                var line = Ui.Rect(panel, $"Score{c}_{r}", new Vector2(x, 200f + r * 58f), new Vector2(columnWidth - 20f, 56f));
                Ui.Label(line, "Value", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.  {1}  {2:N0}",
                    r + 1, entries[r].Player, entries[r].Score), 30, Color.White);
            }
        }
        // The screen's way back: the back key closes it, and never reaches the screen beneath.
        RatingSheet.CloseMark(panel, new Vector2(900f, 50f)).OnClick.AddListener(() => EngineObject.Destroy(root));
    }
}
