/*
 * Checks the shop's rule classes directly, without starting the shell. xUnit makes a new instance
 * for each test, so the constructor fills the process-wide statics (master table, player,
 * preference store, badge hooks) beforehand and Dispose clears them afterwards. Tests that need
 * another player or table replace those statics in their own body before calling the rule. The
 * expected values depend on the ids, levels and unlock levels in the constructor's table, so a
 * change there has to be traced through the cases. The shared collection keeps these tests from
 * running beside others in it that use the same statics.
 */
using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.Decoration;

/// <summary>The decoration shop's rules on a small master table: the till's tick cascade and the levels it asks
/// for, the selection's change test, the shelf levels' run and active range, the town's unlocks and badges.</summary>
[Collection(GameDataCollection.Name)]
public sealed class DecorationShopRulesTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, because the preference file's path is built from
    /// it.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly PreferenceStore _prefs;

    /// <summary>
    /// The hooks set at the end are what TownNotificationHelper calls for each place, so the badge
    /// tests reach the real rules through them. Decorations 1 and 5 are defaults, and ornament 4
    /// needs shop level 9, above the player's 5.
    /// </summary>
    public DecorationShopRulesTests()
    {
        _prefs = new PreferenceStore(Path.Combine(_folder.Path, "prefs.json"));
        // Points stored preferences at the temporary folder, so seen flags set by one test neither
        // reach the default store nor leak into the next test.
        LocalDataWrapper.Store = () => _prefs;
        MasterData.Instance = new MasterData
        {
            decoitemList =
            [
                Deco(1, DecorationItemCategory.Floor, @default: true),
                Deco(2, DecorationItemCategory.Floor),
                Deco(3, DecorationItemCategory.Carpet),
                Deco(4, DecorationItemCategory.SmallDecoItem, unlockLevel: 9),
                Deco(5, DecorationItemCategory.Wallpaper, @default: true),
                Deco(6, DecorationItemCategory.Wallpaper),
            ],
            shelfList = [.. Enumerable.Range(3, 5).Select(l => new ShelfLv { id = l, shelf_lv = l, shelf_num = l, shelf_gold = 100 * l, default_flag = l == 3, shelf_unlock_lv = l <= 5 ? 1 : 9 })],
            capacityList = [.. Enumerable.Range(1, 3).Select(l => new CapacityLv { id = l, capacity_lv = l, capacity_num = 2 * l, capacity_gold = 50 * l, default_flag = l == 1, capacity_unlock_lv = 1 })],
            marketList =
            [
                new MarketMasterData { market_id = 1, default_flag = true },
                new MarketMasterData { market_id = 2, unlock_event_id = 7 },
                new MarketMasterData { market_id = 3, unlock_event_id = 8 },
            ],
            tutorialConfigList = [TutorialRow(3)],
        };
        // Shop level 5 lies between the two unlock levels in the table, 1 and 9, so the same
        // player meets both open and locked rows.
        SetPlayer(shopLevel: 5);
        TownNotificationHelper.WaterShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Water);
        TownNotificationHelper.FireShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Fire);
        TownNotificationHelper.WoodShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Wood);
        TownNotificationHelper.QuestBoard = MarketBadgeRules.GetQuestNotificationCount;
        TownNotificationHelper.DecorationShop = DecorationNotificationHelper.GetNotification;
    }

    /// <summary>
    /// Undoes each static the constructor set. The store goes back to the default before the folder
    /// is deleted, so nothing still points at a preference file that is gone.
    /// </summary>
    public void Dispose()
    {
        TownNotificationHelper.WaterShop = TownNotificationHelper.FireShop = TownNotificationHelper.WoodShop = null;
        TownNotificationHelper.QuestBoard = TownNotificationHelper.DecorationShop = null;
        LocalDataWrapper.Store = () => PreferenceStore.Default;
        MasterData.Instance = null;
        UserData.ResetInstance();
        _folder.Dispose();
    }

    /// <summary>
    /// The three list columns hold JSON text, so an empty list is written as "[]". A null level
    /// stands for a table without a decoration tour.
    /// </summary>
    private static TutorialConfigJson TutorialRow(int? decoLevel) =>
        new() { market_lineup_ids = "[]", exploration_item_ids = "[]", exploration_item_counts = "[]", deco_tutorial_level = decoLevel };

    /// <summary>
    /// The id is passed a second time as the priority. Everything costs 100 gold and carries no
    /// effect, so a test on this table varies by category, default flag and unlock level.
    /// </summary>
    private static DecoItem Deco(int id, DecorationItemCategory category, bool @default = false, int unlockLevel = 1) =>
        new(id, category, (int)Currency.Gold, 100, DecorationEffectType.None, 0, 0, @default, id, true, AnimationType.None, unlockLevel);

    /// <summary>
    /// Resets first because tests call this again over the player the constructor made. Decoration
    /// 3 is given an owned row with a count of 0, and the badge test still expects it among the new
    /// ones, so a row alone does not make a decoration owned. Without an events argument the list
    /// is empty, while quests stay null, which the quest badge has to accept.
    /// </summary>
    private static void SetPlayer(int shopLevel, int[]? events = null, List<Quest>? quests = null, int shelfLevel = 3, int capacityLevel = 1)
    {
        UserData.ResetInstance();
        UserData.UpdateUserData(new UserData(new User("u", 1000, 0, 0, shopLevel, 0, 1, 0, shelfLevel, capacityLevel, 0), null, null, null,
            [new UserItem(9102, 1, 1, 0)], [new UserOwnedDecorationData(1, 1), new UserOwnedDecorationData(5, 1), new UserOwnedDecorationData(3, 0)],
            [new DecoItemData(DecorationItemCategory.Floor, 1), new DecoItemData(DecorationItemCategory.Wallpaper, 5)],
            null, null, null, null, events?.Select(e => new Event(e)).ToList() ?? [], null, null, quests, null, null, null, null, null, null, null));
    }

    // ---- The till's tick boxes ----

    /// <summary>Shelf levels 3 to 6 and capacity levels 2 and 3 are listed and all ticked; "s-4" unticks shelf
    /// level 4, "c+3" ticks capacity level 3, "d-0" unticks the decoration.</summary>
    public static TheoryData<string, string> TickCases => new()
    {
        { "s-4", "d s3 c2 c3" },
        { "s-4 s+5", "d s3 s4 s5 c2 c3" },
        { "s-3", "d c2 c3" },
        { "s-3 s+6", "d s3 s4 s5 s6 c2 c3" },
        { "c-2", "d s3 s4 s5 s6" },
        { "c-3 s-5", "d s3 s4 c2" },
        { "d-0", "s3 s4 s5 s6 c2 c3" },
        { "d-0 d+0", "s3 s4 s5 s6 c2 c3 d" },
    };

    [Theory]
    [MemberData(nameof(TickCases))]
    public void Ticking_a_shelf_level_keeps_each_kind_a_run_from_the_lowest_level_up(string steps, string expected)
    {
        // Entry 1 of the table is floor 2, a decoration that is not a default. This list keeps
        // each row for the whole test, so a later step can find a row that an earlier one
        // unticked.
        var rows = new List<DecorationAndShelfUpgradeBaseData> { new DecorationData(MasterData.Instance!.decoitemList[1], 5) };
        rows.AddRange(MasterData.Instance.shelfList.Where(s => s.shelf_lv is >= 3 and <= 6).Select(s => new ShelfLvUpgradeData(s, 9, false)));
        rows.AddRange(MasterData.Instance.capacityList.Where(c => c.capacity_lv >= 2).Select(c => new CapacityLvUpgradeData(c, 9, false)));
        // A separate copy, because the rule adds to and removes from the committed list while the
        // full list must stay complete.
        var committed = rows.ToList();
        // Each step is a kind letter, a sign and a level. With "s-4 s+5", unticking 4 also drops 5
        // and 6 and leaves s3; ticking 5 then brings back 4 along with it, giving s3 s4 s5.
        // Capacity rows c2 and c3 stay ticked throughout, since the cascade stays within one kind.
        foreach (var step in steps.Split(' '))
        {
            var level = int.Parse(step[2..], System.Globalization.CultureInfo.InvariantCulture);
            // A decoration step ignores its number: "d-0" takes the first row whatever the level
            // says.
            var row = step[0] switch
            {
                's' => rows.OfType<ShelfLvUpgradeData>().Single(r => r.UpgradeLevel == level),
                'c' => rows.OfType<CapacityLvUpgradeData>().Single(r => r.UpgradeLevel == level),
                _ => rows[0],
            };
            var changed = PurchaseCommitRules.UpdateIsUpgradeCommitted(rows, committed, row, step[1] == '+');
            // The rows that followed the toggle are exactly the shelf rows whose tick changed, never the decoration.
            Assert.All(changed, c => Assert.IsAssignableFrom<ShelfUpgradeBaseData>(c.Row));
        }
        // Both sides are sorted because a row ticked again may sit at another place in the list; a
        // row committed twice would still fail the comparison.
        Assert.Equal(expected.Split(' ').Order(), committed.Select(Name).Order());
    }

    private static string Name(DecorationAndShelfUpgradeBaseData row) => row switch
    {
        ShelfLvUpgradeData s => "s" + s.UpgradeLevel,
        CapacityLvUpgradeData c => "c" + c.UpgradeLevel,
        _ => "d",
    };

    /// <summary>
    /// The request is a number of levels, not a target level. For "s3 s4 s5" with level 2 owned it
    /// is 5 - 2 = 3, and for "c2 c3" with capacity 1 it is 3 - 1 = 2. A kind with no chosen row
    /// gives 0 rather than a negative number.
    /// </summary>
    [Theory]
    [InlineData("s3 s4 s5", 2, 0, 3, 0)]   // shelf levels 3 to 5 from level 2
    [InlineData("s4 c2 c3", 3, 1, 1, 2)]   // both kinds, each from its own level
    [InlineData("c2", 3, 1, 0, 1)]         // no shelf row: no shelf request
    [InlineData("", 3, 1, 0, 0)]
    [InlineData("s5 s4", 3, 1, 2, 0)]      // the highest chosen level counts, whatever the order
    public void The_levels_asked_for_are_the_highest_chosen_less_the_owned(string chosen, int shelfLevel, int capacityLevel, int shelfUp, int capacityUp)
    {
        // Subtracting '0' turns the digit into its number, so a case can name single-digit levels
        // only. Dropping empty entries makes the empty string an empty list.
        var rows = chosen.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => (DecorationAndShelfUpgradeBaseData)(c[0] == 's'
            ? new ShelfLvUpgradeData(new ShelfLv { id = c[1] - '0', shelf_lv = c[1] - '0' }, 9, false)
            : new CapacityLvUpgradeData(new CapacityLv { id = c[1] - '0', capacity_lv = c[1] - '0' }, 9, false))).ToList();
        Assert.Equal(shelfUp, PurchaseCommitRules.LevelUpNum<ShelfLvUpgradeData>(rows, shelfLevel));
        Assert.Equal(capacityUp, PurchaseCommitRules.LevelUpNum<CapacityLvUpgradeData>(rows, capacityLevel));
    }

    // ---- The selection's change test ----

    /// <summary>Placed: floor 1, wallpaper 5, no carpet. Choices name "category=id", "category=-" to empty it,
    /// "category" alone to leave it without a choice.</summary>
    [Theory]
    [InlineData("Floor=1 Wallpaper=5", false)]
    [InlineData("Floor=2 Wallpaper=5", true)]
    [InlineData("Floor=1 Wallpaper=5 Carpet=3", true)]    // a carpet where none was
    [InlineData("Floor=1 Wallpaper=5 Carpet=-", false)]   // emptying what is empty
    [InlineData("Floor=1 Wallpaper=-", true)]             // emptying what was placed
    [InlineData("Floor=1", true)]                         // no choice where something was placed
    public void The_room_counts_as_changed_only_when_a_category_differs_from_what_was_placed(string choices, bool changed)
    {
        // Treating everything as owned keeps ownership out of this test, which is about placement
        // alone.
        var selection = new SelectedDecorationsDictionary { IsOwned = _ => true };
        // Sets the baseline for the comparison and does not choose anything by itself. That is why
        // the case "Floor=1" counts as a change: wallpaper 5 was placed and has no choice.
        selection.SetInitialState(new Dictionary<DecorationItemCategory, int> { [DecorationItemCategory.Floor] = 1, [DecorationItemCategory.Wallpaper] = 5 });
        foreach (var choice in choices.Split(' '))
        {
            var parts = choice.Split('=');
            var category = Enum.Parse<DecorationItemCategory>(parts[0]);
            // The unselect command is an explicit choice of nothing. A category left out of the
            // case string never reaches the selection at all.
            if (parts[1] == "-") selection.SelectDecoration(new DecorationUnselectCommandData(category));
            else selection.SelectDecoration(new DecorationData(MasterData.Instance!.decoitemList.First(d => d.decoitem_id == int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)), 5));
        }
        Assert.Equal(changed, selection.IsChangesInPlacementWereMade());
    }

    /// <summary>
    /// Ownership comes from the delegate here, not from the player's data. An owned decoration may
    /// be in the room, so unselecting it must leave a command that clears the place; an unowned one
    /// was never placed, so its choice can simply go back to null.
    /// </summary>
    [Fact]
    public void Unselecting_an_owned_decoration_empties_its_category_and_an_unowned_one_drops_the_choice()
    {
        var selection = new SelectedDecorationsDictionary { IsOwned = id => id == 3 };
        var owned = new DecorationData(MasterData.Instance!.decoitemList.First(d => d.decoitem_id == 3), 5);
        var bought = new DecorationData(MasterData.Instance.decoitemList.First(d => d.decoitem_id == 2), 5);
        selection.SelectDecoration(owned);
        selection.SelectDecoration(bought);
        selection.UnselectDecoration(owned);
        selection.UnselectDecoration(bought);
        Assert.IsType<DecorationUnselectCommandData>(selection[DecorationItemCategory.Carpet]);
        Assert.Null(selection[DecorationItemCategory.Floor]);
        // The clearing command is sent as id 0 for its category, while the dropped floor choice
        // adds no entry to the request.
        Assert.Equal([(DecorationItemCategory.Carpet, 0)], selection.DecoItemDataArray.Select(d => (d.decoitem_category, d.decoitem_id)));
        Assert.False(selection.IsNonOwnedItemSelected);
    }

    [Fact]
    public void A_category_lists_unlocked_before_locked_then_new_first_then_by_priority_and_id()
    {
        // (id, priority, unlock level, seen): shop level 5.
        var rows = new[] { (1, 9, 1, true), (2, 3, 9, false), (3, 5, 1, false), (4, 5, 1, true), (5, 7, 1, true), (6, 5, 1, false) };
        foreach (var (id, _, _, seen) in rows) KSPlayerPrefs.IsDecoSeen[id] = seen;
        var data = rows.Select(r => new DecorationData(new DecoItem(r.Item1, DecorationItemCategory.Carpet, 1, 0, DecorationEffectType.None, 0, 0,
            false, r.Item2, true, AnimationType.None, r.Item3), 5));
        Assert.Equal([3, 6, 1, 5, 4, 2], DecorationSelectUpgradeModel.OrderForList(data).Select(d => d.Id));
    }

    // ---- The shelf levels ----

    [Fact]
    public void A_shelf_level_tap_chooses_the_run_up_to_it_a_second_tap_steps_down_and_locked_levels_stay_inactive()
    {
        // Shelf level 3 owned; 4 and 5 open at shop level 5, 6 and 7 need shop level 9.
        var collection = new ShelfUpgradeCollectionModel(3, 5);
        foreach (var row in MasterData.Instance!.shelfList.Where(r => !r.default_flag))
        {
            collection.AddDecorationUpgradeDataAndCheckOwnedState(new ShelfLvUpgradeData(row, 5, false), 1000);
        }
        // Called once the rows have been added, and before the active range is read, because the
        // range depends on which rows the collection holds.
        collection.DetermineMaxPurchasableUpgrade();
        // Both local functions read the collection afresh at each call, so they show the state
        // after the latest tap.
        string Enabled() => string.Join(" ", collection.CompleteUpgradeData.Where(r => r.IsEnabled).Select(r => r.UpgradeLevel));
        string Chosen() => string.Join(" ", collection.Selected.Select(r => r.UpgradeLevel));
        Assert.Equal("4 5", Enabled());

        // Tapping 5 chooses 4 and 5, as levels are bought in sequence. Tapping the highest chosen
        // level again removes just that one, so 5 leaves 4, and tapping 4 leaves nothing. The
        // selected level then falls back to the owned level 3, not to 0.
        collection.OnClickUpgrade(collection.CompleteUpgradeData.Single(r => r.UpgradeLevel == 5));
        Assert.Equal(("4 5", 5), (Chosen(), collection.SelectedUpgradeLevel));
        Assert.Equal("4 5", Enabled());
        collection.OnClickUpgrade(collection.CompleteUpgradeData.Single(r => r.UpgradeLevel == 5));
        Assert.Equal(("4", 4), (Chosen(), collection.SelectedUpgradeLevel));
        collection.OnClickUpgrade(collection.CompleteUpgradeData.Single(r => r.UpgradeLevel == 4));
        Assert.Equal(("", 3), (Chosen(), collection.SelectedUpgradeLevel));
        Assert.True(collection.CompleteUpgradeData.Single(r => r.UpgradeLevel == 6).IsLocked);
    }

    // ---- The town ----

    [Theory]
    [InlineData(null, 9, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void The_decoration_shop_opens_at_its_tours_level_and_never_without_one(int? decoLevel, int shopLevel, bool open)
    {
        MasterData.Instance!.tutorialConfigList = [TutorialRow(decoLevel)];
        SetPlayer(shopLevel);
        var unlock = TownModel.ComputeUnlockState(MasterData.Instance, UserData.Instance);
        Assert.Equal(open, unlock.IsDecorationShopUnlocked);
        Assert.True(unlock.IsQuestUnlocked);
        Assert.True(unlock.IsNormalShopUnlocked);
        // The player has no cleared events here, and the two markets that are not defaults wait
        // for events 7 and 8.
        Assert.False(unlock.IsPremiumShopUnlocked);
    }

    /// <summary>The Fire shop (opened by event 7) by: event cleared, entered once, entered today, unseen offers.</summary>
    [Theory]
    [InlineData(false, false, false, false, false)]  // closed: never marked
    [InlineData(false, false, false, true, false)]
    [InlineData(true, false, false, false, true)]    // just opened
    [InlineData(true, true, false, false, true)]     // a new day, not yet entered
    [InlineData(true, true, true, false, false)]     // entered today
    [InlineData(true, true, true, true, true)]       // offers added since
    public void A_market_shop_marks_itself_while_it_deserves_a_visit(bool opened, bool seenOnce, bool seenToday, bool unseenOffers, bool marked)
    {
        SetPlayer(5, opened ? [7] : []);
        if (seenOnce) KSPlayerPrefs.TownState.SetIsSeenOnce(ShopType.Fire);
        if (seenToday) KSPlayerPrefs.TownState.SetIsSeenToday(ShopType.Fire, true);
        LocalDataWrapper.SetBool(PrefsKey.IsMarketUnseenLineupAddedKey(ShopType.Fire), unseenOffers);
        TownNotificationHelper.GetOverallNotificationCount(out _, out var premium, out _, out _, out _);
        Assert.Equal(marked, premium.IsScreenUpdated);
    }

    [Fact]
    public void The_decoration_shop_counts_new_decorations_and_unseen_shelf_levels_and_the_town_tab_sums_every_place()
    {
        // The water shop is open by default and would otherwise mark itself as not yet entered
        // today, which the check on the normal shop below would see.
        KSPlayerPrefs.TownState.SetIsSeenToday(ShopType.Water, true);
        // New: floor 2, carpet 3 and wallpaper 6 (the ornament is above the shop level; defaults never count).
        Assert.Equal(3, DecorationNotificationHelper.GetNewDecorationCount());
        KSPlayerPrefs.IsDecoSeen[2] = true;
        Assert.Equal(2, DecorationNotificationHelper.GetNewDecorationCount());
        // Categories without anything new are listed with 0. The comparison covers the keys as
        // well, so leaving such a category out would fail.
        Assert.Equal(new Dictionary<DecorationItemCategory, int>
        {
            [DecorationItemCategory.Floor] = 0, [DecorationItemCategory.Carpet] = 1, [DecorationItemCategory.SmallDecoItem] = 0,
            [DecorationItemCategory.Wallpaper] = 1,
        }, DecorationNotificationHelper.GetNewDecorationCountPerCategory());

        // A shop level-up past shelf level 6's unlock marks it (and only it) unseen.
        KSPlayerPrefs.NotSeenShelfUpgrades.SetNewlyUnlockedShelfUpgradesAsNotSeen(5, 9);
        var badge = TownNotificationHelper.GetOverallNotificationCount(out var normal, out _, out _, out var deco, out var quest);
        Assert.Equal((2, 2), (deco.HighlightedItemCount, deco.NewItemCount));
        Assert.False(normal.IsScreenUpdated);
        Assert.Equal((0, 0), (quest.HighlightedItemCount, quest.NewItemCount)); // no quest list, no count
        Assert.Equal(4, badge.HighlightAndNewItemSum);

        // While the first-run tutorial runs the decoration shop counts nothing.
        _ = new TutorialStandIn();
        try
        {
            Assert.Equal(0, DecorationNotificationHelper.GetNotification().HighlightAndNewItemSum);
        }
        finally
        {
            TutorialStandIn.Stop();
        }
    }

    [Fact]
    public void A_purchase_reports_each_effect_it_changed_from_before_to_after()
    {
        MasterData.Instance!.decoitemList =
        [
            new DecoItem(11, DecorationItemCategory.Floor, 1, 0, DecorationEffectType.SellItemsInCategoryForMoreGold, 3, 1000, false, 1, true, AnimationType.None, 1),
            new DecoItem(12, DecorationItemCategory.Carpet, 1, 0, DecorationEffectType.SellItemsInCategoryForMoreGold, 3, 500, false, 1, true, AnimationType.None, 1),
            new DecoItem(13, DecorationItemCategory.Window, 1, 0, DecorationEffectType.ExplorationLessGold, 2, 700, false, 1, true, AnimationType.None, 1),
        ];
        // The table holds the effects after the purchase, so the state before is found by taking
        // the bought decorations out. Values are in hundredths: selling has 1000 + 500, shown as
        // 15, and without the bought 500 it was 10. Exploration goes from 0 to 7 because its
        // single source was just bought.
        var table = DecorationEffectService.CalculateDecoItemEffects(MasterData.Instance.decoitemList); // all three owned now
        var bought = new[] { new DecorationData(MasterData.Instance.decoitemList[1], 5), new DecorationData(MasterData.Instance.decoitemList[2], 5) };
        var changes = DecorationConfirmPurchaseModel.EffectChanges(bought, table);
        Assert.Equal((10, 15), changes[new DecorationEffectCategoryId(DecorationEffectType.SellItemsInCategoryForMoreGold, 3)]);
        Assert.Equal((0, 7), changes[new DecorationEffectCategoryId(DecorationEffectType.ExplorationLessGold, 2)]);
        Assert.Equal(2, changes.Count);
    }

    /// <summary>
    /// Reaches the tutorial service's static state by deriving from it; nothing of a real tutorial
    /// is run.
    /// </summary>
    private sealed class TutorialStandIn : Tutorials.TutorialService
    {
        public TutorialStandIn()
        {
            Instance = this;
            IsRunning = true;
        }

        public static void Stop() => Instance = null;
    }
}
