using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Platform;
using Kestrune.StoryScene;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Town;

/// <summary>From the title into the town, the market (shops, gold and video purchases, restock) and the quest
/// board (claim one, claim all) against the local server, and again on the next start from the cache.</summary>
public sealed class MarketAndQuestBoardTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    private GameHost Start()
    {
        var game = new GameHost(new GameHostOptions
        {
            KeepTutorialCards = true,
            Server = _server,
            DataFolder = _device.Path,
            FirstScene = LoginSceneNames.Login,
            Services = (p, _) => p.Services with
            {
                RewardedVideo = new LocalRewardedVideoAds(new FakeVideoPanel(),
                    span => GameDelay.Seconds((float)span.TotalSeconds, realtime: true), VideoScenario.RewardThenClose, videoSeconds: 1),
            },
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    private static StoryView? Story => SceneManager.GetSceneByName(StorySceneNames.Story) is null ? null : EngineObject.FindObjectOfType<StoryView>();

    private static CommonDialogPrefabBaseView? UnlockDialog => EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>()
        .FirstOrDefault(v => v.GetComponent<CommonDialogUnlockContentModel>() is not null);

    /// <summary>The home's first visit plays its story event: tapped through, its unlock dialogs pressed.</summary>
    private static void PlayOpeningEvent(GameHost game)
    {
        game.WaitUntil(() => Story is not null, "the opening story");
        // Bounded by the wall clock, not by a count of taps: the story's calls may take long on a busy machine, and
        // while one is on its way the steps of game time pass in no time.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (game.IsLoaded(StorySceneNames.Story) && watch.Elapsed.TotalSeconds < Wait.LimitSecs)
        {
            if (Story is { } view && view.ContinueButton.GameObject.ActiveInHierarchy) game.Tap(view.ContinueButton);
            game.Settle(0.6f);
            Thread.Sleep(1);
        }
        for (int presses = 0; presses < 20 && EventService.RunningEventId is not null; presses++)
        {
            game.WaitUntil(() => UnlockDialog is not null || EventService.RunningEventId is null, "an unlock dialog or the end of the event");
            game.Settle();
            if (UnlockDialog is { } dialog) game.Tap(dialog.Buttons[0].Button);
            game.Settle(0.5f);
        }
        game.WaitUntil(() => EventService.RunningEventId is null, "the end of the event");
    }

    private static void OpenTown(GameHost game)
    {
        // The home opens with its first story event; the town replaces it once the loader is free.
        SceneLoader.TransitionToSceneWhenFree(SceneName.Town, LoadSceneMode.Single);
        game.WaitUntil(() => EngineObject.FindObjectOfType<TownView>() is { Quest: not null } && !game.IsCurtainUp, "the town");
        game.Settle(1f);
    }

    private static MarketModel OpenMarket(GameHost game, TownView town, ShopType shop)
    {
        game.TapAndSettle(town.Shops[shop].Button, 0.2f);
        game.WaitUntil(() => EngineObject.FindObjectOfType<MarketModel>() is { } m && m.Offers.Count > 0 && !SceneLoader.IsLoading, "the market");
        game.Settle(2f); // the first entry of the day plays the restock animation
        return EngineObject.FindObjectOfType<MarketModel>()!;
    }

    private static List<Canvas> TownCanvases(TownView town)
    {
        var canvases = town.GameObject.Scene.GetRootGameObjects().Select(g => g.GetComponent<Canvas>()).OfType<Canvas>().ToList();
        Assert.NotEmpty(canvases);
        return canvases;
    }

    private static MarketItemButtonView Cell(MarketOffer offer) =>
        EngineObject.FindObjectsOfType<MarketItemButtonView>().First(c => c.GameObject.ActiveInHierarchy && ReferenceEquals(c.Offer, offer));

    /// <summary>A tutorial card (the first sold-out offer, the first restock) holds a tap block while it comes up.</summary>
    private static void CloseAnyCard(GameHost game)
    {
        game.Settle(1f);
        game.WaitUntil(() => !TapBlocker.Instance.IsActive, "the tap block of a tutorial card");
        foreach (var card in EngineObject.FindObjectsOfType<Kestrune.Tutorials.TutorialCardDialog>().Where(c => c.GameObject.ActiveInHierarchy))
        {
            TutorialCards.PageThrough(game, card);
        }
    }

    private static void WatchVideo(GameHost game)
    {
        game.WaitUntil(() => FakeVideoPanel.Current is not null, "the video");
        game.Settle(1.5f);
        // The stand-in says what the video earns, never its placement's code name.
        var shown = FakeVideoPanel.Current!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.DoesNotContain(shown, t => t.Contains("MARKET_", StringComparison.Ordinal));
        Assert.Contains(shown, t => t.Contains(Texts.Get("video_standin_reward_market_limited"), StringComparison.Ordinal)
            || t.Contains(Texts.Get("video_standin_reward_market_refill"), StringComparison.Ordinal));
        var close = FakeVideoPanel.Current!.GetComponentsInChildren<KSButton>().Single(b => b.GameObject.Name == "Close");
        game.TapAndSettle(close, 1f);
    }

    private static void CloseAchievedItems(GameHost game)
    {
        game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>() is not null, "the rewards");
        game.Settle(1.5f);
        var view = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().First(v => v.GetComponent<CommonDialogAchievedItemsModel>() is not null);
        game.TapAndSettle(view.Buttons[0], 1.5f);
    }

    [Fact]
    public void The_player_shops_at_the_market_restocks_and_claims_quests_then_finds_the_market_again_on_the_next_start()
    {
        using (var game = Start())
        {
            game.RegisterThroughTitle();
            PlayOpeningEvent(game);
            OpenTown(game);
            var town = EngineObject.FindObjectOfType<TownView>()!;
            game.Screenshot("town-square");
            Assert.Equal("!", town.Shops[ShopType.Water].Badge!.Shown); // open from the start, not yet visited today
            Assert.False(town.Shops[ShopType.Fire].Button.Interactable);

            var market = OpenMarket(game, town, ShopType.Water);
            var view = EngineObject.FindObjectOfType<MarketView>()!;
            Assert.True(KSPlayerPrefs.TownState.IsSeenToday(ShopType.Water));
            Assert.True(KSPlayerPrefs.TownState.IsSeenOnce(ShopType.Water));
            var shown = view.Grid!.Offers;
            Assert.Equal(market.OrderedOffersOfShownShop().Select(o => o.OfferIdentifier), shown.Select(o => o.OfferIdentifier));
            Assert.IsType<BaseItemData>(shown[0].ItemData); // crowns first
            Assert.False(string.IsNullOrEmpty(view.Interiors!.Shown!.Bubble!.Shown));
            game.Screenshot("market-water");
            // Under the market's opaque backdrop the town rests, left out of each frame (the screenshot drew it as well
            // and compared the two).
            Assert.All(TownCanvases(town), c => Assert.True(c.Resting));

            // Gold: the count panel, plus once, buy two at the effect price.
            var gold = shown.OfType<MarketOfferBuyWithGold>().First(o => o.IsPurchasable && o.ItemData is AlchemyItemData);
            var goldBefore = UserData.Instance!.user!.free_gold;
            var stockBefore = gold.CurrentStock;
            game.TapAndSettle(Cell(gold), 1f);
            Assert.True(view.CountDialog!.GameObject.ActiveSelf);
            game.TapAndSettle(view.CountDialog.IncreaseCountButton!, 0.3f);
            Assert.Equal(2, market.SelectItemCountModel.SelectedCount);
            Assert.Equal((2 * gold.GoldPrice).ToString("#,##0.", System.Globalization.CultureInfo.InvariantCulture), view.CountDialog.PriceText!.Value);
            game.Screenshot("market-count");
            // The count at the top right says it is the offer's stock, as its tile does.
            Assert.Equal(Texts.Format("ui_market_stock_format", stockBefore), view.CountDialog.ItemCountTotalText!.Value);
            game.TapAndSettle(view.CountDialog.ConfirmButton!, 1f);
            game.WaitUntil(() => view.PurchaseCompleteDialog!.IsShown, "the purchase result");
            Assert.Equal(goldBefore - 2 * gold.GoldPrice, UserData.Instance!.user!.free_gold);
            Assert.Equal(stockBefore - 2, gold.CurrentStock);
            game.Settle(0.5f);
            game.Screenshot("market-bought");
            game.TapAndSettle(view.PurchaseCompleteDialog!.OverlayButton!, 0.5f);
            Assert.True(view.BellBoard!.IsActive);

            // Video: the crowns offer gives its units.
            var crowns = shown.OfType<MarketOfferAdReward>().First(o => o.ItemData.Type == BaseItemType.Gold);
            goldBefore = UserData.Instance!.user!.free_gold;
            game.TapAndSettle(Cell(crowns), 1f);
            Assert.True(view.VideoDialog!.GameObject.ActiveSelf);
            game.Screenshot("market-video-offer");
            Assert.Equal(Texts.Format("ui_market_stock_format", crowns.CurrentStock), view.VideoDialog.ItemCountTotalText!.Value);
            game.TapAndSettle(view.VideoDialog.ConfirmButton!, 0.5f);
            WatchVideo(game);
            game.WaitUntil(() => view.PurchaseCompleteDialog!.IsShown, "the video purchase result");
            Assert.Equal(goldBefore + crowns.ItemCountUnit, UserData.Instance!.user!.free_gold);
            Assert.Equal(0, crowns.CurrentStock);
            CloseAnyCard(game); // the first sold-out offer brings its card
            game.TapAndSettle(view.PurchaseCompleteDialog!.OverlayButton!, 0.5f);
            Assert.False(view.PurchaseCompleteDialog.IsShown);

            // Restock by video: the gold offer is full again and the bell board goes.
            game.TapAndSettle(view.BellBoard.Button!, 1f);
            CloseAnyCard(game); // and so does the first restock
            game.WaitForDialog("market_restock_title");
            game.Screenshot("market-restock-dialog");
            // The gem button says what it does, as the other gem buttons do.
            var restockDialog = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().First(v => v.GetComponent<CommonDialogMessageModel>() is not null);
            Assert.Equal(Texts.Format("market_restock_use_gems", 20), restockDialog.Buttons[1].Label!.Value);
            game.PressDialogButton(0);
            WatchVideo(game);
            game.WaitUntil(() => gold.CurrentStock == gold.MaxStock, "the restock");
            if (view.Grid.RestockAnimation!.IsPlaying)
            {
                game.Screenshot("market-restock-animation");
            }
            game.WaitUntil(() => !view.Grid.IsRestockAnimationPlaying, "the restock animation");
            Assert.False(view.Grid.RestockFrame!.ActiveSelf);
            game.Settle(1f);
            Assert.False(view.BellBoard.IsActive);
            Assert.Equal(0, crowns.CurrentStock);

            // Another shop's tab is there only once it is open; the Fire shop is not yet.
            Assert.False(view.ShopTabs!.Tabs[ShopType.Fire].Button.GameObject.ActiveSelf);
            game.TapAndSettle(view.ReturnButton!, 1.5f);
            game.WaitUntil(() => !game.IsLoaded(TownSceneNames.Market), "back in the town");
            Assert.All(TownCanvases(town), c => Assert.False(c.Resting));
            Assert.Equal("", town.Shops[ShopType.Water].Badge!.Shown);

            // The quest board opens on Main, finds nothing to claim there and shows Daily.
            game.Tap(town.QuestButton!);
            game.WaitUntil(() => EngineObject.FindObjectOfType<QuestView>() is { } v && v.List!.Rows.Count > 0
                && EngineObject.FindObjectsOfType<QuestOfferView>().Count(r => r.GameObject.ActiveInHierarchy) >= 3, "the quest board");
            // The rows come in one after another, each taller and lower than it rests, and settle into place.
            var rows = EngineObject.FindObjectsOfType<QuestOfferView>().Where(v => v.GameObject.ActiveInHierarchy).OrderBy(v => v.Body!.WorldRect.Y).ToList();
            Assert.True(rows.Count >= 3, "at least three rows in view");
            var opening = QuestVerticalLayoutAnimationDataProvider.Default;
            Assert.Equal(opening.ElementSizeInitial, rows[2].Body!.SizeDelta);
            Assert.True(rows[2].Body!.AnchoredPosition.Y > 0f && rows[2].CanvasGroup!.Alpha < 1f, "the third row waits below its place, unseen");
            game.Settle(0.25f);
            Assert.InRange(rows[2].Body!.SizeDelta.Y, opening.ElementSizeFinal.Y + 0.01f, opening.ElementSizeInitial.Y);
            game.Settle(1f);
            Assert.All(rows, r => Assert.True(r.IsAtRest, "a row did not settle"));
            var quests = EngineObject.FindObjectOfType<QuestModel>()!;
            var board = EngineObject.FindObjectOfType<QuestView>()!;
            Assert.Equal(Masterdata.QuestType.Daily, quests.SelectedQuestType);
            var claimable = board.List!.Rows.TakeWhile(r => r.IsClaimable).ToList();
            Assert.Equal(2, claimable.Count); // bought once, bought twice
            game.Screenshot("quest-board");
            // Large goals read with their digits grouped, as the quest's own text writes them.
            var large = EngineObject.FindObjectsOfType<QuestOfferView>().First(v => v.GameObject.ActiveInHierarchy && v.Row!.ClearValue >= 1000);
            Assert.Matches(@"/\d{1,3}(,\d{3})+$", large.ProgressText!.Value);
            var gems = UserData.Instance!.user!.TotalGems;
            var first = EngineObject.FindObjectsOfType<QuestOfferView>().First(v => v.GameObject.ActiveInHierarchy && v.Row == claimable[0]);
            game.TapAndSettle(first.ClaimButton!, 1f);
            CloseAchievedItems(game);
            Assert.True(UserData.Instance!.quests!.Single(q => q.quest_id == claimable[0].Id).is_clear);
            game.TapAndSettle(board.ClaimAllButton!, 1f);
            CloseAchievedItems(game);
            Assert.True(UserData.Instance!.quests!.Single(q => q.quest_id == claimable[1].Id).is_clear);
            Assert.True(UserData.Instance!.user!.TotalGems > gems);
            game.Settle(1f);
            game.Screenshot("quest-claimed");
            Assert.False(board.ClaimAllButton!.Interactable);

            // Escape leaves the board as its return button does, after the giver's goodbye.
            game.LeaveShopThroughGoodbye(TownSceneNames.Quest, () => board.Bubble!.Shown);
        }

        using (var game = Start())
        {
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            OpenTown(game);
            var town = EngineObject.FindObjectOfType<TownView>()!;
            var market = OpenMarket(game, town, ShopType.Water);
            Assert.All(market.Offers, o => Assert.False(o.IsNew)); // seen on the first visit
            var crowns = market.Offers.OfType<MarketOfferAdReward>().First(o => o.ItemData.Type == BaseItemType.Gold);
            Assert.Equal(0, crowns.CurrentStock); // the day's stock stays with the server
            game.Screenshot("market-second-start");
            game.Host.PressKey(Key.Escape);
            game.Settle(1.5f);
            game.WaitUntil(() => !game.IsLoaded(TownSceneNames.Market), "back in the town");
        }
    }

    [Fact]
    public void A_purchase_answered_with_a_data_refresh_counts_and_shows_the_refresh_when_its_result_closes()
    {
        using var game = Start();
        game.RegisterThroughTitle();
        PlayOpeningEvent(game);
        OpenTown(game);
        var market = OpenMarket(game, EngineObject.FindObjectOfType<TownView>()!, ShopType.Water);
        var view = EngineObject.FindObjectOfType<MarketView>()!;
        var gold = view.Grid!.Offers.OfType<MarketOfferBuyWithGold>().First(o => o.IsPurchasable);
        var stock = gold.CurrentStock;

        _server.Server.Switches.BumpStamps(masterData: true, localization: false, assets: false);
        game.TapAndSettle(Cell(gold), 1f);
        game.TapAndSettle(view.CountDialog!.ConfirmButton!, 1f);
        game.WaitUntil(() => view.PurchaseCompleteDialog!.IsShown, "the purchase result");
        Assert.Equal(stock - 1, gold.CurrentStock);
        Assert.Null(game.Dialog); // not yet: the result comes first
        game.TapAndSettle(view.PurchaseCompleteDialog!.OverlayButton!, 0.5f);
        game.WaitForDialog("force_masterdata_update_header");
        game.Screenshot("market-data-refresh");
        Assert.NotNull(market);
    }
}
