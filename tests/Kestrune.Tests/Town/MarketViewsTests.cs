using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Town;

/// <summary>The market's restock animation on the screen alone: the grid fades, the crate drops in and bounces, the
/// bell rings and the word pops, then the grid is back; a shop change ends it at once with the grid shown.</summary>
public sealed class MarketViewsTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose()
    {
        UserData.ResetInstance();
        _host.Dispose();
    }

    /// <summary>Answers every lineup request with the lineup of the moment.</summary>
    private sealed class ScriptedLineup
    {
        public List<MarketItemApiData> Items { get; set; } = [];
        public int Requests { get; private set; }

        public async Task<MarketItemResponse?> LoadAsync()
        {
            Requests++;
            await GameDelay.NextFrame();
            var response = new MarketItemResponse { common_param = new CommonParams { status = 1021001 }, market_items = [.. Items] };
            response.SetResponseState(ApiResponseState.StateOk);
            return response;
        }
    }

    private static MarketItemApiData Gold(ShopType shop, int lineup, int item, int price) =>
        new(shop, lineup, item, 3, price, MarketLineupType.Item, false, 0);

    private MarketItemPagingView OpenGrid()
    {
        SceneLoader.TransitionToScene(TownSceneNames.Market, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        return EngineObject.FindObjectOfType<MarketView>()!.Grid!;
    }

    [Fact]
    public void The_restock_animation_plays_its_frames_from_the_start_and_hands_the_grid_back()
    {
        var grid = OpenGrid();
        var animation = grid.RestockAnimation!;
        _host.Host.Invoke(() => grid.RestockData([]));
        _host.Host.Step(0.15f);
        Assert.True(grid.RestockFrame!.ActiveSelf && animation.IsPlaying);
        var crateRest = animation.Crate!.AnchoredPosition;
        _host.Host.Step(0.05f);
        var falling = animation.Crate.AnchoredPosition;
        _host.Host.Step(0.4f);
        // The crate came down from above to its place; the bell swings, the word has popped out.
        Assert.True(falling.Y < animation.Crate.AnchoredPosition.Y, "the crate did not fall");
        Assert.True(animation.Bell!.LocalRotation != 0f, "the bell does not ring");
        Assert.True(animation.Word!.LocalScale.X > 0.9f, "the word did not pop out");
        Assert.Contains(animation.Sparkles, s => s.AnchoredPosition != animation.Crate.AnchoredPosition);
        _host.Screenshot("market-restock-frame.png");
        _ = crateRest;

        _host.Host.Step(0.8f);
        Assert.False(animation.IsPlaying);
        Assert.False(grid.RestockFrame.ActiveSelf);
        Assert.False(grid.IsRestockAnimationPlaying);
        Assert.Equal(1f, grid.GridCanvasGroup!.Alpha);

        // Played again, it starts from its beginning.
        _host.Host.Invoke(() => grid.RestockData([]));
        _host.Host.Step(0.15f);
        Assert.InRange(animation.Elapsed, 0f, 0.2f);
        // A shop change ends it at once, the grid shown.
        _host.Host.Invoke(grid.StopAllAnimations);
        _host.Host.Step(0.05f);
        Assert.False(grid.IsRestockAnimationPlaying);
        Assert.False(grid.RestockFrame.ActiveSelf);
        Assert.Equal(1f, grid.GridCanvasGroup.Alpha);
    }

    /// <summary>An event at the market that opens a shop and new goods shows both once its dialogs close: the lineup
    /// is asked for again, the new shop's tab is there and the new offer is in the list.</summary>
    [Fact]
    public void What_an_event_at_the_market_unlocks_is_there_when_its_dialogs_close()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        UserData.UpdateUserData(new UserData(new User("u", 1000, 0, 0, 6, 0, 1, 0, 1, 1, 1), null, null, null, [], [], [], [], [], [], [],
            [new Event(1), new Event(3)], null, null, null, null, [], null, null, null, null, null));
        var lineup = new ScriptedLineup { Items = [Gold(ShopType.Water, 101, 1201, 10), Gold(ShopType.Fire, 201, 1101, 10)] };
        // The Water shop's opening event opens the Wood shop and brings the Tidecaller Shell to the Water shop.
        TownNeighbours.TryStartEvent = (place, target, done) =>
        {
            if (place == EventPlace.MarketOpen && target == (int)ShopType.Water && UserData.Instance!.events!.All(e => e.event_id != 5))
            {
                UserData.Instance.events!.Add(new Event(5));
                lineup.Items = [.. lineup.Items, Gold(ShopType.Water, 107, 1206, 120), Gold(ShopType.Wood, 301, 1302, 18)];
            }
            done(null);
        };
        _host.Host.Invoke(() => SceneLoader.TransitionToScene(TownSceneNames.Market, LoadSceneMode.Additive, m =>
        {
            var market = (IMarketModel)m;
            market.ApiMarketItems = [.. lineup.Items];
            market.ShopType = ShopType.Water;
            ((MarketModel)m).LineupLoader = lineup.LoadAsync;
        }));
        _host.WaitUntil(() => lineup.Requests == 1, "the lineup asked for again");
        _host.Host.Step(1.5f);

        var view = EngineObject.FindObjectOfType<MarketView>()!;
        Assert.True(view.ShopTabs!.Tabs[ShopType.Wood].Button.GameObject.ActiveSelf, "the new shop has no tab");
        Assert.Contains(view.Grid!.Offers, o => o.OfferIdentifier.LineupItemId == 107);
        Assert.Contains(EngineObject.FindObjectOfType<MarketModel>()!.Offers, o => o.OfferIdentifier.MarketId == ShopType.Wood);
        // An opening with no event played asks nothing more.
        _host.Host.Invoke(() => EngineObject.FindObjectOfType<MarketModel>()!.SetShopTypeWithAnimation(ShopType.Fire));
        _host.Host.Step(1f);
        Assert.Equal(1, lineup.Requests);
    }
}
