/*
 * Runs the decoration shop tour against a local server, once to its end and once into a failing
 * step, and checks the rules that decide when it is due. The two played tests first raise a shop
 * to the tour's level with one game host, then start a second host on the same server and data
 * folder, where PlayTour presses its way through while they compare the player's decorations
 * before and after. The rule tests start a host with no server, put a small master data object in
 * place and ask the service directly. User data, master data, the tap block and the current run
 * are static, so a GameHost exists before a test touches them.
 */
using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.Server.Storage;
using Kestrune.StoryScene;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Tutorial;

/// <summary>The decoration shop tour against the local server: it plays once, at its level, offline on the default
/// decorations, and leaves the player's real decorations, taps and signal as they were, also when a step fails.</summary>
public sealed class DecorationShopTourTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case but shares the fixture, so
    /// Fresh is called on the one server before each case.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    /// <summary>
    /// Both hosts of a played test get this folder, so the second start finds what the first one
    /// stored on the device.
    /// </summary>
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    private GameHost Start() => Started(new GameHost(new GameHostOptions
    {
        KeepTutorialCards = true,
        KeepDecorationShopTour = true,
        Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login,
    }));

    private static GameHost Started(GameHost game)
    {
        // Three things must hold together: a title exists, its set-up task has ended, and the
        // curtain is away. IsCompleted is also true of a task that failed, so this wait alone does
        // not prove the set-up worked.
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    /// <summary>A shop registered on the server, then raised to the tour's level with the level stories taken as seen.</summary>
    private string ShopAtTheToursLevel()
    {
        string userCode;
        // The host is disposed at the end of this block, before the stored state is edited, so no
        // running game holds the old level. The user code is read inside it and carried out for
        // the edit.
        using (var game = Start())
        {
            game.RegisterThroughTitle();
            game.PlayThroughOpeningEvent();
            game.WaitUntil(() => EngineObject.FindObjectOfType<HomeModel>()?.IsOpeningComplete == true, "the shop going live");
            userCode = GameSetting.UserCode!;
        }
        _server.EditState(userCode, (state, master) =>
        {
            // The level comes from the master data, so the test follows a change there. A config
            // without one throws here.
            int tourLevel = master.TutorialConfig.DecoTutorialLevel!.Value;
            // The experience is taken from the same row as the level, which keeps the two in step.
            var level = master.shopLevelList.First(l => l.shop_level == tourLevel);
            state.User = state.User!.CloneWith(shopLevel: tourLevel, shopExp: level.shop_exp);
            // Events already stored are kept and only missing ids are added, once each: with 1
            // stored and 1, 2, 2, 3 in the master list, 2 and 3 are appended. Without them the
            // level stories would still be waiting to play.
            var seen = (state.Events ?? []).Select(e => e.event_id).ToHashSet();
            state.Events = [.. (state.Events ?? []), .. master.eventList.Select(e => e.event_id).Where(id => !seen.Contains(id)).Distinct().Select(id => new Event(id))];
        });
        return userCode;
    }

    /// <summary>
    /// Sorted, so that two snapshots compare equal whatever order the lists come in; a missing list
    /// counts as empty.
    /// </summary>
    private static List<(DecorationItemCategory, int)> Placed() =>
        (UserData.Instance!.placed_decoitems ?? []).Select(d => (d.decoitem_category, d.decoitem_id)).OrderBy(d => d).ToList();

    /// <summary>
    /// Pairs each id with its placed flag, so a decoration still owned but no longer marked as
    /// placed also shows as a difference.
    /// </summary>
    private static List<(int, int)> Owned() =>
        (UserData.Instance!.decoitems ?? []).Select(d => (d.decoitem_id, d.is_placed)).OrderBy(d => d).ToList();

    /// <summary>Plays the tour as a player: stories tapped on, dialogs and cards read, each guided button pressed.</summary>
    private static void PlayTour(GameHost game, Func<bool> done, Action<string>? onScreen = null)
    {
        // The limit is 600 turns of 0.4, or 240 on the host's clock. Reaching it ends the loop
        // without an error, so the caller has to assert that the run completed.
        for (int step = 0; step < 600 && !done(); step++)
        {
            // The screens are looked up anew each turn, because the tour opens and closes them
            // between turns.
            var story = game.IsLoaded(StorySceneNames.Story) ? EngineObject.FindObjectOfType<StoryView>() : null;
            var guide = EngineObject.FindObjectOfType<TutorialGuideView>();
            var card = EngineObject.FindObjectOfType<TutorialCardDialog>();
            var till = EngineObject.FindObjectOfType<DecorationConfirmPurchaseView>();
            // Dialogs without buttons are passed over, so Buttons[0] exists when the dialog branch
            // presses it.
            var dialog = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().FirstOrDefault(d => d.Buttons.Count > 0);
            // At most one branch acts per turn, and their order is the priority: a card is read
            // before a guided button is pressed, and the shop entry and plain dialogs get their
            // turn only with no story or guide up.
            if (card is not null)
            {
                onScreen?.Invoke("card");
                TutorialCards.PageThrough(game, card);
            }
            else if (guide is { Options.ButtonDescription: { } pointed } && GameHost.TakesTaps(pointed.Button))
            {
                onScreen?.Invoke("guide");
                game.Tap(pointed.Button);
            }
            else if (story is { } view && view.ContinueButton.GameObject.ActiveInHierarchy)
                game.Tap(view.ContinueButton);
            else if (till?.PurchaseResultDialogView is { GameObject.ActiveInHierarchy: true, CloseButton: { } close } && GameHost.TakesTaps(close))
                game.Tap(close);
            else if (story is null && guide is null && !game.IsLoaded(DecorationSceneNames.DecorationSelectUpgrade)
                     && EngineObject.FindObjectOfType<DecorationView>()?.SelectUpgradeButton is { } entry && GameHost.TakesTaps(entry))
            {
                // Reached only when nothing guides the player to the shop's entry. Reporting it
                // lets a test assert that the tour never needed this unguided press.
                onScreen?.Invoke("shop");
                game.Tap(entry);
            }
            else if (story is null && guide is null && dialog is not null && GameHost.TakesTaps(dialog.Buttons[0].Button))
            {
                onScreen?.Invoke("dialog");
                game.Tap(dialog.Buttons[0].Button);
            }
            // Time moves on even when no branch matched, so animations and loads can finish before
            // the next look.
            game.Host.Step(0.4f);
        }
    }

    private static string Where(GameHost game) =>
        "scenes: " + string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name)) + "; blocks " + TapBlocker.Instance.BlockCount
        + "; guide " + (EngineObject.FindObjectOfType<TutorialGuideView>() is { } g ? g.Options?.GuideId + " " + g.Options?.ButtonDescription?.Button.GameObject.Name : "none")
        + "; curtain " + game.IsCurtainUp + "; errors: " + string.Join(" | ", game.Lines(LogLevel.Exception).Concat(game.Lines(LogLevel.Error)));

    [Fact]
    public void TheTourPlaysOnceAtItsLevelOfflineAndLeavesTheRealDecorationsAsTheyWere()
    {
        ShopAtTheToursLevel();
        using var game = Start();
        game.TapStart();
        game.WaitForShop();
        // Both snapshots must come before the wait for the tour, which swaps in its own
        // decorations; taken later, they would be compared with the wrong set.
        var placedBefore = Placed();
        var ownedBefore = Owned();
        int tourDeco = MasterData.Instance!.TutorialConfig.DecoTutorialGetId!.Value;
        game.WaitUntil(() => DecorationShopTutorialService.CurrentRun is not null, "the tour to start");
        Assert.True(TutorialService.IsTutorialRunning);

        bool sawOnlyTheToursDecoration = false;
        var seen = new HashSet<string>();
        // The callback runs just before a reported press, while the screen it belongs to is still
        // up.
        PlayTour(game, () => DecorationShopTutorialService.CurrentRun!.IsCompleted, what =>
        {
            seen.Add(what);
            if (EngineObject.FindObjectOfType<DecorationSelectUpgradeModel>() is { } select && !sawOnlyTheToursDecoration)
            {
                var listed = new DecorationShopTutorialService.TutorialDecoItemProvider().DecoItems.ToList();
                // The flag stays true once set, so one look at the open selection with exactly the
                // tour's decoration, at value 0, is enough.
                sawOnlyTheToursDecoration = listed.Count == 1 && listed[0].decoitem_id == tourDeco && listed[0].decoitem_value == 0;
            }
        });
        // Checks success and the exception log as well as completion, since a failed step is
        // logged by the tour and PlayTour may return at its limit with the run still going.
        Assert.True(DecorationShopTutorialService.CurrentRun!.IsCompletedSuccessfully && !game.Lines(LogLevel.Exception).Any(), Where(game));
        Assert.Contains("guide", seen);
        Assert.Contains("card", seen);
        // Every press of the tour was pointed at, the shop's own entry to its selection too.
        Assert.DoesNotContain("shop", seen);
        Assert.True(sawOnlyTheToursDecoration);

        // The real shop is back: its decorations, free taps, no signal, no curtain, its selection open.
        game.Host.Step(1f);
        Assert.Equal(placedBefore, Placed());
        Assert.Equal(ownedBefore, Owned());
        Assert.False(TutorialService.IsTutorialRunning);
        Assert.False(TapBlocker.Instance.IsActive);
        Assert.False(game.IsCurtainUp);
        Assert.True(game.IsLoaded(DecorationSceneNames.DecorationSelectUpgrade));
        Assert.Equal(MainScenes.Town, PersistentView.Instance.Footer!.CurrentPage);
        Assert.True(DecorationShopTutorialService.IsTutorialCompleted());
        Assert.False(DecorationShopTutorialService.ShouldStartTutorial(3));
        game.Screenshot("deco-tour-end");
    }

    [Fact]
    public void AFailingStepLeavesTheGameUsableWithTheRealDecorations()
    {
        ShopAtTheToursLevel();
        using var game = Start();
        game.TapStart();
        game.WaitForShop();
        var placedBefore = Placed();
        // The tour's decoration is gone from the shop's data: the selection has nothing to point at.
        int tourDeco = MasterData.Instance!.TutorialConfig.DecoTutorialGetId!.Value;
        MasterData.Instance.decoitemList.RemoveAll(d => d.decoitem_id == tourDeco);
        game.WaitUntil(() => DecorationShopTutorialService.CurrentRun is not null, "the tour to start");
        PlayTour(game, () => DecorationShopTutorialService.CurrentRun!.IsCompleted);
        // Only completion is asked for here; that a step really failed is shown by the log line
        // checked below.
        Assert.True(DecorationShopTutorialService.CurrentRun!.IsCompleted);
        // The run's end and the return to the home are waited for separately, as the task may
        // complete before the home is up and the taps are free.
        game.WaitUntil(() => EngineObject.FindObjectOfType<HomeModel>() is not null && !TapBlocker.Instance.IsActive, "the home again");
        game.Host.Step(1f);

        // Without this check, the state checks that follow would also pass for a tour that had
        // played through normally.
        Assert.Contains(game.Lines(LogLevel.Exception), l => l.Contains("decoration shop tour failed", StringComparison.Ordinal));
        Assert.False(TutorialService.IsTutorialRunning);
        Assert.False(TapBlocker.Instance.IsActive);
        Assert.False(game.IsCurtainUp);
        Assert.Equal(placedBefore, Placed());
        Assert.Null(EngineObject.FindObjectOfType<TutorialGuideView>());
        // Not done, but not tried again until the next start.
        Assert.False(DecorationShopTutorialService.IsTutorialCompleted());
        Assert.False(DecorationShopTutorialService.ShouldStartTutorial(3));
        // The game answers taps: the town tab opens.
        var town = FooterView.ButtonCenter(MainScenes.Town);
        game.Tap(town);
        game.WaitUntil(() => game.IsLoaded(SceneName.Town), "the town");
    }

    /// <summary>
    /// Each row holds the tour's level, the level before, the level now and whether the tour is
    /// due. It is due when the change passes from below the tour's level to it or beyond: with 5, a
    /// change from 4 to 5 counts, 5 to 6 starts too late and 3 to 3 never gets there. With no level
    /// configured the rows expect 2 to take its place, so 1 to 2 counts and 2 to 2 does not.
    /// </summary>
    public static TheoryData<int?, int, int, bool> LevelChanges => new()
    {
        { 5, 4, 5, true },
        { 5, 5, 6, false },
        { 5, 3, 3, false },
        { null, 1, 2, true },
        { null, 2, 2, false },
    };

    [Theory]
    [MemberData(nameof(LevelChanges))]
    public void TheTourIsDueWhenALevelChangeCrossesItsLevel(int? tourLevel, int previous, int now, bool due)
    {
        using var game = new GameHost(new GameHostOptions { KeepDecorationShopTour = true });
        // Set after the host is created, and the list fields are given as empty JSON arrays so
        // that only the tour's level matters.
        MasterData.Instance = new MasterData { tutorialConfigList = [new TutorialConfigJson { market_lineup_ids = "[]", exploration_item_ids = "[]", exploration_item_counts = "[]", deco_tutorial_level = tourLevel }] };
        Assert.Equal(due, DecorationShopTutorialService.ShouldStartTutorial(previous, now));
    }

    /// <summary>
    /// The one-argument check looks at the current level and the stored flag, not at a change:
    /// level 7 is still due with the tour at 5. Of the flags tried only 1 means done; 2 leaves the
    /// tour due.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(7, 0, true)]
    [InlineData(5, 1, false)]
    [InlineData(5, 2, true)]
    public void OnOpeningTheShopTheTourIsDueFromItsLevelUntilItIsDone(int level, int flag, bool due)
    {
        using var game = new GameHost(new GameHostOptions { KeepDecorationShopTour = true });
        MasterData.Instance = new MasterData { tutorialConfigList = [new TutorialConfigJson { market_lineup_ids = "[]", exploration_item_ids = "[]", exploration_item_counts = "[]", deco_tutorial_level = 5 }] };
        LocalDataWrapper.SetInt(DecorationShopTutorialService.IsTutorialCompletePrefsKey, flag);
        Assert.Equal(due, DecorationShopTutorialService.ShouldStartTutorial(level));
        // Below the tour's level the answer is no, whichever flag the row stored.
        Assert.False(DecorationShopTutorialService.ShouldStartTutorial(4));
    }

    /// <summary>
    /// The screens' arrival calls must neither throw, start a run nor raise the tutorial signal
    /// when no tour is waiting for them.
    /// </summary>
    [Fact]
    public void ArrivalsWithNoTourRunningChangeNothing()
    {
        using var game = new GameHost(new GameHostOptions { KeepDecorationShopTour = true });
        DecorationShopTutorialService.DidTransitionToHome();
        DecorationShopTutorialService.DidTransitionToTown();
        DecorationShopTutorialService.DidTransitionToDecorationSelect();
        Assert.Null(DecorationShopTutorialService.CurrentRun);
        Assert.False(TutorialService.IsTutorialRunning);
    }
}
