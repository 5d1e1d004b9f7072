using System.Collections.Concurrent;
using Kestrune.Api;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Tutorial;

/// <summary>A new install plays the first-run tutorial on the real screens against the local server: nothing is
/// sent until the end registers, and the new account is the server's own starting state.</summary>
public sealed class TutorialEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>Every request the game sends from now on, path and whether it is signed.</summary>
    private static ConcurrentQueue<(string Path, bool Signed)> RecordRequests(LocalServer local)
    {
        var sent = new ConcurrentQueue<(string, bool)>();
        HttpApiClient.Instance = new HttpApiClient(new HttpClient(new RecordingHandler(sent, local.Server.BaseUrl)));
        return sent;
    }

    private sealed class RecordingHandler(ConcurrentQueue<(string, bool)> sent, string baseUrl) : DelegatingHandler(new HttpClientHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var url = request.RequestUri!.ToString();
            var path = url.StartsWith(baseUrl, StringComparison.Ordinal) ? url[baseUrl.Length..].TrimStart('/') : url;
            sent.Enqueue((path, request.Headers.Contains(Kestrune.Protocol.RequestSigner.AuthorizationHeader)));
            return base.SendAsync(request, cancellationToken);
        }
    }

    [Fact]
    public void ANewGamePlaysTheTutorialOfflineAndRegistersOnlyAtItsEnd()
    {
        using var game = new GameHost(_server, _device.Path);
        var sent = RecordRequests(_server);
        var driver = new TutorialDriver(game, defaultMoves: true);
        // Whenever a story plays over the shop, the people the tutorial brought in have finished walking: the chapter
        // waited for the walk's own end.
        var walkingDuringStory = new List<string>();
        var sawResultGuide = false;
        var sawQuestBoard = false;
        driver.FreeMoves.Insert(0, g =>
        {
            if (g.IsLoaded(StoryScene.StorySceneNames.Story) && HomeCustomers.Current?.TutorialCast is { } watched)
            {
                foreach (var (who, actor) in new[] { ("Quenna", watched.Quenna), ("Daskel", watched.Daskel) })
                {
                    if (actor is { IsDespawned: false } a && EngineObject.IsAlive(a) && !a.IsScriptFinished) walkingDuringStory.Add(who);
                }
            }
            // The crafted result carries the guide's words (370), over the result, while the player can press its way back.
            // The quest board opens with a completed quest, but no account exists yet to claim for: nothing offers a claim.
            if (EngineObject.FindObjectOfType<QuestView>() is { ClaimAllButton: { } all })
            {
                sawQuestBoard = true;
                Assert.False(all.Interactable, "claim all during the tutorial");
                Assert.All(EngineObject.FindObjectsOfType<QuestOfferView>(), o => Assert.False(o.ClaimButton?.Interactable == true, "a claim during the tutorial"));
            }
            // The player reads them before going back (a move of waiting until they show).
            if (!sawResultGuide && EngineObject.FindObjectOfType<Kestrune.Alchemy.AlchemyItemSelectView>() is { ShownResult.IsTutorial: true, Result.Return: var back })
            {
                if (EngineObject.FindObjectOfType<TutorialGuideView>() is not { Options.GuideId: Kestrune.Alchemy.AlchemyItemSelectView.TutorialResultGuideId } guide
                    || guide.TextGroup.Alpha < 1f) return true;
                sawResultGuide = true;
                Assert.True(back.Interactable && back.GameObject.ActiveInHierarchy && !TapBlocker.Instance.IsActive, "the way back can be pressed");
                g.Screenshot("tutorial-result-guide");
            }
            return false;
        });
        // A control looks enabled exactly when it acts, at every step; the controls the tutorial keeps from acting
        // while the player waits or acts elsewhere show the kit's disabled look.
        var lookFaults = new List<string>();
        var seen = new HashSet<string>();
        driver.Watchers.Add(g =>
        {
            foreach (var fault in ControlLooks.Mismatches())
            {
                if (lookFaults.Count < 20) lookFaults.Add($"{Step(g)}: {fault}");
            }
            var footer = PersistentView.Instance.Footer;
            if (EngineObject.FindObjectOfType<DuringExplorationView>() is { CompleteNowButton: { } now, ShowItemDetailsButton: { } items }
                && now.GameObject.ActiveInHierarchy && TutorialService.BlocksTaps && seen.Add("exploration run"))
            {
                g.Screenshot("tutorial-exploration-run");
                var back = EngineObject.FindObjectOfType<ExplorationDetailsView>()!.BackButton!;
                Assert.All(new[] { now, items, back, footer!.HomeButton!.Button, PersistentView.Instance.Header!.BuyGemsButton! },
                    b => Assert.True(b.LooksDisabled, b.GameObject.Name + " looks enabled during the exploration's run"));
            }
            if (EngineObject.FindObjectOfType<Kestrune.Alchemy.AlchemyItemSelectView>() is { ReturnButton: { } cauldronBack } cauldron
                && cauldron.IngredientButtons.Count > 0 && ControlLooks.IsOnScreen(cauldronBack) && !TapBlocker.Instance.IsActive && seen.Add("cauldron"))
            {
                g.Screenshot("tutorial-cauldron-way-back");
                Assert.True(cauldronBack.LooksDisabled && !cauldronBack.Interactable, "the cauldron's way back looks enabled while the tutorial keeps it");
            }
            // The tutorial's arrows lie on nothing the player reads or presses, wherever their bob takes them (the one
            // they point at they only reach, not its words); the guide's arrow over the dimmed screen beneath as well.
            foreach (var (arrow, covers) in TutorialArrows.OnScreen())
            {
                if (arrow == "ItemArrow" && seen.Add("item arrow")) g.Screenshot("tutorial-cauldron-item-arrow");
                var guided = EngineObject.FindObjectOfType<TutorialGuideView>()?.Options;
                if (arrow == "the guide's arrow" && guided?.ButtonDescription?.Button == PersistentView.Instance.Footer!.TownButton?.Button
                    && seen.Add("town tab arrow")) g.Screenshot("tutorial-town-tab-arrow");
                if (arrow == "the guide's arrow" && guided?.GuideId == QuestTutorial.CastleGuideId && seen.Add("castle arrow")) g.Screenshot("tutorial-castle-arrow");
                foreach (var covered in covers)
                {
                    if (lookFaults.Count < 20) lookFaults.Add($"{Step(g)}: the arrow {arrow} lies on {covered}");
                }
            }
            if (EngineObject.FindObjectOfType<MarketView>() is { ReturnButton: { } marketBack } market && market.CountDialog is not { GameObject.ActiveSelf: true }
                && EngineObject.FindObjectOfType<MarketModel>() is { IsReturnDisabled: true } && !TapBlocker.Instance.IsActive && seen.Add("market"))
            {
                g.Screenshot("tutorial-market-way-back");
                Assert.True(marketBack.LooksDisabled, "the market's way back looks enabled while the purchase holds it");
            }
        });
        game.StartNewGameWithTutorial();
        Assert.Null(UserData.Instance!.user!.user_code);
        for (int chapter = 1; chapter <= TutorialService.ChapterCount; chapter++)
        {
            driver.PlayUntil(() => KSPlayerPrefs.TutorialProgress.Value >= chapter, "the end of chapter " + (chapter - 1));
            game.Screenshot("tutorial-after-chapter-" + (chapter - 1));
            var cast = HomeCustomers.Current?.TutorialCast;
            string At(HomeCustomer? actor) => actor is { IsDespawned: false } a && EngineObject.IsAlive(a) ? a.CurrentWayPoint?.WayPointId.ToString() ?? "walking" : "away";
            // Who stands in the shop at the end of the chapters that end there (the others end on another tab).
            var expectedCast = chapter switch
            {
                1 => "Quenna 3, Daskel away",
                2 => "Quenna 3, Daskel 4",
                5 => "Quenna away, Daskel 4",
                _ => null,
            };
            if (expectedCast is not null)
            {
                Assert.Equal(expectedCast, $"Quenna {At(cast?.Quenna)}, Daskel {At(cast?.Daskel)}");
                Assert.True(HomeCustomers.Current!.View.MainCharacter.ActiveSelf, "the shopkeeper stands behind her counter");
            }
            if (chapter == 4)
            {
                Assert.True(sawResultGuide, "the crafted result showed the guide's words");
                Assert.False(game.IsLoaded(TutorialGuideModel.SceneName), "the result's guide closed with the result");
            }
        }
        Assert.Empty(walkingDuringStory);
        Assert.True(lookFaults.Count == 0, string.Join("\n", lookFaults));
        Assert.Equal(["castle arrow", "cauldron", "exploration run", "item arrow", "market", "town tab arrow"], seen.Order());
        Assert.True(sawQuestBoard, "the quest board opened");
        driver.PlayUntil(() => !string.IsNullOrEmpty(UserData.Instance?.user?.user_code), "the registration and login");
        // The account is what the server builds for a new player (its master data's starting state), not the
        // tutorial's fabricated shop: read at the login, before the shop's opening sells anything.
        var master = MasterData.Instance!;
        var expected = Kestrune.Server.Features.Accounts.StartingState.Build(master, "x", 0);
        var state = UserData.Instance!;
        Assert.Equal(expected.user!.free_gold, state.user!.free_gold);
        Assert.Equal((expected.user.shop_level, expected.user.shop_exp), (state.user.shop_level, state.user.shop_exp));
        Assert.Equal(expected.placed_decoitems!.Select(d => d.decoitem_id), state.placed_decoitems!.Select(d => d.decoitem_id));
        Assert.Equal(expected.recipes!.Select(r => r.recipe_id), state.recipes!.Select(r => r.recipe_id));
        Assert.Equal(expected.quests!.Select(q => (q.quest_id, q.count)), state.quests!.Select(q => (q.quest_id, q.count)));
        Assert.Equal(expected.shelves!.Select(s => (s.item_id, s.stock)), state.shelves!.Select(s => (s.item_id, s.stock)));
        game.WaitForShop();
        var signed = sent.Where(r => r.Signed).Select(r => r.Path).ToList();
        Assert.True(signed.Count > 0 && signed[0] == "users/register", "before the registration the game sent " + string.Join(", ", signed));
        Assert.Equal("users/login", signed.Skip(1).First());
        Assert.DoesNotContain(game.Lines(LogLevel.Error), l => l.Contains("Calling API during tutorial") || l.Contains("Couldn't find item"));
        Assert.Null(TutorialService.Instance);
    }
    /// <summary>A new install whose chapters were played before: from Agree the title's curtain closes once while the
    /// end sequence registers and logs in, and Home comes in behind it shut (never on a curtain that is still closing,
    /// nor after one that opened on the title again).</summary>
    [Fact]
    public void APlayedTutorialsEndOpensHomeBehindTheTitlesOneClose()
    {
        using var game = new GameHost(_server, _device.Path);
        GameHost.SkipTutorial();
        game.TapStart();
        game.WaitUntil(() => game.TitleView!.IsNewUserMenuShown, "the new-player buttons");
        game.TapAndSettle(game.TitleView!.RegisterButton!);
        var gdpr = game.TitleView!.GdprView;
        game.WaitUntil(() => gdpr.IsShown, "the consent view");
        game.Settle();
        foreach (var toggle in new[] { gdpr.AcceptTermsOfServiceToggle!, gdpr.AcceptPrivacyPolicyToggle!, gdpr.AcceptDataCollectionToggle! })
            game.TapAndSettle(toggle, 0.1f);
        var curtain = PersistentView.Instance.LoadingTransitionCurtain!;
        var apertures = new List<float>();
        var consentBehindShutCurtain = false;
        game.Tap(gdpr.AgreeButton!);
        game.WaitUntil(() =>
        {
            apertures.Add(curtain.ApertureSize);
            consentBehindShutCurtain |= curtain.ApertureSize == 0f && gdpr.IsShown;
            return game.IsLoaded(SceneName.Home);
        }, "Home");
        Assert.Equal(0f, curtain.ApertureSize);
        // The answered consent view closes; left open it showed through the next screen as the curtain opened.
        Assert.False(consentBehindShutCurtain, "the consent view was still shown behind the shut curtain");
        Assert.True(apertures.Zip(apertures.Skip(1)).All(p => p.Second <= p.First), "the curtain opened or closed again: " + string.Join(" ", apertures));
        Assert.False(string.IsNullOrEmpty(GameSetting.SessionId));
        game.WaitForShop();
    }

    /// <summary>A tutorial story's skip question over the held screen: its buttons act, and look it (the screen's held
    /// controls once gave them the disabled look).</summary>
    [Fact]
    public void TheSkipQuestionOfATutorialStoryLooksAsItActs()
    {
        using var game = new GameHost(_server, _device.Path);
        game.StartNewGameWithTutorial();
        game.WaitUntil(() => EngineObject.FindObjectOfType<StoryScene.StoryView>() is { CloseEventButton: { } skip } && GameHost.TakesTaps(skip), "the opening story's skip");
        game.TapAndSettle(EngineObject.FindObjectOfType<StoryScene.StoryView>()!.CloseEventButton!);
        game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>() is { Buttons.Count: 2 } d && d.Buttons.All(b => GameHost.TakesTaps(b.Button)), "the skip question");
        var buttons = EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>()!.Buttons.Select(b => b.Button).ToList();
        Assert.All(buttons, b => Assert.False(b.LooksDisabled, b.GameObject.Name + " looks disabled"));
        Assert.Empty(ControlLooks.Mismatches());
        game.Screenshot("tutorial-story-skip-question");
    }

    /// <summary>The tutorial's last reported step, for a failure's message.</summary>
    private static string? Step(GameHost game) => game.AllLines().LastOrDefault(l => l.Contains("Tutorial step", StringComparison.Ordinal));

    [Fact]
    public void AProgramKilledInAChapterResumesThatChapterWithNoAccountYet()
    {
        using (var first = new GameHost(_server, _device.Path))
        {
            var driver = new TutorialDriver(first, defaultMoves: true);
            first.StartNewGameWithTutorial();
            driver.PlayUntil(() => KSPlayerPrefs.TutorialProgress.Value == 2 && first.IsLoaded(SceneName.Exploration), "the exploration chapter under way");
            LocalDataWrapper.Save();
        }
        Assert.True(string.IsNullOrEmpty(GameSetting.SessionId));
        using var game = new GameHost(_server, _device.Path);
        Assert.Equal(2, KSPlayerPrefs.TutorialProgress.Value);
        game.TapStart();
        game.WaitUntil(() => TutorialService.IsTutorialRunning || game.TitleView!.IsNewUserMenuShown, "the new game again");
        if (!TutorialService.IsTutorialRunning)
        {
            game.TapAndSettle(game.TitleView!.RegisterButton!);
            if (game.TitleView?.GdprView.IsShown == true) game.AcceptConsent();
        }
        game.WaitUntil(() => TutorialService.IsTutorialRunning && UserData.Instance?.user is not null, "the tutorial running again");
        // The market's goods were bought in the chapter before: 500 less 5 units at 8.
        Assert.Equal(460, UserData.Instance!.user!.free_gold);
        Assert.True(string.IsNullOrEmpty(GameSetting.SessionId));
        var driver2 = new TutorialDriver(game, defaultMoves: true);
        driver2.PlayUntil(() => game.IsLoaded(SceneName.Exploration), "the exploration chapter played again");
        driver2.PlayUntil(() => !string.IsNullOrEmpty(UserData.Instance?.user?.user_code), "the registration");
        Assert.Equal(TutorialService.ChapterCount, KSPlayerPrefs.TutorialProgress.Value);
    }
}
