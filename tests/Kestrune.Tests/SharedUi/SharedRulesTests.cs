/*
 * Checks the rules behind the shared dialogs directly, without a game host: icon lookup, reward
 * conversion and merging, ratings, sell interval levels, the level-up close and gem conversion.
 * The constructor puts a small hand-made data set and one player into the static stores, and the
 * expected numbers are worked out from those rows. Dispose clears the stores and the icon cache,
 * since they would otherwise carry over to later tests in the collection. A test that needs other
 * rates replaces the whole master data store.
 */
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Engine.Assets;
using RewardItem = Kestrune.Api.ResponseSchema.Item;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using MasterItem = Kestrune.Masterdata.Item;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.SharedUi;

/// <summary>Item records, icons, rewards, ratings, the level-up close and the gem conversion's rates.</summary>
[Collection(GameDataCollection.Name)]
public sealed class SharedRulesTests : IDisposable
{
    public SharedRulesTests()
    {
        // Holds one item of each kind the tests tell apart. The sell interval levels start at 0,
        // 100 and 300 experience, and the rank rows are stored highest first, so the rank lookup
        // cannot rely on ascending order.
        MasterData.Instance = new MasterData
        {
            itemList =
            [
                new MasterItem { item_id = 5, item_type = ItemType.Ingredient, price = 10, sell_interval_second = 1 },
                new MasterItem { item_id = 7, item_type = ItemType.AlchemizedItem, item_category = 1, price = 999, sell_interval_second = 100 },
                new MasterItem { item_id = 3, item_type = ItemType.Important },
            ],
            sellIntervalList =
            [
                new SellInterval { item_category = AlchemizedItemCategory.Equipment, interval_level = 1, interval_rate = 10000, interval_exp = 0 },
                new SellInterval { item_category = AlchemizedItemCategory.Equipment, interval_level = 2, interval_rate = 9000, interval_exp = 100 },
                new SellInterval { item_category = AlchemizedItemCategory.Equipment, interval_level = 3, interval_rate = 8000, interval_exp = 300 },
            ],
            systemList = Rates(100, 10),
            displayItemRankList = [new ItemRanking { rank_id = 2, min_rating = 50 }, new ItemRanking { rank_id = 1, min_rating = 10 }],
        };
        UserData.ResetInstance();
        // The player has an entry for item 5 with a count of 0 and none for items 6 and 7; the
        // tests of the new flag build on that difference.
        UserData.UpdateUserData(new UserData(new User("u", 1000, 40, 10, 1, 0, 1, 0, 1, 1, 0), null, null, null,
            [new UserItem(5, 0, 1, 0)], null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null));
    }

    public void Dispose()
    {
        MasterData.Instance = null;
        UserData.ResetInstance();
        ItemIconService.ResetForTests();
    }

    /// <summary>
    /// Gives each required key the value 1 except the two exchange rates: how much gold one gem
    /// covers, and how many gems one ticket costs.
    /// </summary>
    private static List<SystemProperty> Rates(int crown, int ticket) =>
        SystemProperties.RequiredKeys.Select(k => new SystemProperty
        {
            key = k,
            value = k == SystemProperties.ExchangeRateOrbToCrownKey ? crown : k == SystemProperties.ExchangeRateTicketToOrbKey ? ticket : 1,
        }).ToList();

    [Fact]
    public void Icon_names_lose_a_clone_suffix_only_when_they_have_one()
    {
        Assert.Equal("item_icon_12", ItemIconService.IconKey("item_icon_12"));
        Assert.Equal("item_icon_12", ItemIconService.IconKey("item_icon_12(Clone)"));
        // The bare word stays whole, because only the suffix with its parentheses is cut off.
        Assert.Equal("Clone", ItemIconService.IconKey("Clone"));

        var twelve = Sprite.Create(PlaceholderArt.Solid(SkiaSharp.SKColors.Red, 4, 4), name: "item_icon_12");
        var copy = Sprite.Create(PlaceholderArt.Solid(SkiaSharp.SKColors.Blue, 4, 4), name: "item_icon_12(Clone)");
        var gold = Sprite.Create(PlaceholderArt.Solid(SkiaSharp.SKColors.Yellow, 4, 4), name: "receive_currency_1");
        // The first two sprites reduce to the same key, and the lookup below must return the first
        // one: a clone does not replace an icon already loaded.
        ItemIconService.PreloadFrom([twelve, copy, gold]);
        Assert.Same(twelve, ItemIconService.GetItemIcon(12));
        Assert.Same(gold, ItemIconService.GetCurrencyIcon(Currency.Gold));
    }

