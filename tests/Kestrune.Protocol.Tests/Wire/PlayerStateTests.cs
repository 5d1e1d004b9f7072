/*
 * Checks the rules of the player records and the merging of incoming player data into the single
 * stored copy. The first class builds or deserializes shelves, explorations, quests and users and
 * tests their calculations without touching shared state. The second works on the static
 * UserData.Instance: it merges a stored JSON text, merges a second one, then looks at what was
 * replaced and what was kept. That state is shared by the whole process, so the second class joins
 * the non-parallel collection and resets the state around each test.
 */
using Kestrune.Masterdata;
using Exploration = Kestrune.UserDatas.Exploration;
using Shelf = Kestrune.UserDatas.Shelf;
using Quest = Kestrune.UserDatas.Quest;
using Kestrune.Protocol;
using Kestrune.UserDatas;

namespace Kestrune.Protocol.Tests.Wire;

public class PlayerRecordTests
{
    [Theory]
    [InlineData(10, 5, 1000L, 955, 5)]
    [InlineData(10, 5, 1000L, 990, 1)]
    [InlineData(10, 5, 1000L, 999.5, 1)]
    [InlineData(10, 5, 1000L, 1000, 0)]
    [InlineData(10, 5, 1000L, 1200, 0)]
    [InlineData(10, 5, 1000L, 900, 5)]
    [InlineData(10, 5, 1000L, 980, 2)]
    [InlineData(0, 5, 1000L, 900, 0)]
    [InlineData(10, 5, null, 1, 0)]
    [InlineData(1, int.MaxValue, long.MaxValue, 0, int.MaxValue)]
    public void Shelf_stock_counts_the_intervals_still_to_run(int interval, int stock, long? soldOutAt, double now, int expected)
    {
        // The expected stock is the remaining time divided by the interval, rounded up and held
        // between 0 and the full stock. At 955 there are 45 seconds left, or 4.5 intervals, giving
        // 5; at 900 there are 10 intervals, cut to 5. A zero interval or no sold-out time gives 0.
        var shelf = new Shelf(itemID: 1001, stock: stock, shelfID: 1, sellInterval: interval, soldOutAt: soldOutAt);
        Assert.Equal(expected, shelf.CalculateStock(now));
    }

    [Theory]
    [InlineData(Exploration.Status.NotComplete, 0, false)]
    [InlineData(Exploration.Status.NotComplete, 1, true)]
    [InlineData(Exploration.Status.NotComplete, 2, true)]
    [InlineData(Exploration.Status.ExplorationComplete, 2, false)]
    public void An_exploration_is_claimable_when_running_and_due(Exploration.Status status, int secondsAfterStart, bool claimable)
    {
        // The run lasts from 1000 to 1001, so one second after the start is exactly the completion
        // time and already counts as due.
        var exploration = new Exploration(3, status, startAt: 1000, completeAt: 1001, clearCount: 0);
        Assert.Equal(claimable, exploration.CanBeClaimed(DateTime.UnixEpoch.AddSeconds(1000 + secondsAfterStart)));
    }

