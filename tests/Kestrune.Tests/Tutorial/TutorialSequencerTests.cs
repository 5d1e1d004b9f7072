using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Tutorial;

/// <summary>The first-run tutorial's sequencer on the shell with the sample master data: which chapters a stored
/// progress plays, the fabricated state they start from, a run that stops inside a chapter, and the end sequence.</summary>
public sealed class TutorialSequencerTests : IDisposable
{
    private readonly GameHost _shell = new();
    private readonly List<string> _played = new();
    private readonly List<long> _goldAtStart = new();
    private int _registrations;
    private int? _failIn;

    public TutorialSequencerTests()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        TutorialService.ChapterFactory = _ => Enumerable.Range(0, TutorialService.ChapterCount)
            .Select(i => (ITutorial)new ScriptedChapter(i, this)).ToList();
        TutorialService.RegisterAndLogin = done =>
        {
            _registrations++;
            Assert.False(TutorialService.IsTutorialRunning, "the signal still holds while registering");
            done?.Invoke();
        };
        _shell.Host.StepFrames(2);
    }

    public void Dispose()
    {
        MasterData.Instance = null;
        _shell.Dispose();
    }

    private sealed class ScriptedChapter(int index, TutorialSequencerTests test) : ITutorial
    {
        public Task PreRun()
        {
            test._played.Add("prepare " + index);
            test._goldAtStart.Add(UserData.Instance!.user!.free_gold);
            return Task.CompletedTask;
        }

        public async Task Run(TapBlockHandle tapBlockHandle)
        {
            Assert.True(TutorialService.IsTutorialRunning);
            Assert.True(TapBlocker.Instance.IsActive, "a chapter plays with the taps blocked");
            await GameDelay.Seconds(0.1f);
            if (test._failIn == index) throw new InvalidOperationException("the program stopped in chapter " + index);
            test._played.Add("play " + index);
        }
    }

    private TutorialService StartRun()
    {
        TutorialService.Init();
        var service = TutorialService.Instance!;
        service.RunAsync();
        _shell.WaitUntil(() => service.Run.IsCompleted, "the run");
        _shell.Settle(1.5f);
        return service;
    }

    [Theory]
    // Stored progress, starting gold (500, less the market's 5 units at 8 once the market chapter is behind),
    // what plays: the stored chapter's preparation only, then every chapter from it on.
    [InlineData(0, 500, "prepare 0,play 0,play 1,play 2,play 3,play 4,play 5")]
    [InlineData(1, 500, "prepare 1,play 1,play 2,play 3,play 4,play 5")]
    [InlineData(2, 460, "prepare 2,play 2,play 3,play 4,play 5")]
    [InlineData(3, 460, "prepare 3,play 3,play 4,play 5")]
    [InlineData(4, 460, "prepare 4,play 4,play 5")]
    [InlineData(5, 460, "prepare 5,play 5")]
    [InlineData(6, 460, "")]
    public void StoredProgressPicksTheChaptersAndTheStartingGold(int progress, long gold, string played)
    {
        KSPlayerPrefs.TutorialProgress.Value = progress;
        var service = StartRun();
        Assert.Equal(played, string.Join(",", _played));
        if (progress < TutorialService.ChapterCount) Assert.Equal(gold, _goldAtStart.Single());
        Assert.Equal(TutorialService.GetStartingCrowns(MasterData.Instance!, progress), gold);
        Assert.Equal(TutorialService.ChapterCount, KSPlayerPrefs.TutorialProgress.Value);
        Assert.Equal(1, _registrations);
        Assert.True(service.IsFinished);
        Assert.Null(TutorialService.Instance);
        Assert.False(TutorialService.IsTutorialRunning);
        Assert.Equal(0, TapBlocker.Instance.BlockCount);
    }

    /// <summary>The end sequence registers behind the curtain. Shut as the title leaves it, or still closing as the
    /// title's close goes on while the tutorial starts (no chapter was left to play), the registration follows at once
    /// and the curtain never opens on the title nor closes a second time; open (a chapter ended on its screen), it
    /// closes over its animation first.</summary>
    [Theory]
    [InlineData("shut")]
    [InlineData("closing")]
    [InlineData("open")]
    public void TheEndSequenceRegistersBehindTheCurtainWithoutOpeningOrClosingItAgain(string curtainBefore)
    {
        KSPlayerPrefs.TutorialProgress.Value = TutorialService.ChapterCount;
        var curtain = PersistentView.Instance.LoadingTransitionCurtain!;
        if (curtainBefore == "shut") _shell.Host.Invoke(PersistentView.Instance.ShowLoadingCurtainImmediately);
        if (curtainBefore == "closing")
        {
            // The pictures loaded once before, as by an earlier start: the preparation then takes no frame of the close.
            Task? loaded = null;
            _shell.Host.Invoke(() => loaded = Kestrune.Login.LocalImageService.PreloadAssets());
            _shell.WaitUntil(() => loaded!.IsCompleted, "the pictures");
            _shell.Host.Invoke(() => PersistentView.Instance.AnimateLoadingCurtainVisible());
            _shell.Host.StepFrames(1);
        }
        var apertures = new List<float> { curtain.ApertureSize };
        float? apertureAtRegistration = null;
        TutorialService.RegisterAndLogin = done =>
        {
            _registrations++;
            apertureAtRegistration = curtain.ApertureSize;
            done?.Invoke();
        };
        TutorialService.Init();
        _shell.Host.Invoke(TutorialService.Instance!.RunAsync);
        int frames = 0;
        for (; frames < 120 && (_registrations == 0 || !curtain.IsClosed); frames++)
        {
            apertures.Add(curtain.ApertureSize);
            _shell.Host.StepFrames(1);
        }
        Assert.Equal(1, _registrations);
        Assert.True(curtain.IsClosed);
        switch (curtainBefore)
        {
            case "shut":
                Assert.Equal(0f, apertureAtRegistration);
                Assert.All(apertures, a => Assert.Equal(0f, a));
                Assert.True(frames < curtain.CloseDurationSecs * 60f, "the registration waited " + frames + " frames");
                break;
            case "closing":
                // One close, never started again: its opening only narrows.
                Assert.True(apertures.Zip(apertures.Skip(1)).All(p => p.Second <= p.First), "the curtain closed again: " + string.Join(" ", apertures));
                break;
            default:
                Assert.Equal(0f, apertureAtRegistration);
                Assert.True(apertures.Max() > 0f, "the open curtain closed at once");
                Assert.True(frames >= curtain.CloseDurationSecs * 60f, "the registration came after " + frames + " frames");
                break;
        }
    }

    /// <summary>The tutorial starts as the title's curtain begins to close: the pictures load and the tutorial's shop
    /// is fabricated meanwhile, and the first chapter waits for the curtain to have closed.</summary>
    [Fact]
    public void ThePreparationRunsWhileTheCurtainClosesAndTheFirstChapterWaitsForIt()
    {
        KSPlayerPrefs.TutorialProgress.Value = 0;
        var closed = new TaskCompletionSource();
        TutorialService.Init();
        var service = TutorialService.Instance!;
        _shell.Host.Invoke(() => service.RunAsync(closed.Task));
        _shell.WaitUntil(() => TutorialService.IsTutorialRunning, "the tutorial's preparation");
        Assert.Null(UserData.Instance!.user!.user_code);
        Assert.Equal(500, UserData.Instance.user.free_gold);
        _shell.Host.Step(1f);
        Assert.Empty(_played);
        closed.SetResult();
        _shell.WaitUntil(() => service.Run.IsCompleted, "the run");
        _shell.Settle(1f);
        Assert.Equal("prepare 0,play 0,play 1,play 2,play 3,play 4,play 5", string.Join(",", _played));
        Assert.Equal(1, _registrations);
    }

    [Fact]
    public void ARunStoppedInAChapterResumesThatChapterAtTheNextStart()
    {
        KSPlayerPrefs.TutorialProgress.Value = 0;
        _failIn = 3;
        var first = StartRun();
        Assert.True(first.Run.IsFaulted);
        Assert.Equal(3, KSPlayerPrefs.TutorialProgress.Value);
        Assert.Equal(0, _registrations);
        // The next start: the stored chapter is prepared and played again, from the adjusted gold.
        _failIn = null;
        _played.Clear();
        _goldAtStart.Clear();
        // A new process: the stopped run's tap block went with the old one.
        TapBlocker.Instance.EmergencyForceDisableBlocker();
        StartRun();
        Assert.Equal("prepare 3,play 3,play 4,play 5", string.Join(",", _played));
        Assert.Equal(460, _goldAtStart.Single());
        Assert.Equal(1, _registrations);
    }

    [Fact]
    public void TheFabricatedStateIsTheTutorialShop()
    {
        KSPlayerPrefs.TutorialProgress.Value = 0;
        UserData.UpdateUserData(UserDataSections.Of(items: [new Item(1201, 9, 1, 0)], explorations: [new Exploration(1, Exploration.Status.NotComplete, 1, 2, 0)]));
        TutorialService.FabricateUserData();
        var state = UserData.Instance!;
        Assert.Equal(500, state.user!.free_gold);
        Assert.Equal((1, 0, 1, 0, 4, 1, 0, 0), (state.user.shop_level, state.user.shop_exp, state.user.alchemy_level, state.user.alchemy_exp,
            state.user.shelf_level, state.user.capacity_level, state.user.free_gem, state.user.paid_gem));
        Assert.Null(state.user.user_code);
        Assert.Equal([1], state.recipes!.Select(r => r.recipe_id));
        Assert.Equal([20001, 30001, 40001, 50001, 60001, 70001, 90001], state.placed_decoitems!.Select(d => d.decoitem_id));
        Assert.All(state.decoitems!, d => Assert.Equal(1, d.is_placed));
        Assert.Equal([1, 2, 3, 4], state.shelves!.Select(s => s.shelf_id));
        Assert.All(state.shelves!, s => Assert.Equal((0, 0), (s.item_id, s.stock)));
        Assert.Empty(state.items!);
        Assert.Empty(state.explorations!);
        // Default quests in master order; 1 to 4 and 4001 start counted once, the others (5 to 8) at 0.
        Assert.Equal("1:1,2:1,3:1,4:1,5:0,6:0,7:0,8:0,4001:1", string.Join(",", state.quests!.Select(q => $"{q.quest_id}:{q.count}")));
    }

    [Fact]
    public void TheOfflineShelfUpdateFillsTheGivenShelvesAndEmptiesTheInventory()
    {
        KSPlayerPrefs.TutorialProgress.Value = 0;
        TutorialService.FabricateUserData();
        UserData.UpdateUserData(UserDataSections.Of(items: [new Item(2201, 2, 1, 0)]));
        var item = MasterData.Instance!.GetItem(2201);
        var lineup = new List<HomeShelfEditorItemInfo>
        {
            new(2201, item.item_type, 1, 0, default, false, 0), new(),
            new(2201, item.item_type, 1, 0, default, false, 0), new(),
        };
        var shelves = TutorialService.BuildTutorialShelves(lineup, now: 1000.5);
        int interval = HomeModelSalesLevelCheckState.GetIntervalSeconds(item, 1);
        Assert.Equal([2201, 0, 2201, 0], shelves.Select(s => s.item_id));
        Assert.Equal([1, 2, 3, 4], shelves.Select(s => s.shelf_id));
        // Now plus the interval per unit, less two seconds, to the nearest second (halves to even).
        Assert.Equal((long)Math.Round(1000.5 + interval - 2, MidpointRounding.ToEven), shelves[0].sold_out_at);
        Assert.Null(shelves[1].sold_out_at);
        Assert.Null(TutorialService.BuildTutorialShelves(lineup, now: null)[0].sold_out_at);
        TutorialService.Init();
        TutorialService.Instance!.UpdateShelfForTutorial(lineup);
        Assert.Empty(UserData.Instance!.items!);
        Assert.Equal([2201, 0, 2201, 0], UserData.Instance.shelves!.Select(s => s.item_id));
    }

    [Fact]
    public async Task TheTownChaptersPurchaseTakesTheGoldAndGivesTheUnitsBoughtLocally()
    {
        KSPlayerPrefs.TutorialProgress.Value = 0;
        TutorialService.FabricateUserData();
        var row = MasterData.Instance!.GetItem(1201);
        var offer = new Kestrune.MarketOfferBuyWithGold(new Kestrune.AlchemyItemData(row), new MarketOfferIdentifier(ShopType.Water, 101, false),
            false, 0, 5, 40, 5);
        var update = (await new TownTutorial.TutorialMarketItemPurchaser().RequestPurchase(offer, 3))!;
        // 3 units at 40 gold; the market reads the count bought and finds the item owned (no "Couldn't find item" log).
        Assert.Equal(500 - 120, UserData.Instance!.user!.free_gold);
        Assert.Equal((3L, 0), (update.ItemDifferenceInInventory, update.ItemStockInMarket));
        Assert.Equal([(1201, 3)], UserData.Instance.items!.Select(i => (i.item_id, i.item_num)));
        await new TownTutorial.TutorialMarketItemPurchaser().RequestPurchase(offer, 2);
        Assert.Equal([(1201, 5)], UserData.Instance.items!.Select(i => (i.item_id, i.item_num)));
    }

    [Fact]
    public void TheTapBlockHandleCountsEveryTakeAndTheScopeTakesItBackAfterAFailure()
    {
        var handle = new TapBlockHandle();
        handle.Take();
        handle.Take();
        handle.Return();
        Assert.Equal(1, TapBlocker.Instance.BlockCount);
        try
        {
            using (handle.DisableScope())
            {
                Assert.Equal(0, TapBlocker.Instance.BlockCount);
                throw new InvalidOperationException("a guided step failed");
            }
        }
        catch (InvalidOperationException)
        {
        }
        Assert.Equal(1, TapBlocker.Instance.BlockCount);
        handle.Return();
        handle.Return();
        Assert.Equal(0, TapBlocker.Instance.BlockCount);
    }
}
