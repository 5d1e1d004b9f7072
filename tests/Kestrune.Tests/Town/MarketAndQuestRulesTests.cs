/*
 * Checks the market's and quest board's rules as plain calls on their services and helpers, with a
 * few small master rows in place of the real data. The code under test reads static state: the
 * preference store, the master table, the current player and the error handler. The constructor
 * therefore fills these through Setup before a test runs, and Dispose puts them back or clears
 * them. Tests build server-style records with Api or quest rows with Rows, turn them into offers
 * or ordered lists, and compare the results with values worked out from the table in Setup.
 */
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using MasterItem = Kestrune.Masterdata.Item;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.Town;

/// <summary>The market's purchase limits, offers and display order, the visit flags, and the quest board's rows,
/// order and first tab, on a small master table.</summary>
[Collection(GameDataCollection.Name)]
public sealed class MarketAndQuestRulesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly PreferenceStore _prefs;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the handler that was in
    /// place before Setup swaps it, ready for Dispose to put back.
    /// </summary>
    private readonly Action<string> _toast = SelectItemCountModel.DisplayOperationError;
    private readonly List<string> _errors = [];

    public MarketAndQuestRulesTests()
    {
        _prefs = new PreferenceStore(Path.Combine(_folder.Path, "prefs.json"));
        Setup();
    }

    /// <summary>The stores and tables every test reads (again after a game host's start has reset the run).</summary>
    private void Setup()
    {
        LocalDataWrapper.Store = () => _prefs;
        SelectItemCountModel.DisplayOperationError = _errors.Add;
        // The rows are chosen to collide. Lineups 11, 13 and 14 share item 1, so only priority or
        // list order can part them; lineup 11 is also in the reward table, so one id can give a
        // gold or a video offer; quests 2 and 3 share priority 5. The ordering and key tests rest
        // on these ties, so changing a row here can empty them of meaning.
        MasterData.Instance = new MasterData
        {
            itemList =
            [
                new MasterItem { item_id = 1, item_type = ItemType.Ingredient, item_grade = 1 },
                new MasterItem { item_id = 2, item_type = ItemType.Ingredient, item_grade = 3 },
                new MasterItem { item_id = 3, item_type = ItemType.Important },
            ],
            lineupItemList =
            [
                new MarketLineupItem { lineup_item_id = 11, item_id = 1, market_item_stock = 3, priority = 1 },
                new MarketLineupItem { lineup_item_id = 12, item_id = 2, market_item_stock = 5, priority = 1 },
                new MarketLineupItem { lineup_item_id = 13, item_id = 1, market_item_stock = 3, priority = 5 },
                new MarketLineupItem { lineup_item_id = 14, item_id = 1, market_item_stock = 3, priority = 1 },
                new MarketLineupItem { lineup_item_id = 15, item_id = 0, market_item_stock = 1, priority = 1 },
            ],
            rewardLineupItemList =
            [
                new RewardMarketLineupItem { lineup_item_id = 11, item_id = 1, market_item_stock = 1, priority = 9, market_lineup_type = MarketLineupType.Item, market_item_unit = 2 },
                new RewardMarketLineupItem { lineup_item_id = 21, item_id = 0, market_item_stock = 1, priority = 0, market_lineup_type = MarketLineupType.Crowns, market_item_unit = 300 },
            ],
            marketList =
            [
                new MarketMasterData { market_id = 1, default_flag = true },
                new MarketMasterData { market_id = 2, default_flag = true },
                new MarketMasterData { market_id = 3, unlock_event_id = 5 },
            ],
            questList =
            [
                Quest(1, QuestType.Daily, 1, QuestConditionType.BuyInMarketAnyItem, 1),
                Quest(2, QuestType.Daily, 5, QuestConditionType.BuyInMarketAnyItem, 0),
                Quest(3, QuestType.Daily, 5, QuestConditionType.BuyInMarketAnyItem, 3),
                Quest(4, QuestType.Daily, 9, QuestConditionType.BuyInMarketAnyItem, 2),
                Quest(5, QuestType.Main, 1, QuestConditionType.ReachDisplayItemRank, 3),
                Quest(6, QuestType.Main, 2, QuestConditionType.GetShopLevel, 4),
            ],
        };
        SetPlayer(ownedOfItem1: 0);
    }

    /// <summary>
    /// The store is pointed back at the default before the folder goes, so the wrapper no longer
    /// leads to a file inside it.
    /// </summary>
    public void Dispose()
    {
        SelectItemCountModel.DisplayOperationError = _toast;
        LocalDataWrapper.Store = () => PreferenceStore.Default;
        MasterData.Instance = null;
        UserData.ResetInstance();
        _folder.Dispose();
    }

    private static QuestMasterData Quest(int id, QuestType type, int priority, QuestConditionType condition, long value) =>
        new() { quest_id = id, quest_category = type, quest_priority = priority, quest_clear_type = condition, quest_clear_value = value };

    /// <summary>
    /// Replaces the whole player: one call does not add to the one before, and whatever is not
    /// passed returns to its default, such as 1000 gold.
    /// </summary>
    private static void SetPlayer(int ownedOfItem1, long gold = 1000, List<Quest>? quests = null)
    {
        UserData.ResetInstance();
        UserData.UpdateUserData(new UserData(new User("u", gold, 0, 0, 1, 0, 1, 0, 1, 1, 0), null, null, null,
            [new UserItem(1, ownedOfItem1, 1, 0)], null, null, null, null, null, null, null, null, null, quests, null, null, null, null, null, null, null));
    }

    private static MarketItemApiData Api(ShopType shop, int lineup, int item, int stock, int price, bool video = false,
        MarketLineupType type = MarketLineupType.Item) => new(shop, lineup, item, stock, price, type, video, 0);

    /// <summary>
    /// The columns are stock, gold, price, owned and the expected maximum. The cap on owned units
    /// is 9999, so owning 9997 leaves room for 2 although the stock is 3 and 100 gold pays for 10.
    /// With 35 gold at a price of 10, the division gives 3.
    /// </summary>
    public static TheoryData<int, long, int, int, int> Maxima => new()
    {
        { 3, 10 * 10, 10, 9997, 2 }, // the owned cap binds: stock 3, gold for 10, owned 9997
        { 3, 10 * 10, 10, 0, 3 },    // the stock binds
        { 20, 35, 10, 0, 3 },        // the gold binds, rounded down
        { 5, 9, 10, 0, 0 },          // not even one
        { 0, 1000, 10, 0, 0 },       // sold out
        { 5, 1000, 10, 9999, 0 },    // already at the cap
    };

    /// <summary>
    /// Each row is checked twice: on the bare rule with plain numbers, then through the service,
    /// which is not handed the owned count and must find it in the player's data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maxima))]
    public void The_purchase_maximum_is_the_least_of_stock_gold_and_room_under_the_cap(int stock, long gold, int price, int owned, int max)
    {
        Assert.Equal(max, MarketRules.MaxPurchasableCount(stock, gold, price, owned));
        SetPlayer(owned, gold);
        var offer = (MarketOfferBuyWithGold)MarketService.GetMarketOffer(Api(ShopType.Water, 11, 1, stock, price))!;
        Assert.Equal(max, MarketService.MaxPurchasableCount(offer, gold));
    }

    [Fact]
    public void Offers_take_their_kind_seen_key_and_limits_from_the_record_and_master_row()
    {
        // Both records carry lineup 11; the video flag alone decides which offer class comes back,
        // and a wrong kind fails at the cast.
        var gold = (MarketOfferBuyWithGold)MarketService.GetMarketOffer(Api(ShopType.Fire, 11, 1, 2, 25))!;
        var video = (MarketOfferAdReward)MarketService.GetMarketOffer(Api(ShopType.Fire, 11, 1, 1, 0, video: true))!;
        // The key is the shop, then 0 for gold or 1 for video, then the lineup id. Without the
        // middle digit the two offers of lineup 11 would share one seen flag.
        Assert.Equal("Fire_0_11", gold.OfferIdentifier.IsSeenByPlayerKey);
        Assert.Equal("Fire_1_11", video.OfferIdentifier.IsSeenByPlayerKey);
        Assert.NotEqual(gold.OfferIdentifier, video.OfferIdentifier);
        // The price of 25 is the record's, the full stock of 3 is the lineup row's although the
        // record has 2 left, and the unit of 2 is the reward row's.
        Assert.Equal((25, 3, 2), (gold.GoldPrice, gold.MaxStock, video.ItemCountUnit));
        Assert.True(gold.IsNew);
        // 2 left of 3 can be restocked; at 3 of 3, set next, there is nothing to refill.
        Assert.True(gold.IsRestockAvailable);
        gold.CurrentStock = 3;
        Assert.False(gold.IsRestockAvailable);
        // 0 left is below the reward row's stock of 1, yet no restock is offered: being short of
        // stock is not enough for a video offer.
        video.CurrentStock = 0;
        Assert.True(video.IsSoldOut);
        Assert.False(video.IsPurchasable);
        Assert.False(video.IsRestockAvailable);

        // Crowns: by video while in stock, never for gold.
        var crownsByVideo = MarketService.GetMarketOffer(Api(ShopType.Water, 21, 0, 1, 0, video: true, MarketLineupType.Crowns))!;
        // One is in stock and the player's 1000 gold covers the price of 10, so the refusal can
        // only come from the kind of offer.
        var crownsForGold = MarketService.GetMarketOffer(Api(ShopType.Water, 15, 0, 1, 10, type: MarketLineupType.Crowns))!;
        Assert.Equal(BaseItemType.Gold, crownsByVideo.ItemData.Type);
        Assert.True(crownsByVideo.IsPurchasable);
        Assert.False(crownsForGold.IsPurchasable);

        // Stock and gold would both allow a purchase here; the full 9999 owned is what blocks it.
        SetPlayer(9999);
        Assert.False(MarketService.GetMarketOffer(Api(ShopType.Water, 11, 1, 3, 10))!.IsPurchasable);

        // A record the master data does not know is left out, not a crash.
        Assert.Null(MarketService.GetMarketOffer(Api(ShopType.Water, 99, 1, 3, 10)));
    }

    [Fact]
    public void A_shops_offers_show_crowns_first_then_grade_then_priority_and_keep_list_order_on_ties()
    {
        // Lineup 13 is given for both Fire and Water, so a missing shop filter would show it
        // twice.
        var list = new[]
        {
            Api(ShopType.Water, 11, 1, 3, 10), Api(ShopType.Water, 14, 1, 3, 10), Api(ShopType.Water, 12, 2, 3, 10),
            Api(ShopType.Fire, 13, 1, 3, 10), Api(ShopType.Water, 13, 1, 3, 10), Api(ShopType.Water, 21, 0, 1, 0, true, MarketLineupType.Crowns),
        }.Select(a => MarketService.GetMarketOffer(a)!).ToList();
        // 21 leads as crowns despite its priority of 0; 12 follows because item 2 has grade 3; 13
        // comes next with priority 5 among the grade 1 offers. 11 and 14 tie on both and stay as
        // listed, which needs a stable sort.
        Assert.Equal(["21", "12", "13", "11", "14"],
            MarketService.OrderForShop(list, ShopType.Water).Select(o => o.OfferIdentifier.LineupItemId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task Selecting_a_crown_offer_for_gold_is_refused_without_opening_the_count_panel()
    {
        using var host = new GameHost();
        // Starting the host resets the static state the constructor filled, so it is filled again
        // before any offer is built.
        Setup();
        var market = new GameObject("Market").AddComponent<MarketModel>();
        var opened = 0;
        market.OnSelectItemToPurchase = _ => opened++;
        var crowns = MarketService.GetMarketOffer(Api(ShopType.Water, 15, 0, 1, 10, type: MarketLineupType.Crowns))!;
        await market.SelectItemAsync(crowns);
        Assert.Equal(0, opened);
        Assert.Single(_errors);
        Assert.Null(market.SelectedOffer);

        // A player who can pay for none opens the panel at 0 with a maximum of 0.
        SetPlayer(0, gold: 5);
        // 5 gold at a price of 10 pays for 0 units, but unlike the crowns this offer is still
        // selected.
        var offer = MarketService.GetMarketOffer(Api(ShopType.Water, 11, 1, 3, 10))!;
        await market.SelectItemAsync(offer);
        Assert.Equal(1, opened);
        Assert.Equal((0, 0), (market.SelectItemCountModel.SelectedCount, market.SelectItemCountModel.MaxCount));
        // The count is already at its maximum of 0, so the step up is refused with a message. The
        // crowns' error is still in the list, hence the look at the last entry.
        market.SelectItemCountModel.IncreaseCount();
        Assert.Equal(Texts.Get("market_impossible_select_item_increase"), _errors[^1]);
    }

    [Fact]
    public void Visit_flags_set_once_with_today_survive_the_day_reset_and_import_only_true_once_flags()
    {
        var town = KSPlayerPrefs.TownState;
        // Storing false for today must not count as a visit; only true sets the lasting flag too.
        town.SetIsSeenToday(ShopType.Fire, false);
        Assert.False(town.IsSeenOnce(ShopType.Fire));
        town.SetIsSeenToday(ShopType.Fire, true);
        Assert.True(town.IsSeenOnce(ShopType.Fire));
        town.ResetIsSeenToday();
        Assert.False(town.IsSeenToday(ShopType.Fire));
        Assert.True(town.IsSeenOnce(ShopType.Fire));

        // Loading merges rather than replaces: "1" sets the lasting flag, "0" leaves it as it was,
        // and Water, which has no key here, stays unseen.
        town.Load(new Dictionary<string, string?> { ["is_visited_shop_once_2"] = "0", ["is_visited_shop_once_3"] = "1" });
        Assert.True(town.IsSeenOnce(ShopType.Fire)); // a false flag does not clear the device's
        Assert.True(town.IsSeenOnce(ShopType.Wood));
        Assert.False(town.IsSeenOnce(ShopType.Water));
    }

    [Fact]
    public void A_shop_open_from_the_start_marks_itself_until_entered_today_and_a_closed_one_never()
    {
        // Fire is open by its market row's default flag, with no event cleared.
        Assert.True(MarketBadgeRules.IsShopUnlocked(ShopType.Fire));
        Assert.True(MarketBadgeRules.GetShopNotificationState(ShopType.Fire).IsScreenUpdated);
        // The mark above comes from not having been entered today, not from an unlock: a shop open
        // by default never counts as newly unlocked.
        Assert.False(MarketBadgeRules.IsShopNewlyUnlocked(ShopType.Fire));
        KSPlayerPrefs.TownState.SetIsSeenToday(ShopType.Fire, true);
        Assert.False(MarketBadgeRules.GetShopNotificationState(ShopType.Fire).IsScreenUpdated);
        // Newly added goods bring the mark back even though the shop was entered today.
        LocalDataWrapper.SetBool(PrefsKey.IsMarketUnseenLineupAddedKey(ShopType.Fire), true);
        Assert.True(MarketBadgeRules.GetShopNotificationState(ShopType.Fire).IsScreenUpdated);

        // Wood's market row has no default flag and waits for event 5, which this player has not
        // cleared.
        Assert.False(MarketBadgeRules.IsShopUnlocked(ShopType.Wood));
        Assert.False(MarketBadgeRules.GetShopNotificationState(ShopType.Wood).IsScreenUpdated);
    }

    /// <summary>
    /// Each tuple becomes its own row, so an id may repeat with different progress. Every id must
    /// be in the quest table, as the lookup's result is used unchecked.
    /// </summary>
    private static List<QuestOfferData> Rows(params (int Id, long Count, bool Claimed)[] quests)
    {
        var master = MasterData.Instance!;
        return quests.Select(q => new QuestOfferData(new Quest(q.Id, q.Claimed, 0, q.Count), master.FindQuest(q.Id)!, master.questRewardList)).ToList();
    }

    [Fact]
    public void Quest_rows_count_a_zero_goal_as_one_cap_progress_and_show_rank_quests_as_reached_or_not()
    {
        var rows = Rows((2, 0, false), (2, 1, false), (3, 7, false), (5, 2, false), (5, 3, false), (1, 0, true));
        // Quest 2 has a goal of 0 in the table. Read as 1, it is open at a count of 0 and complete
        // at 1; taken literally it would be complete before anything was done.
        Assert.Equal((1L, false), (rows[0].ClearValue, rows[0].IsCompleted));
        Assert.True(rows[1].IsCompleted);
        Assert.Equal(3, rows[2].ProgressValue);
        // The rank goal is 3, but the display is not 2 of 3: rank 2 shows 0 of 1 and rank 3 shows
        // 1 of 1.
        Assert.Equal((0L, 1L), QuestHelper.GetQuestProgressDisplay(rows[3]));
        Assert.Equal((1L, 1L), QuestHelper.GetQuestProgressDisplay(rows[4]));
        Assert.False(rows[5].IsValid); // claimed but never completed
    }

    [Fact]
    public void A_tab_lists_claimable_then_open_then_claimed_by_priority_then_id()
    {
        var rows = Rows((1, 1, true), (2, 1, false), (3, 0, false), (4, 0, false), (1, 0, true), (5, 0, false));
        // Quest 2 is claimable and so precedes quest 4 in spite of its lower priority, 5 against
        // 9. Then come the open 4 and 3, and the claimed 1 last. The second row of quest 1 is
        // claimed without being completed, so it is invalid and dropped.
        Assert.Equal([2, 4, 3, 1], QuestHelper.OrderForTab(rows, QuestType.Daily).Select(r => r.Id));
        Assert.Equal([5], QuestHelper.OrderForTab(rows, QuestType.Main).Select(r => r.Id));
        // Equal priority (2 and 3 both 5, both open): the lower id first.
        Assert.Equal([4, 2, 3], QuestHelper.OrderForTab(Rows((3, 0, false), (2, 0, false), (4, 0, false)), QuestType.Daily).Select(r => r.Id));
    }

    /// <summary>
    /// Quest 1 is a daily quest, 5 and 6 are main ones. A completed id must also be among the
    /// unclaimed ids, since the test builds its rows from those alone.
    /// </summary>
    public static TheoryData<QuestType, int[], int[], QuestType> FirstTabs => new()
    {
        // selected, completed unclaimed ids, unclaimed ids -> shown
        { QuestType.Daily, [], [6], QuestType.Main },          // no unclaimed daily quest left, main ones are
        { QuestType.Main, [1], [1, 6], QuestType.Daily },      // nothing to claim on Main, something on Daily
        { QuestType.Main, [5, 1], [5, 1], QuestType.Main },    // both have: stay
        { QuestType.Daily, [], [1, 6], QuestType.Daily },      // nothing anywhere: stay
        { QuestType.Daily, [], [], QuestType.Daily },          // no quests at all
    };

    [Theory]
    [MemberData(nameof(FirstTabs))]
    public void The_board_opens_on_the_tab_the_first_tab_rule_picks(QuestType selected, int[] completed, int[] unclaimed, QuestType shown)
    {
        var master = MasterData.Instance!;
        // A completed quest gets its own goal as its count, for instance 3 for quest 5, and the
        // others get 0. Quest 2 would not work as a completed one: its goal of 0 gives a count of
        // 0, which is still open.
        var rows = Rows([.. unclaimed.Select(id => (id, completed.Contains(id) ? master.FindQuest(id)!.quest_clear_value : 0L, false))]);
        Assert.Equal(shown, QuestHelper.ChooseFirstTab(selected, rows, id => master.FindQuest(id)!.quest_category == QuestType.Daily, unclaimed));
    }
}