    [Fact]
    public void An_exploration_ending_beyond_the_calendar_is_never_due()
    {
        var exploration = new Exploration(3, Exploration.Status.NotComplete, startAt: 1000, completeAt: long.MaxValue, clearCount: 0);
        // The completion time in seconds lies far past year 9999, which DateTime cannot hold, so
        // it is held at the maximum instead of throwing. The last assertion shows the same at the
        // lower end.
        Assert.Equal(DateTime.MaxValue, exploration.CompleteAtUtc);
        Assert.Equal(DateTimeKind.Utc, exploration.CompleteAtUtc.Kind);
        Assert.False(exploration.CanBeClaimed(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(DateTime.MinValue, UnixTime.ToUtcDateTime(-1e300));
    }

    [Theory]
    [InlineData(false, 10L, 10L, true)]
    [InlineData(false, 9L, 10L, false)]
    [InlineData(true, 50L, 10L, false)]
    public void A_quest_is_claimable_when_not_cleared_and_at_its_target(bool isClear, long count, long target, bool claimable)
    {
        var quest = new Quest(8, isClear, updatedAt: 0, count: count);
        Assert.Equal(claimable, quest.CanBeClaimedWith(new QuestMasterData { quest_id = 8, quest_clear_value = target }));
        // Without master data there is no target to reach, so the answer is false, even in the row
        // that is otherwise claimable.
        Assert.False(quest.CanBeClaimedWith(null));
    }

    [Fact]
    public void Quest_achievement_reads_false_and_none_when_missing()
    {
        // Both achievement members are absent from this JSON, as opposed to being false or zero,
        // and reading them must still work.
        var missing = KestruneJson.Deserialize<Quest>("{\"quest_id\":1}");
        Assert.False(missing.IsAchieved);
        Assert.Null(missing.AchievedAtUtc);

        var achieved = KestruneJson.Deserialize<Quest>("{\"quest_id\":1,\"is_achieved\":true,\"achieved_at\":60}");
        Assert.True(achieved.IsAchieved);
        // The value 60 counts seconds from the Unix epoch, which gives one minute past midnight on
        // 1 January 1970.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 0, DateTimeKind.Utc), achieved.AchievedAtUtc);
    }

    [Fact]
    public void CloneWith_replaces_only_the_given_members_and_keeps_the_push_switch()
    {
        // Each number differs from the others, so a clone that mixed up two members would show in
        // the text comparison below. The push switch is no constructor argument and starts as
        // false, so it has to be carried over separately.
        var stored = KestruneJson.Deserialize<User>(
            "{\"user_code\":\"U1\",\"free_gold\":100,\"free_gem\":2,\"paid_gem\":3,\"shop_level\":4,\"shop_exp\":5," +
            "\"alchemy_level\":6,\"alchemy_exp\":7,\"shelf_level\":8,\"capacity_level\":9,\"login_days\":10,\"push_enabled\":true}");

        var clone = stored.CloneWith(freeGold: 250);

        Assert.Equal(250, clone.free_gold);
        Assert.Equal(100, stored.free_gold);
        Assert.True(clone.push_enabled);
        // Comparing the whole serialized text with one value swapped covers every serialized
        // member, including ones added later.
        Assert.Equal(KestruneJson.Serialize(stored).Replace("\"free_gold\":100", "\"free_gold\":250"), KestruneJson.Serialize(clone));
        Assert.Equal(5, clone.TotalGems);
        Assert.False(new User("U", 0, 0, 0, 1, 0, 1, 0, 1, 1, 1).push_enabled);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class UserDataMergeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before each one and
    /// clears what an earlier test left in the static copy.
    /// </summary>
    public UserDataMergeTests() => UserData.ResetInstance();

    public void Dispose()
    {
        UserData.ResetInstance();
        // The hooks are static as well; left in place, a test's recorder would go on receiving
        // merges made by later tests.
        UserData.MergeHooks = null;
    }

    private static UserData Read(string json) => KestruneJson.Deserialize<UserData>(json);

    /// <summary>
    /// The starting state for most merges below: one entry in each list and distinct values, so
    /// that kept, replaced and emptied sections can be told apart.
    /// </summary>
    private const string Stored =
        "{\"user\":{\"shop_level\":2},\"items\":[{\"item_id\":1,\"item_num\":1}],\"shelves\":[{\"shelf_id\":1}]," +
        "\"quests\":[{\"quest_id\":1}],\"available_present_num\":3}";

    [Theory]
    [InlineData("{\"items\":[]}", 0)]
    [InlineData("{\"items\":null}", 1)]
    [InlineData("{}", 1)]
    [InlineData("{\"items\":[{\"item_id\":5},{\"item_id\":6}]}", 2)]
    public void A_section_as_empty_list_empties_and_as_null_or_missing_keeps(string incoming, int expectedItems)
    {
        UserData.UpdateUserData(Read(Stored));
        UserData.UpdateUserData(Read(incoming));

        Assert.Equal(expectedItems, UserData.Instance!.items!.Count);
        // None of the incoming texts has a user, so the stored one must survive whatever happens
        // to the items.
        Assert.Equal(2, UserData.Instance.user!.shop_level);
    }

    [Theory]
    [InlineData("{\"available_present_num\":0}", 0)]
    [InlineData("{\"available_present_num\":null}", 3)]
    [InlineData("{}", 3)]
    public void The_present_count_is_replaced_by_any_value_including_zero(string incoming, int expected)
    {
        UserData.UpdateUserData(Read(Stored));
        UserData.UpdateUserData(Read(incoming));
        // Zero is a real value here and replaces the 3, while null and a missing member both mean
        // no change.
        Assert.Equal(expected, UserData.Instance!.available_present_num);
    }

    [Fact]
    public void The_skip_flag_keeps_items_and_shelves_but_replaces_the_rest()
    {
        UserData.UpdateUserData(Read(Stored));
        var incoming = Read("{\"items\":[],\"shelves\":[],\"quests\":[{\"quest_id\":2},{\"quest_id\":3}]}");
        // With the flag set, the two empty lists, which would otherwise clear the stored ones, are
        // passed over. The flag applies to this merge and is not carried into the stored state.
        incoming.IsSkipItemAndShelfUpdate = true;

        UserData.UpdateUserData(incoming);

        var stored = UserData.Instance!;
        Assert.Single(stored.items!);
        Assert.Single(stored.shelves!);
        Assert.Equal([2, 3], stored.quests!.Select(q => q.quest_id));
        Assert.False(stored.IsSkipItemAndShelfUpdate);
    }

    [Fact]
    public void The_first_merge_holds_only_what_it_brought_and_shares_the_sections()
    {
        var incoming = Read("{\"user\":{\"shop_level\":1}}");
        UserData.UpdateUserData(incoming);

        var stored = UserData.Instance!;
        Assert.NotSame(incoming, stored);
        // The stored state is a separate object but holds the same user object, so a change made
        // to the incoming user afterwards would show in the stored one.
        Assert.Same(incoming.user, stored.user);
        Assert.Null(stored.items);
        Assert.Null(stored.available_present_num);
    }

    [Fact]
    public void Merging_an_earlier_copy_restores_every_section_reference()
    {
        UserData.UpdateUserData(Read(Stored));
        var copy = UserData.Instance!.Copy();
        var itemsBefore = UserData.Instance.items;
        UserData.UpdateUserData(Read("{\"items\":[],\"quests\":[],\"user\":{\"shop_level\":9}}"));

        UserData.UpdateUserData(copy);

        // The same list object returns with its one entry. This works because a merge swaps
        // section references; clearing the stored list in place would have emptied the one held by
        // the copy too.
        Assert.Same(itemsBefore, UserData.Instance.items);
        Assert.Equal(2, UserData.Instance.user!.shop_level);
        Assert.Single(UserData.Instance.quests!);
    }

    [Fact]
    public void Hooks_see_old_and_new_user_before_the_merge_and_the_merged_state_after()
    {
        var hooks = new RecordingHooks();
        UserData.MergeHooks = hooks;
        UserData.UpdateUserData(Read("{\"user\":{\"shop_level\":2}}"));
        UserData.UpdateUserData(Read("{\"user\":{\"shop_level\":5}}"));
        UserData.UpdateUserData(Read("{\"items\":[]}"));
        UserData.UpdateUserData(null);

        // Of four calls, the first has no stored user to compare with and the third brings none,
        // so the before hook runs once. The null update triggers no hook, which leaves three after
        // calls.
        Assert.Equal(["before 2->5"], hooks.Before);
        Assert.Equal(3, hooks.After);
    }

    [Fact]
    public void Placed_decorations_are_listed_once()
    {
        var state = Read("{\"placed_decoitems\":[{\"decoitem_category\":1,\"decoitem_id\":4},{\"decoitem_category\":2,\"decoitem_id\":4},{\"decoitem_id\":7}]}");
        // Id 4 is placed in two categories but listed once. Sorting first keeps the test
        // independent of the order in which ids are returned, and a state without any list gives
        // an empty result.
        Assert.Equal([4, 7], state.GetPlacedDecorationIds().Order());
        Assert.Empty(new UserData().GetPlacedDecorationIds());
    }

    private sealed class RecordingHooks : IUserDataMergeHooks
    {
        public List<string> Before { get; } = [];
        public int After { get; private set; }

        public void BeforeMerge(User storedUser, User incomingUser) =>
            Before.Add($"before {storedUser.shop_level}->{incomingUser.shop_level}");

        /// <summary>
        /// Runs in the middle of a merge and checks that the state handed to the hook is already
        /// the shared instance, not a temporary object.
        /// </summary>
        public void AfterSectionsMerged(UserData stored, UserData updated) => Assert.Same(UserData.Instance, stored);

        public void AfterMerge(UserData stored) => After++;
    }
}
