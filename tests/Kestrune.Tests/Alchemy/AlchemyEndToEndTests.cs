using Kestrune.Alchemy;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using UserItem = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Tests.Alchemy;

/// <summary>
/// Alchemy played against the local server from the title: the tab, a recipe, ingredients, a failed craft retried
/// by video, a repeat that succeeds and its bonus by video, the product on a shelf and in the storeroom, and the
/// history offering the last set, also on the next start from the cache. The server's dice are scripted.
/// </summary>
public sealed class AlchemyEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    // The sample data's first recipe: Water 3..6 and Wood 2..5, 2 per craft.
    private const int RecipeId = 1;
    private const int Product = 2201;
    private const int Dew = 1201;   // Water 1
    private const int Kelp = 1202;  // Water 2
    private const int Herb = 1301;  // Wood 1

    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();
    private readonly ScriptedDice _dice = new();
    private readonly ScriptedVideoAds _ads = new();

    public void Dispose()
    {
        _server.Server.Services.Options.Random = null;
        _device.Dispose();
    }

    private GameHost Start()
    {
        var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login,
            Services = (p, _) => p.Services with { RewardedVideo = _ads },
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    private static AlchemyRecipeSelectModel? RecipeSelect => EngineObject.FindObjectOfType<AlchemyRecipeSelectModel>();
    private static AlchemyRecipeSelectView? RecipeSelectView => EngineObject.FindObjectOfType<AlchemyRecipeSelectView>();
    private static AlchemyItemSelectModel? Cauldron => EngineObject.FindObjectOfType<AlchemyItemSelectModel>();
    private static AlchemyItemSelectView? CauldronView => EngineObject.FindObjectOfType<AlchemyItemSelectView>();

    private void EditState(string userCode, Action<PlayerState, Kestrune.Masterdata.MasterDataTables> edit) =>
        _server.Server.Services.Database.TransactAsync(db =>
        {
            var account = AccountStore.FindByUserCode(db, userCode)!;
            var state = PlayerState.Load(db, account.Id);
            edit(state, _server.Server.Services.Master.Current);
            state.Save();
            db.Commit();
            return 0;
        }).GetAwaiter().GetResult();

    private static void CloseNewsIfShown(GameHost game)
    {
        game.Settle(1f);
        if (!game.IsLoaded("WebView")) return;
        var close = EngineObject.FindObjectsOfType<KSButton>().First(b => b.GetComponent<BackButtonTarget>() is not null && b.GameObject.ActiveInHierarchy
            && b.GameObject.Scene?.Name == "WebView");
        game.TapAndSettle(close);
    }

    private static void ToAlchemyTab(GameHost game)
    {
        game.WaitForShop();
        game.PlayThroughOpeningEvent();
        CloseNewsIfShown(game);
        game.Host.Invoke(() => PersistentView.Instance.Footer!.SimulateClickAlchemyButton());
        game.WaitUntil(() => game.IsLoaded(SceneName.AlchemyTop) && !game.IsCurtainUp, "the alchemy tab");
        game.PlayThroughOpeningEvent();
        game.WaitUntil(() => PersistentView.Instance.ActiveConnectionCount == 0 && game.BlockCount == 0,
            $"the tab to take taps (connections {PersistentView.Instance.ActiveConnectionCount}, blocks {game.BlockCount})");
        game.Settle(1f);
    }

    private static void OpenRecipe(GameHost game)
    {
        game.TapAndSettle(EngineObject.FindObjectOfType<AlchemyTopView>()!.RecipesButton!);
        game.WaitUntil(() => RecipeSelect?.SelectedRecipe is not null, "the recipe list");
        var row = RecipeSelectView!.Rows.FindIndex(r => RecipeSelectView.RowRecipes[RecipeSelectView.Rows.IndexOf(r)]?.Id == RecipeId);
        Assert.True(row >= 0);
        game.TapAndSettle(RecipeSelectView.Rows[row].Button);
        Assert.Equal(RecipeId, RecipeSelect!.SelectedRecipe!.Id);
    }

    private static void PutIn(GameHost game, Element element, int itemId, int count)
    {
        var view = CauldronView!;
        game.TapAndSettle(view.Tabs[element], 0.3f);
        var index = view.ShownIngredients.ToList().FindIndex(a => a.AlchemyItem.Id == itemId);
        Assert.True(index >= 0, $"ingredient {itemId} on the {element} tab");
        game.TapAndSettle(view.IngredientButtons[index].Button, 0.3f);
        Assert.NotNull(Cauldron!.Selection);
        for (var i = 0; i < 20 && Cauldron.Selection!.Count < count; i++) game.TapAndSettle(view.PlusButton!, 0.1f);
        Assert.Equal(count, Cauldron.Selection!.Count);
        game.TapAndSettle(view.ConfirmButton!, 0.3f);
    }

    private static void WaitForResult(GameHost game, string what)
    {
        game.WaitUntil(() => CauldronView?.ShownResult is not null, what);
        game.Settle(0.5f);
    }

    private void WatchVideo(GameHost game)
    {
        game.TapAndSettle(CauldronView!.Result!.Video);
        game.WaitUntil(() => game.Dialog is not null, "the video offer");
        game.Screenshot("alchemy-video-offer");
        game.Host.Invoke(_ads.Ready);
        game.PressDialogButton(0);
        game.WaitUntil(() => _ads.Shown.Count > 0, "the video");
        game.Host.Invoke(() =>
        {
            _ads.Rewarded();
            _ads.Closed();
        });
    }

    [Fact]
    public void A_failed_craft_is_retried_by_video_a_success_takes_its_bonus_and_the_history_offers_the_set_on_the_next_start()
    {
        string userCode;
        using (var game = Start())
        {
            game.RegisterThroughTitle();
            userCode = GameSetting.UserCode!;
        }

        var capacity = 0;
        EditState(userCode, (state, master) =>
        {
            capacity = ShopSettlement.Capacity(master, state.User);
            var items = state.Items!.Where(i => i.item_id is not (Dew or Kelp or Herb or Product)).ToList();
            items.AddRange([new UserItem(Dew, 12, 1, 0), new UserItem(Kelp, 6, 1, 0), new UserItem(Herb, 10, 1, 0), new UserItem(Product, 0, 1, 0)]);
            state.Items = items;
            // The product's shelf has room for one more unit: a craft's two units refill it and the rest stays in the storeroom.
            var now = (DateTimeOffset.UtcNow + _server.Server.Clock.Offset).ToUnixTimeSeconds();
            state.Shelves = ShopSettlement.Normalize(state, master)
                .Select(s => s.shelf_id == 1 ? ShelfRules.Place(1, Product, capacity - 1, 3600, now) : s.item_id == Product ? new Shelf(0, 0, s.shelf_id, 0, null) : s)
                .ToList();
        });
        _server.Server.Services.Options.Random = _dice;

        using (var game = Start())
        {
            RetryPolicy();
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            game.Settle(2f);
            ToAlchemyTab(game);
            game.Screenshot("alchemy-top");
            OpenRecipe(game);
            game.Screenshot("alchemy-recipe-select");

            game.TapAndSettle(RecipeSelectView!.CreateButton!);
            game.WaitUntil(() => Cauldron is not null && CauldronView!.ShownIngredients.Count > 0, "the cauldron");
            game.PlayThroughOpeningEvent(0.5f);
            Assert.False(CauldronView!.IsCraftButtonActive);
            PutIn(game, Element.Water, Kelp, 2); // Water 4
            PutIn(game, Element.Wood, Herb, 2);  // Wood 2: the most, as it reaches the minimum
            Assert.True(CauldronView.IsCraftButtonActive);
            game.Screenshot("alchemy-cauldron");

            // The craft fails (the roll 9999 is above 60 %); the ingredients are used all the same.
            _dice.Push(9999);
            game.TapAndSettle(CauldronView.CraftButton!, 0.4f);
            game.Screenshot("alchemy-animation");
            WaitForResult(game, "the failed result");
            Assert.Equal(AlchemyResultType.Fail, CauldronView.ShownResult!.ResultData.ResultType);
            Assert.Equal((4, 8), (Owned(Kelp), Owned(Herb)));
            Assert.True(CauldronView.ShownResult.IsVideoAdAvailable);
            game.Screenshot("alchemy-result-fail");

            // The retry by video succeeds: two units, one onto the shelf and one into the storeroom.
            _dice.Push(0);
            WatchVideo(game);
            WaitForResult(game, "the retried result");
            var retried = CauldronView.ShownResult!;
            Assert.Equal(AlchemyResultType.Success, retried.ResultData.ResultType);
            Assert.Equal(2, retried.ResultData.ResultItemCountWithMultiplierApplied);
            Assert.Equal(AlchemyShelfFillResult.RefillItems, retried.ShelfFillResult);
            Assert.False(retried.IsVideoAdAvailable); // no bonus after a successful retry
            Assert.Equal(capacity, UserData.Instance!.shelves!.First(s => s.item_id == Product).stock);
            game.Screenshot("alchemy-result-retried");

            // Again with the same set: it succeeds, and the bonus by video gives the two units once more.
            _dice.Push(0, 9999);
            game.TapAndSettle(retried.IsCanBeRepeated ? CauldronView.Result!.Repeat : throw new Xunit.Sdk.XunitException("no repeat"), 0.5f);
            Assert.Equal(4, Cauldron!.CauldronContent.GetIngredientCount());
            game.TapAndSettle(CauldronView.CraftButton!, 0.4f);
            WaitForResult(game, "the repeated result");
            Assert.Equal(AlchemyResultType.Success, CauldronView.ShownResult!.ResultData.ResultType);
            Assert.True(CauldronView.ShownResult.IsVideoAdAvailable);
            WatchVideo(game);
            WaitForResult(game, "the bonus result");
            var bonus = CauldronView.ShownResult!.ResultData;
            Assert.Equal((AlchemyResultType.SuperSuccess, 2, 4), (bonus.ResultType, bonus.ItemCountMultiplier, bonus.ResultItemCountWithMultiplierApplied));
            Assert.True(Owned(Product) >= 3);
            Assert.Contains(UserData.Instance!.shelves!, s => s.item_id == Product && s.stock > 0);
            game.Screenshot("alchemy-result-bonus");

            game.TapAndSettle(CauldronView.Result!.Return, 1f);
            game.WaitUntil(() => Cauldron is null && RecipeSelect is not null, "the recipe list again");
            game.PlayThroughOpeningEvent(0.5f);
            Assert.False(RecipeSelect!.SelectedRecipe!.IsNew);
            game.TapAndSettle(RecipeSelectView!.ReturnButton!, 1f);
            game.WaitUntil(() => RecipeSelect is null, "the tab again");

            game.TapAndSettle(EngineObject.FindObjectOfType<AlchemyTopView>()!.StorageButton!);
            game.WaitUntil(() => EngineObject.FindObjectOfType<AlchemyItemStorageModel>() is { Items.Count: > 0 }, "the storeroom");
            game.PlayThroughOpeningEvent(0.5f);
            var storage = EngineObject.FindObjectOfType<AlchemyItemStorageModel>()!;
            Assert.Equal(Owned(Product), storage.Items.Single(i => i.Id == Product).OwnedItemCount);
            game.Screenshot("alchemy-storage");
        }

        using (var game = Start())
        {
            RetryPolicy();
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            game.Settle(2f);
            ToAlchemyTab(game);
            OpenRecipe(game);
            var slots = RecipeHistoryService.GetSlots(RecipeId);
            Assert.NotNull(slots);
            Assert.Equal([(Kelp, 2), (Herb, 2)], slots![0]!.Items.Select(i => (i.item_id, i.item_num)));
            Assert.Null(slots[1]);
            game.TapAndSettle(RecipeSelectView!.CreateButton!);
            game.WaitUntil(() => game.Dialog is not null, "the history offer");
            game.Screenshot("alchemy-history-offer");
            game.PressDialogButton(0);
            game.WaitUntil(() => Cauldron is not null && Cauldron.CauldronContent.GetIngredientCount() == 4, "the cauldron with the remembered set");
            game.PlayThroughOpeningEvent(0.5f);
            Assert.True(CauldronView!.IsCraftButtonActive);
            game.Screenshot("alchemy-cauldron-from-history");
            game.TapAndSettle(CauldronView.ReturnButton!, 1f);
            game.WaitUntil(() => Cauldron is null, "the recipe list after the cauldron");
        }
    }

    private static int Owned(int itemId) => UserData.Instance!.items!.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;

    /// <summary>The result dialog offers the video whenever tries are left (the offer's own chance roll always wins).</summary>
    private static void RetryPolicy() => AlchemyRetryVideoAdProcessor.DetermineSuccess = _ => true;

    private sealed class ScriptedDice : Random
    {
        private readonly Queue<int> _rolls = new();

        public void Push(params int[] rolls)
        {
            foreach (var r in rolls) _rolls.Enqueue(r);
        }

        public override int Next(int maxValue) => _rolls.TryDequeue(out var r) ? Math.Min(r, maxValue - 1) : maxValue / 2;
    }
}
