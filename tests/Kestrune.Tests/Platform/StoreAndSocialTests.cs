/*
 * Exercises the app rating flow, the leaderboards and the sheets drawn for both inside a started
 * GameHost. The constructor gives the host a LocalGameServices whose sign-in waits on _signInGate,
 * so a test can look at the state before sign-in and then open the gate; boards the service would
 * show are collected in Shown instead of drawn. The review tests replace only InAppReview in
 * PlatformServices.Current and keep the other services. Scores live in a file in _folder, which
 * tests write beforehand or read back through a second service.
 */
using Kestrune.Engine;
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public sealed class StoreAndSocialTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// With asynchronous continuations, opening the gate does not run the sign-in's remaining steps
    /// inside SetResult. Tests must therefore wait for the sign-in after opening it.
    /// </summary>
    private readonly TaskCompletionSource _signInGate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Assigned in the services callback while the host is being built, so it is set by the time a
    /// test body runs.
    /// </summary>
    private LocalGameServices _games = null!;
    private readonly GameHost _shell;

    public StoreAndSocialTests()
    {
        _shell = new GameHost(start: true, services: (scripted, _) => scripted.Services with
        {
            // Sign-in waits for the test to open the gate.
            GameServices = _games = new LocalGameServices(_ => _signInGate.Task, refuseSignIn: false, _folder.Path)
            {
                ShowOverlay = boards => Shown.Add(boards),
            },
        });
    }

    /// <summary>
    /// Initialized before the constructor body, so the ShowOverlay lambda finds a list from the
    /// start. It gains one item each time the service shows its boards.
    /// </summary>
    private List<IReadOnlyDictionary<string, IReadOnlyList<LeaderboardEntry>>> Shown { get; } = new();

    public void Dispose()
    {
        // The host goes first, because its game services keep their file in the folder.
        _shell.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Answers the preparation at once with Prepared, but leaves a launched sheet open until the
    /// test completes Sheet. That lets a test look at the state while the sheet is up.
    /// </summary>
    private sealed class ScriptedReview : IInAppReview
    {
        public ReviewFlowResult Prepared = new(ReviewErrorCode.NoError, true, true, new object());
        public TaskCompletionSource<ReviewErrorCode> Sheet = new();
        public int Launches;

        public Task<ReviewFlowResult> RequestReviewFlowAsync() => Task.FromResult(Prepared);

        public Task<ReviewErrorCode> LaunchReviewFlowAsync(object? reviewInfo)
        {
            Launches++;
            return Sheet.Task;
        }
    }

    /// <summary>
    /// The columns are the error, done, ok, and whether the log line is expected. An error code
    /// ends the flow without that line even when done is true; with NoError, a preparation that is
    /// not done or not ok writes it.
    /// </summary>
    public static TheoryData<ReviewErrorCode, bool, bool, bool> FailedPreparations => new()
    {
        { ReviewErrorCode.ErrorRequestingFlow, true, false, false },
        { ReviewErrorCode.NoNetworkConnection, true, false, false },
        { ReviewErrorCode.NoError, false, true, true },
        { ReviewErrorCode.NoError, true, false, true },
    };

    [Theory]
    [MemberData(nameof(FailedPreparations))]
    public async Task AReviewWhosePreparationFailsCompletesOnceWithoutLaunching(ReviewErrorCode error, bool done, bool ok, bool logsError)
    {
        var review = new ScriptedReview { Prepared = new ReviewFlowResult(error, done, ok, null) };
        PlatformServices.Current = PlatformServices.Current with { InAppReview = review };
        int completions = 0;
        await AppRatingHelper.RequestAppRatingAsync(() => completions++);
        Assert.Equal(1, completions);
        Assert.Equal(0, review.Launches);
        Assert.Equal(logsError, _shell.Lines(LogLevel.Error).Contains(AppRatingHelper.NotDoneMessage));
    }

    [Fact]
    public async Task ASuccessfulReviewCompletesOnceAfterTheSheetCloses()
    {
        var review = new ScriptedReview();
        PlatformServices.Current = PlatformServices.Current with { InAppReview = review };
        int completions = 0;
        // Not awaited yet, since it cannot finish before Sheet does. The preparation is already
        // complete, so the call runs straight through to the launch and Launches is 1 as soon as
        // it returns.
        var run = AppRatingHelper.RequestAppRatingAsync(() => completions++);
        Assert.Equal(1, review.Launches);
        Assert.Equal(0, completions);
        review.Sheet.SetResult(ReviewErrorCode.NoError);
        await run;
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, 4)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, ReviewErrorCode.PlayStoreNotFound, null)]
    [InlineData(ReviewErrorCode.ErrorLaunchingFlow, ReviewErrorCode.ErrorLaunchingFlow, null)]
    public async Task TheStandInSheetCompletesWithTheErrorTheSettingChooses(ReviewErrorCode setting, ReviewErrorCode outcome, int? rating)
    {
        var review = new LocalInAppReview(setting) { ShowSheetAsync = () => Task.FromResult(4) };
        var prepared = await review.RequestReviewFlowAsync();
        // The chosen error may come from the preparation or from the launch, so the first one met
        // is taken. LastRating stays null in both error cases and is 4 only when the sheet was
        // answered.
        var error = prepared.Error == ReviewErrorCode.NoError ? await review.LaunchReviewFlowAsync(prepared.ReviewInfo) : prepared.Error;
        Assert.Equal(outcome, error);
        Assert.Equal(rating, review.LastRating);
    }

    [Fact]
    public async Task TheRealSheetClosesOnAStarAndReportsIt()
    {
        var sheet = RatingSheet.ShowAsync();
        // The sheet needs frames to be built before its star can be found and its place read; the
        // tap needs frames of its own before the task completes.
        _shell.Host.StepFrames(2);
        var star = EngineObject.FindObjectsOfType<KSButton>().Single(b => b.GameObject.Name == "Star3");
        var at = star.RectTransform.WorldRect.Center;
        _shell.Host.Tap(at.X, at.Y);
        _shell.Host.StepFrames(2);
        Assert.True(sheet.IsCompleted);
        Assert.Equal(3, await sheet);
    }

    [Fact]
    public void BeforeSignInRankingsShowTheNotSignedInToastAndScoresAreOnlyLogged()
    {
        // Posted before sign-in, so it must not turn up later: the gold board read below holds
        // only 250 and 90.
        SocialHelper.PostScore("gold", 10);
        Assert.Contains(SocialHelper.NotAuthenticatedMessage, _shell.Lines(LogLevel.Info));
        SocialHelper.OpenRankings();
        Assert.Equal(SocialHelper.NotAuthorizedKey, PersistentView.Instance.OperationErrorView!.Message!.Value);
        Assert.Empty(Shown);

        _signInGate.SetResult();
        _shell.WaitUntil(() => SocialHelper.SignIn.IsCompleted, "the sign-in");
        Assert.True(SocialHelper.IsSignedIn);
        GameSetting.UserCode = "1111111111";
        SocialHelper.PostScore("gold", 10);
        SocialHelper.PostScore("gold", 250);
        // Every answer posts the gold again: the player is listed once, with the best score.
        SocialHelper.PostScore("gold", 120);
        SocialHelper.PostScore("sales", 7);
        // A second player on the same device gets a separate entry on the same board. The board
        // lists the higher score first, 250 before 90.
        GameSetting.UserCode = "2222222222";
        SocialHelper.PostScore("gold", 90);
        SocialHelper.OpenRankings();
        var boards = Assert.Single(Shown);
        LeaderboardEntry[] gold = [new("1111111111", 250), new("2222222222", 90)];
        Assert.Equal(gold, boards["gold"]);
        Assert.Equal([new LeaderboardEntry("1111111111", 7)], boards["sales"]);
        // Kept in the data folder across runs.
        Assert.Equal(gold, new LocalGameServices(_ => Task.CompletedTask, false, _folder.Path).ReadScores()["gold"]);
    }

    [Fact]
    public void AScoreFileOfPlainListsReadsAsTheBestScoreOfThisDevice()
    {
        // A board stored as a bare list names no player, so its scores are read as those of
        // LocalPlayer. Of 300, 40 and 300 one entry with the best score remains.
        File.WriteAllText(Path.Combine(_folder.Path, LocalGameServices.LeaderboardFileName), """{"gold":[300,40,300]}""");
        Assert.Equal([new LeaderboardEntry(LocalGameServices.LocalPlayer, 300)], _games.ReadScores()["gold"]);
    }

    [Fact]
    public async Task AScoreIsFiledOnlyUnderAKnownPlayerWhoTakesOverTheDevicesEarlierScores()
    {
        File.WriteAllText(Path.Combine(_folder.Path, LocalGameServices.LeaderboardFileName), """{"gold":{"local":300,"3333333333":50}}""");
        _games.Activate();
        _signInGate.SetResult();
        await _games.SignInAsync();
        // Without a user code there is nobody to file the score under, so the 900 must be dropped
        // and not added to the local entry.
        GameSetting.UserCode = "";
        _games.ReportScore("gold", 900);
        Assert.DoesNotContain(_games.ReadScores()["gold"], e => e.Score == 900);

        GameSetting.UserCode = "1111111111";
        // The first score under a known code takes over the local entry: the better of 300 and 120
        // is kept under 1111111111 and the local name disappears. The other player's 50 is left
        // alone.
        _games.ReportScore("gold", 120);
        LeaderboardEntry[] gold = [new("1111111111", 300), new("3333333333", 50)];
        Assert.Equal(gold, _games.ReadScores()["gold"]);
    }

    [Fact]
    public void ADamagedScoreFileReadsAsNoScores()
    {
        File.WriteAllText(Path.Combine(_folder.Path, LocalGameServices.LeaderboardFileName), "{not json");
        Assert.Empty(_games.ReadScores());
    }

    [Fact]
    public void TheOverlayListsTheBoardsAndClosesOnItsMark()
    {
        var goldId = Kestrune.Protocol.KestruneSettings.Current.Leaderboards.GoldId;
        LeaderboardOverlay.Show(new Dictionary<string, IReadOnlyList<LeaderboardEntry>>
        {
            [goldId] = [new("1111111111", 900), new("2222222222", 40)],
            ["unknown_board"] = [new("1111111111", 3)],
        });
        _shell.Host.StepFrames(1);
        // Other canvases may be up in the host, so the overlay is picked out by its root's name;
        // Single also fails if it was opened twice.
        var root = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.GameObject.Name == LeaderboardOverlay.RootName);
        var texts = root.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        // One text must hold both the score and the player, so a score cannot stand beside the
        // wrong code unnoticed.
        Assert.Contains(texts, t => t.Contains("900") && t.Contains("1111111111"));
        // Board titles come from the texts; no raw board id is shown.
        Assert.Contains(LeaderboardOverlay.BoardTitle(goldId), texts);
        Assert.NotEqual(goldId, LeaderboardOverlay.BoardTitle(goldId));
        Assert.DoesNotContain(texts, t => t.Contains(goldId) || t.Contains("unknown_board"));
        // The closing mark is the overlay's one button; adding another would make this Single
        // throw.
        var close = root.GetComponentsInChildren<KSButton>().Single();
        var at = close.RectTransform.WorldRect.Center;
        _shell.Host.Tap(at.X, at.Y);
        _shell.Host.StepFrames(2);
        Assert.True(root.IsDestroyed);
    }

    /// <summary>Before anyone has scored the overlay is no blank box: the settings' boards are listed, each saying it
    /// has no scores yet; a board with scores lists them as before.</summary>
    [Fact]
    public void TheOverlayOfBoardsWithoutScoresSaysSo()
    {
        Localization.Instance = GameHost.LoadTexts();
        var boards = Kestrune.Protocol.KestruneSettings.Current.Leaderboards;
        Assert.False(string.IsNullOrEmpty(boards.GoldId) || string.IsNullOrEmpty(boards.SalesId), "the settings name both boards");
        // Only the sales board is handed in. The gold board must still be listed, which it can be
        // only from the settings.
        LeaderboardOverlay.Show(new Dictionary<string, IReadOnlyList<LeaderboardEntry>> { [boards.SalesId] = [new("1111111111", 240)] });
        _shell.Host.StepFrames(1);
        var root = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.GameObject.Name == LeaderboardOverlay.RootName);
        var texts = root.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        var none = Texts.Get(LeaderboardOverlay.NoScoresKey);
        // Guards the check on the count below: a key without a text could come back as the key
        // itself, and the test would then look for that instead of a sentence.
        Assert.NotEqual(LeaderboardOverlay.NoScoresKey, none);
        Assert.Contains(LeaderboardOverlay.BoardTitle(boards.GoldId), texts);
        Assert.Contains(LeaderboardOverlay.BoardTitle(boards.SalesId), texts);
        // Exactly one board is empty: gold has no entries, while sales has the 240.
        Assert.Single(texts, t => t == none);
        Assert.Contains(texts, t => t.Contains("240") && t.Contains("1111111111"));
        _shell.Screenshot("rankings-no-scores");
    }

    [Fact]
    public void AFailedSignInStillMarksTheSocialServiceInitialized()
    {
        // The flag is static and may already be set by the host's start, so it is cleared to make
        // sure that the later true comes from this Initialize.
        GameSetting.IsSocialInitialized = false;
        PlatformServices.Current = PlatformServices.Current with
        {
            GameServices = new LocalGameServices(_ => Task.CompletedTask, refuseSignIn: true, _folder.Path),
        };
        SocialHelper.Initialize();
        _shell.WaitUntil(() => SocialHelper.SignIn.IsCompleted, "the sign-in");
        // Initialized means that the attempt has ended, not that it succeeded, so the flag is set
        // while IsSignedIn stays false.
        Assert.True(GameSetting.IsSocialInitialized);
        Assert.False(SocialHelper.IsSignedIn);
        Assert.Contains(_shell.Lines(LogLevel.Info), l => l.StartsWith("Couldn't connect to Social ("));
    }
}
