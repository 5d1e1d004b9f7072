using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.PackageSaleWindow;
using Kestrune.Protocol;
using Kestrune.StoryScene;
using Kestrune.Tutorials;
using Kestrune.Platform;
using Kestrune.Server.Switches;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Explorations;

/// <summary>
/// From the title to the exploration tab against the local server: send an explorer to the Lake, watch the acts
/// and the found items, collect, and finish at once by gems and by a video. Time passes on the server's clock
/// (its offset), never by waiting.
/// </summary>
public sealed class ExplorationEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private const int Lake = 1;
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        ApiCallWrapper.Transport = new HttpApiTransport();
        _server.Server.Clock.Offset = TimeSpan.Zero;
        _device.Dispose();
    }

    private static Task Wait(TimeSpan span) => GameDelay.Seconds((float)span.TotalSeconds, realtime: true);

    private GameHost Start(LocalRewardedVideoAds? ads = null)
    {
        var game = new GameHost(new GameHostOptions
        {
            KeepTutorialCards = true,
            Server = _server,
            DataFolder = _device.Path,
            FirstScene = LoginSceneNames.Login,
            Services = ads is null ? null : (p, _) => p.Services with { RewardedVideo = ads },
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    /// <summary>Moves the server clock and lets the game learn it, as its next call to the server would.</summary>
    private void PassTime(GameHost game, TimeSpan span)
    {
        _server.Server.Clock.Offset += span;
        game.Run(() => ServerTimeService.SetTimeWithApiAsync(async () =>
            (await HttpApiService.HandleHttpRequest<MasterDataUpdateCheckResponse>(new MasterDataUpdateCheckRequest()))!), "the clock");
    }

    /// <summary>Plays the story events that start on the way (their stories tapped through, their unlock dialogs
    /// pressed) until none runs.</summary>
    private static void PlayEvents(GameHost game)
    {
        game.Settle(0.5f);
        // Bounded by the wall clock, not by a count of steps: an event ends only once the server has taken its
        // achievement, and while that call is on its way on a busy machine the steps of game time pass in no time.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < Kestrune.Tests.Wait.LimitSecs)
        {
            var unlock = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().FirstOrDefault(v => v.GetComponent<CommonDialogUnlockContentModel>() is not null);
            if (game.IsLoaded(StorySceneNames.Story))
            {
                if (EngineObject.FindObjectOfType<StoryView>() is { } story && story.ContinueButton.GameObject.ActiveInHierarchy) game.Tap(story.ContinueButton);
            }
            else if (unlock is not null)
            {
                game.Settle();
                if (EngineObject.IsAlive(unlock) && unlock.Buttons.Count > 0 && unlock.Buttons[0].Button is { } ok && EngineObject.IsAlive(ok)) game.Tap(ok);
            }
            else if (EventService.RunningEventId is null)
            {
                return;
            }
            game.Settle(0.6f);
            Thread.Sleep(1);
        }
        Assert.Fail($"The story event {EventService.RunningEventId} did not end in {Kestrune.Tests.Wait.LimitSecs} s. Scenes: "
            + string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name)) + "\nLog:\n" + string.Join("\n", game.AllLines().TakeLast(25)));
    }

    /// <summary>Closes the tutorial card the finish-now dialog shows once, after its delay.</summary>
    private static void CloseCard(GameHost game)
    {
        static TutorialCardDialog? Card() => EngineObject.FindObjectsOfType<TutorialCardDialog>().FirstOrDefault(c => c.Images.Count > 0 && c.GameObject.ActiveInHierarchy);
        game.Settle(1.5f);
        for (int tap = 0; tap < 3 && Card() is { } card; tap++)
        {
            TutorialCards.PageThrough(game, card);
        }
    }

    private static ExplorationView Map => EngineObject.FindObjectOfType<ExplorationView>()!;
    private static ExplorationDetailsView? Detail => EngineObject.FindObjectOfType<ExplorationDetailsView>();
    private static ExplorationDetailsModel? DetailModel => EngineObject.FindObjectOfType<ExplorationDetailsModel>();

    private void OpenMap(GameHost game)
    {
        game.Tap(FooterView.ButtonCenter(MainScenes.Exploration));
        game.WaitUntil(() => game.IsLoaded(SceneName.Exploration) && !SceneLoader.IsLoading, "the Explore tab");
        PlayEvents(game);
        game.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationView>() is { } v && v.Find(ExploreLocation.Lake) is { GameObject.ActiveInHierarchy: true }, "the map's Lake badge");
        game.Settle();
    }

    private void OpenLake(GameHost game)
    {
        game.TapAndSettle(Map.Find(ExploreLocation.Lake)!.Tap!, 1f);
        game.WaitUntil(() => Detail is { IsBookIn: true }, "the Lake's details");
    }

    private void SendToLake(GameHost game)
    {
        OpenLake(game);
        game.Screenshot("exploration-before");
        game.TapAndSettle(Detail!.BeforeExplorationDetailsView!.StartExploreButton!, 0.2f);
        game.WaitUntil(() => DetailModel is { IsPlayingDuringUpdate: true }, "the explorer on the way");
    }

    private IReadOnlyList<ExplorationResultItem> CollectFromResults(GameHost game)
    {
        game.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationResultsModel>() is { IsAnimationComplete: true }, "the results");
        var results = EngineObject.FindObjectOfType<ExplorationResultsModel>()!;
        var items = results.AcquiredItemInfos;
        game.Screenshot("exploration-results");
        game.TapAndSettle(EngineObject.FindObjectOfType<ExplorationResultsView>()!.AcquireItemsButton!);
        game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>() is not null, "the acquired-items dialog");
        game.Settle();
        game.Screenshot("exploration-acquired");
        var ok = EngineObject.FindObjectsOfType<KSButton>().Last(b => b.GameObject.ActiveInHierarchy && b.GetComponentInParent<CommonDialogAchievedItemsModel>() is not null);
        game.TapAndSettle(ok, 1f);
        PlayEvents(game);
        game.WaitUntil(() => !game.IsLoaded(ExplorationSceneNames.ExplorationDetail) && !game.IsLoaded(ExplorationSceneNames.ExplorationResults), "the map again");
        return items;
    }

    [Fact]
    public void AnExplorerGoesToTheLakeActsAndBringsItemsHome()
    {
        using var game = Start();
        game.RegisterThroughTitle();
        PlayEvents(game);
        OpenMap(game);
        game.Screenshot("exploration-map");
        Assert.Single(Map.Counter!.ExplorerViews);
        // The next place is locked: its pin is shaded in its own shape, so the corners of the pin's box look the same
        // with the shade as without it (a shade square over the pin darkened them).
        var locked = Map.LocationBadges.Single(b => b.State == ExplorationState.Locked);
        var shade = locked.DefaultPinDarkOverlay!;
        Assert.True(shade.ActiveInHierarchy);
        var box = locked.DefaultPin!.RectTransform.WorldRect;
        (float X, float Y)[] corners = [(box.X + 6, box.Y + 6), (box.X + box.Width - 6, box.Y + 6), (box.X + 6, box.Y + box.Height - 6)];
        var shaded = corners.Select(p => game.Host.GetPixelAtReference(p.X, p.Y)).ToList();
        shade.SetActive(false);
        game.Host.StepFrame();
        var bare = corners.Select(p => game.Host.GetPixelAtReference(p.X, p.Y)).ToList();
        shade.SetActive(true);
        game.Host.StepFrame();
        Assert.Equal(bare, shaded);
        long goldBefore = UserData.Instance!.user!.free_gold;

        // The back key leaves the details as their back button does, and the map comes back.
        OpenLake(game);
        game.TapAndSettle(Detail!.BeforeExplorationDetailsView!.ShowDetailsButton!);
        var list = Assert.Single(EngineObject.FindObjectsOfType<ExplorationItemDetailsView>());
        Assert.NotEmpty(list.Entries);
        game.Screenshot("exploration-findable-items");
        game.Host.PressKey(Engine.Key.Escape);
        game.Settle();
        Assert.Empty(EngineObject.FindObjectsOfType<ExplorationItemDetailsView>());
        game.Host.PressKey(Engine.Key.Escape);
        game.WaitUntil(() => !game.IsLoaded(ExplorationSceneNames.ExplorationDetail) && Map.Find(ExploreLocation.Lake) is { GameObject.ActiveInHierarchy: true },
            "the map after the back key");

        SendToLake(game);
        Assert.Equal(goldBefore - 100, UserData.Instance!.user!.free_gold);
        var plan = UserData.Instance.exploration_items!.Where(i => i.exploration_id == Lake).ToList();
        var during = Detail!.DuringExplorationView!;
        game.Settle(12f); // the first act plays out on the stage
        game.Screenshot("exploration-running");
        Assert.Empty(during.ShownItemIds);

        // Three quarters of the way: act 3 shows, the items of acts 1 and 2 are in the found row.
        PassTime(game, TimeSpan.FromMinutes(7.5));
        game.Settle(0.5f);
        Assert.Equal(plan.Where(i => i.act_num < 3).Select(i => i.item_id).Order(), during.ShownItemIds.Order());
        game.Settle(10f);
        game.Screenshot("exploration-items-found");
        // The found items lie inside their strip (they ran over its top and bottom edges).
        var strip = during.AcquiredItemsParent!.Transform.Parent!.WorldRect;
        foreach (var cell in during.AcquiredItemsParent.Transform.Children.Where(c => c.GameObject.ActiveSelf))
        {
            var found = cell.WorldRect;
            Assert.True(found.XMin >= strip.XMin && found.XMax <= strip.XMax && found.YMin >= strip.YMin && found.YMax <= strip.YMax,
                $"the found item {found} runs past its strip {strip}");
        }

        PassTime(game, TimeSpan.FromMinutes(3));
        game.WaitUntil(() => during.IsComplete, "the end of the run");
        game.Settle();
        game.Screenshot("exploration-done");
        game.TapAndSettle(during.ReceiveButton!);
        var got = CollectFromResults(game);

        Assert.Equal(plan.Select(i => (i.item_id, i.item_num)), got.Select(i => (i.ItemInfo.Id, (int)i.ItemInfo.NumberOfItems)).ToList());
        foreach (var item in plan.GroupBy(i => i.item_id))
        {
            Assert.Equal(item.Sum(i => i.item_num), UserData.Instance!.items!.Single(i => i.item_id == item.Key).item_num);
        }
        game.WaitUntil(() => Map.Find(ExploreLocation.Lake)!.State == ExplorationState.NotExploring, "the Lake free again");
        game.Screenshot("exploration-map-after");
    }

    [Fact]
    public void ARunIsFinishedAtOnceByGemsAndThenByAVideoAndTheNextStartRemembersTheExplorer()
    {
        var ads = new LocalRewardedVideoAds(new FakeVideoPanel(), Wait, videoSeconds: 1);
        int explorer;
        using (var game = Start(ads))
        {
            game.RegisterThroughTitle();
            PlayEvents(game);
            game.Host.Invoke(RewardedAdManager.Initialize);
            OpenMap(game);
            SendToLake(game);
            explorer = EngineObject.FindObjectOfType<ExplorationModel>()!.CharacterRepository.GetExploringCharacter(Lake);
        }

        using (var game = Start(ads))
        {
            // The second start logs in from the cache; the run and its explorer are still there.
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            PlayEvents(game);
            game.Host.Invoke(RewardedAdManager.Initialize);
            OpenMap(game);
            game.WaitUntil(() => Map.Find(ExploreLocation.Lake)!.State == ExplorationState.DuringExploration, "the Lake badge running");
            game.Screenshot("exploration-map-running");
            Assert.Equal(explorer, EngineObject.FindObjectOfType<ExplorationModel>()!.CharacterRepository.GetExploringCharacter(Lake));

            // Gems: half of the Lake's 10 gems are left after five minutes of ten.
            PassTime(game, TimeSpan.FromMinutes(5));
            GiveGems(game, 20);
            game.TapAndSettle(Map.Find(ExploreLocation.Lake)!.Tap!, 1f);
            game.WaitUntil(() => DetailModel is { IsPlayingDuringUpdate: true }, "the running display reopened");
            game.TapAndSettle(Detail!.DuringExplorationView!.CompleteNowButton!, 0.6f);
            CloseCard(game);
            var dialog = EngineObject.FindObjectOfType<ExplorationInstaCompleteDialogModel>()!;
            Assert.Equal(5, dialog.CurrentGemsNeeded);
            game.Screenshot("exploration-instant");
            game.TapAndSettle(EngineObject.FindObjectOfType<ExplorationInstaCompleteDialogView>()!.GemButton!);
            game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogCurrencyUseModel>() is not null, "the gem confirmation");
            game.Settle();
            var confirm = EngineObject.FindObjectsOfType<KSButton>().Last(b => b.GameObject.ActiveInHierarchy && b.GetComponentInParent<CommonDialogCurrencyUseModel>() is not null);
            game.TapAndSettle(confirm);
            game.WaitForDialog("exploration_complete_short");
            game.PressDialogButton(0);
            CollectFromResults(game);
            Assert.Equal(15, UserData.Instance!.user!.free_gem + UserData.Instance.user.paid_gem);

            // A video: the second run ends without gems, counted in the day's videos.
            OpenMap(game);
            SendToLake(game);
            game.TapAndSettle(Detail!.DuringExplorationView!.CompleteNowButton!, 0.6f);
            game.TapAndSettle(EngineObject.FindObjectOfType<ExplorationInstaCompleteDialogView>()!.VideoButton!);
            game.Host.StepUntil(() => FakeVideoPanel.Current is not null, 120);
            game.Host.Step(1.5f);
            var close = FakeVideoPanel.Current!.GetComponentsInChildren<KSButton>().Single(b => b.GameObject.Name == "Close");
            game.Tap(close);
            game.WaitForDialog("exploration_complete_short");
            game.PressDialogButton(0);
            CollectFromResults(game);
            Assert.Equal(1, MovieRewardLimits.Used(UserData.Instance!.movie_rewards!, Kestrune.Masterdata.MovieRewardCategory.ExplorationFinishInstantly));
            Assert.Equal(15, UserData.Instance.user!.free_gem + UserData.Instance.user.paid_gem);
        }
    }

    /// <summary>Answers every open dialog with its first button until the title shows, then enters the game again.</summary>
    private static void BackThroughTheTitle(GameHost game)
    {
        game.WaitUntil(() =>
        {
            if (game.Dialog is not null && !SceneLoader.IsLoading) game.PressDialogButton(0);
            return game.IsLoaded(LoginSceneNames.Login) && game.Dialog is null && !game.IsCurtainUp;
        }, "the title after the failure");
        game.WaitUntil(() => game.Title!.SetupCompleted.IsCompleted, "the title's set-up");
        game.TapStart();
        game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene again");
        PlayEvents(game);
    }

    /// <summary>An answer that does not read, to a start and to a collection, shows a dialog and loses nothing: the
    /// start charged nothing and can be made again, the finished run is still there to collect, once.</summary>
    [Fact]
    public void AnAnswerThatDoesNotReadLosesNeitherTheGoldNorTheFinds()
    {
        using var game = Start();
        game.RegisterThroughTitle();
        PlayEvents(game);
        OpenMap(game);
        long gold = UserData.Instance!.user!.free_gold;

        _server.Server.Switches.SetFault("exploration/start", new Fault(FaultKind.MalformedJson, 0, 1));
        OpenLake(game);
        game.TapAndSettle(Detail!.BeforeExplorationDetailsView!.StartExploreButton!, 0.2f);
        game.WaitUntil(() => game.Dialog is not null, "the failure's dialog");
        game.Settle();
        game.Screenshot("exploration-start-unreadable");
        BackThroughTheTitle(game);
        OpenMap(game);
        Assert.Equal(ExplorationState.NotExploring, Map.Find(ExploreLocation.Lake)!.State);
        Assert.Equal(gold, UserData.Instance!.user!.free_gold);

        SendToLake(game);
        var plan = UserData.Instance!.exploration_items!.Where(i => i.exploration_id == Lake).ToList();
        var owned = plan.Select(i => i.item_id).Distinct().ToDictionary(id => id, id => UserData.Instance.items!.FirstOrDefault(i => i.item_id == id)?.item_num ?? 0);
        PassTime(game, TimeSpan.FromMinutes(11));
        var during = Detail!.DuringExplorationView!;
        game.WaitUntil(() => during.IsComplete, "the end of the run");
        _server.Server.Switches.SetFault("exploration/complete", new Fault(FaultKind.MalformedJson, 0, 1));
        game.TapAndSettle(during.ReceiveButton!);
        game.WaitUntil(() => game.Dialog is not null, "the failure's dialog");
        BackThroughTheTitle(game);
        OpenMap(game);
        game.WaitUntil(() => Map.Find(ExploreLocation.Lake)!.State == ExplorationState.ExplorationComplete, "the run still waiting to be collected");

        OpenLake(game);
        game.WaitUntil(() => Detail?.DuringExplorationView is { IsComplete: true }, "the finished run");
        game.TapAndSettle(Detail!.DuringExplorationView!.ReceiveButton!);
        CollectFromResults(game);
        foreach (var item in plan.GroupBy(i => i.item_id))
        {
            Assert.Equal(owned[item.Key] + item.Sum(i => i.item_num), UserData.Instance!.items!.Single(i => i.item_id == item.Key).item_num);
        }
    }

    /// <summary>Passes every call to the server and hands back its start answers without the run's record.</summary>
    private sealed class StartWithoutRecord : IApiTransport
    {
        private readonly IApiTransport _server = new HttpApiTransport();

        public async Task<T?> SendAsync<T>(BaseRequest request) where T : BaseResponse, new()
        {
            var answer = await _server.SendAsync<T>(request);
            if (answer is not ExplorationStartResponse start) return answer;
            var json = System.Text.Json.Nodes.JsonNode.Parse(KestruneJson.Serialize(start))!;
            json["user_data"]!.AsObject().Remove("explorations");
            var stripped = KestruneJson.Deserialize<T>(json.ToJsonString());
            stripped.SetResponseState(start.ResponseState);
            return stripped;
        }
    }

    /// <summary>A start answer that lacks the started run shows the unreadable-answer dialog instead of breaking
    /// the screen; the run the server began is there after the way back through the title.</summary>
    [Fact]
    public void AStartAnswerWithoutItsRunShowsTheUnreadableAnswerAndTheRunComesWithTheNextLogin()
    {
        using var game = Start();
        game.RegisterThroughTitle();
        PlayEvents(game);
        OpenMap(game);

        ApiCallWrapper.Transport = new StartWithoutRecord();
        OpenLake(game);
        game.TapAndSettle(Detail!.BeforeExplorationDetailsView!.StartExploreButton!, 0.2f);
        game.WaitUntil(() => game.Dialog is not null, "the failure's dialog");
        game.Settle();
        Assert.Contains("(Code: FORMAT)", game.Dialog!.Body);
        Assert.False(DetailModel is { IsPlayingDuringUpdate: true });
        game.Screenshot("exploration-start-without-run");

        ApiCallWrapper.Transport = new HttpApiTransport();
        BackThroughTheTitle(game);
        OpenMap(game);
        Assert.Equal(ExplorationState.DuringExploration, Map.Find(ExploreLocation.Lake)!.State);
    }

    /// <summary>Gems as a gem purchase would add them, straight into the server's state and then the game's.</summary>
    private void GiveGems(GameHost game, int gems)
    {
        _server.Server.Services.Database.TransactAsync(db =>
        {
            var account = Kestrune.Server.Storage.AccountStore.FindByUserCode(db, GameSetting.UserCode)!;
            var state = Kestrune.Server.Storage.PlayerState.Load(db, account.Id);
            state.User = state.User!.CloneWith(freeGem: gems);
            state.Save();
            db.Commit();
            return 0;
        }).GetAwaiter().GetResult();
        var login = game.Run(async () => (await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("9.9.9", "Desktop", "Linux")))!, "a fresh state");
        UserData.UpdateUserData(login.user_data);
    }
}