    [Fact]
    public void Rewards_become_display_items_and_new_flags_follow_ownership()
    {
        Assert.False(AcquiredItemInfo.Item(5, 3).IsNew);       // an entry of count 0 counts as owned
        Assert.True(AcquiredItemInfo.Item(6, 3).IsNew);
        // An explicit flag wins over the ownership check; item 6 is not owned and would otherwise
        // count as new.
        Assert.False(AcquiredItemInfo.Item(6, 3, isNew: false).IsNew);

        Assert.Equal(BaseItemType.Gold, BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Gold, 42).Type);
        Assert.IsType<AlchemizedItemData>(BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item, 7));
        Assert.IsType<AlchemyItemData>(BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item, 5));
        Assert.Equal(9, ((DecorationData)BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.DecorationItem, 9)).Id);
        // The value 0 has no item class, so it must throw rather than return null, and the message
        // ends with the offending value.
        var e = Assert.Throws<NotImplementedException>(() => BaseItemInstanceProvider.GetBaseItemInstance(0, 1));
        Assert.EndsWith("0", e.Message);

        var map = BaseItemInstanceProvider.GetRewardDictionary(new Reward { paid_gem = 5, free_gold = 100, free_gem = -1 });
        // The negative gem amount is dropped along with the fields that were not set, and paid
        // gems come before gold.
        Assert.Equal([BaseItemType.GemsPaid, BaseItemType.Gold], map.Select(p => p.Key.Type));
    }

    [Fact]
    public void Acquired_items_merge_by_kind_and_id_and_a_paid_gem_reward_lists_nothing()
    {
        var merged = CommonDialogAchievedItemsArgs.Aggregate([
            AcquiredItemInfo.Gold(100), AcquiredItemInfo.Item(7, 2, true), AcquiredItemInfo.Gold(50), AcquiredItemInfo.Item(7, 1, false),
            AcquiredItemInfo.Gem(3, true), AcquiredItemInfo.Gem(4, true), AcquiredItemInfo.PaidGem(1, true),
        ]);
        // Counts add up per type and id, in order of first appearance: gold 100 + 50 = 150, item 7
        // has 2 + 1 = 3, free gems 3 + 4 = 7. Item 7 stays new because one of its two entries was,
        // and paid gems are kept apart from free ones.
        Assert.Equal([
            new AcquiredItemInfo(BaseItemType.Gold, 0, 150, false),
            new AcquiredItemInfo(BaseItemType.Item, 7, 3, true),
            new AcquiredItemInfo(BaseItemType.GemsFree, 0, 7, false),
            new AcquiredItemInfo(BaseItemType.GemsPaid, 0, 1, false, true),
        ], merged);

        Assert.Empty(CommonDialogAchievedItemsArgs.FromReward(new Reward { paid_gem = 30 }, []));
        var fromReward = CommonDialogAchievedItemsArgs.FromReward(
            new Reward { free_gold = 5, items = [new RewardItem { item_id = 5, item_num = 2 }, new RewardItem { item_id = 7, item_num = 1 }] },
            [new UserItem(5, 1, 1, 0)]);
        // Gold is never new, item 5 is in the inventory passed in, and item 7 is not, so only the
        // last entry is flagged.
        Assert.Equal([false, false, true], fromReward.Select(i => i.IsNew));
    }

    [Theory]
    [InlineData(new[] { 999 }, 9)]              // 999 / 1000 s × 10 = 9.99, truncated
    [InlineData(new[] { 999, 0 }, 9)]           // an empty shelf does not count
    [InlineData(new int[0], 0)]
    public void Shop_rating_sums_stocked_shelves_and_truncates(int[] stocks, int rating)
    {
        var shelves = stocks.Select(s => new ShelfItem(s, 7, 1000f)).ToList();
        Assert.Equal(rating, ItemsHelper.CalculateItemRating(shelves));
    }

    [Theory]
    [InlineData(3, 0, null)]     // the highest of three levels
    [InlineData(1, 120, 0)]      // never below 0
    [InlineData(1, 40, 60)]
    public void Sales_until_the_next_interval_level(int level, int exp, int? expected) =>
        Assert.Equal(expected, ItemsHelper.CalculateItemsSalesUntilNextSellIntervalLevel(exp, level, AlchemizedItemCategory.Equipment));

    /// <summary>
    /// The rows start at 10 and 50, so each threshold is tested at its own value and one below it.
    /// </summary>
    [Theory]
    [InlineData(9, null)]        // below every row: no rank, no index -1
    [InlineData(10, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    public void Rating_ranks_take_the_highest_reached_row(int rating, int? rank) =>
        Assert.Equal(rank, ItemRatingRank.FindRankId(MasterData.Instance!.displayItemRankList, rating));

    [Fact]
    public void Rating_comparison_and_empty_rank_table()
    {
        Assert.Null(ItemRatingRank.FindRankId([], 100));
        Assert.Equal(RatingComparison.Lower, ItemRatingRank.Compare(4, 5));
        Assert.Equal(RatingComparison.Higher, ItemRatingRank.Compare(6, 5));
        Assert.Equal(RatingComparison.Default, ItemRatingRank.Compare(5, 5));
        // With nothing to compare against the result is the same neutral one as for equal ratings.
        Assert.Equal(RatingComparison.Default, ItemRatingRank.Compare(5, null));
    }

    [Fact]
    public void Gem_conversion_uses_the_rates_of_the_current_master_data()
    {
        var use = new Dictionary<Currency, UseAmountData> { [Currency.Gold] = new(1000, 1250), [Currency.Gems] = new(50, 0) };
        var tickets = new Dictionary<DecorationTicketType, UseAmountData>
        {
            [DecorationTicketType.ExceptWallsAndFloor] = new(0, 0),
            [DecorationTicketType.Walls] = new(1, 2),
            [DecorationTicketType.Floor] = new(0, 0),
        };
        // At 100 gold a gem, the missing 250 gold costs 2.5 gems, and the missing wall ticket
        // costs 10; the total comes out rounded up to 13. The entries that lack nothing add
        // nothing.
        Assert.Equal(13, new CommonDialogCurrencyMissingData(use, tickets).AmountOfGemsNeededToConvert);

        // A data refresh replaces the store; the next dialog converts at its rates.
        MasterData.Instance = new MasterData { systemList = Rates(50, 20) };
        // At the new rates 250 / 50 = 5 gems for the gold and 20 for the ticket make 25. A rate
        // remembered from the first call would show up here.
        Assert.Equal(25, new CommonDialogCurrencyMissingData(use, tickets).AmountOfGemsNeededToConvert);
    }

    [Theory]
    // type, closes normally, card shown (then closed later), reports
    [InlineData(LevelUpType.Shop, true, false, "True")]
    [InlineData(LevelUpType.Alchemy, true, false, "True")]          // no card to show: reported at once, not never
    [InlineData(LevelUpType.Alchemy, true, true, "card,True")]
    [InlineData(LevelUpType.Alchemy, false, true, "False")]         // went away unclosed: no card
    public void Level_up_popup_reports_its_close_exactly_once(LevelUpType type, bool closed, bool cardShown, string expected)
    {
        var reports = new List<string>();
        Action? closeCard = null;
        // Stands in for the tutorial card: false means no card was shown, and true means the
        // caller has to wait for the stored callback before it reports.
        Common.Header.HeaderNeighbours.ShowTutorialCardIfNotSeen = (id, done) =>
        {
            Assert.Equal(121, id);
            if (!cardShown) return false;
            reports.Add("card");
            closeCard = done;
            return true;
        };
        try
        {
            var report = new LevelUpCloseReport(type, ok => reports.Add(ok.ToString()));
            // When the popup is not closed normally, the destruction below comes first and must
            // report False; the later Close(true) may neither correct that nor open a card.
            if (closed) report.Close(true);
            report.OnDestroyed();      // the scene unloads after the close (or instead of it)
            report.Close(true);
            // The card's callback is called twice on purpose, and the second call must not add
            // another report. It stays null when no card was shown.
            closeCard?.Invoke();
            closeCard?.Invoke();
            Assert.Equal(expected, string.Join(",", reports));
        }
        finally
        {
            // The hook is static, so it is reset even when an assertion above fails.
            Common.Header.HeaderNeighbours.Reset();
        }
    }
}
