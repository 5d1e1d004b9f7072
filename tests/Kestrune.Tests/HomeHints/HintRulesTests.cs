/*
 * Checks how HintService chooses a hint from player data, master data and time, and how
 * HintTextService finds its texts. Time is under the tests' control: _elapsed drives the server
 * time and _sinceStart the time since start-up, so waits and intervals are tested to the second
 * without sleeping. Player replaces the whole user data and Texts the whole localization. The
 * services keep static state and store values on the device, so the constructor points them at a
 * temporary store and clears their run state, and Dispose puts the former sources back.
 */
using Kestrune.Engine;
using Kestrune.Protocol;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using MasterItem = Kestrune.Masterdata.Item;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.HomeHints;

using Shelf = Kestrune.UserDatas.Shelf;
using Exploration = Kestrune.UserDatas.Exploration;
using HintType = HintService.Type;

/// <summary>Which hint the rules choose for a player's state, their priorities, intervals and waits, the texts'
/// keys and the last collection kept on the device.</summary>
[Collection(GameDataCollection.Name)]
public sealed class HintRulesTests : IDisposable
{
    private const long Start = 1_800_000_000;
    /// <summary>
    /// Herb and Tonic differ in item type, which separates the alchemy hint from the display hint.
    /// Rare is the item the event hints ask about.
    /// </summary>
    private const int Herb = 1, Tonic = 2, Rare = 99;
    private readonly TempFolder _folder = new();
    private readonly PreferenceStore _prefs;
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the sources in force
    /// before the constructor replaces them.
    /// </summary>
    private readonly Func<CryptographyHelper> _cipher = LocalDataWrapper.CreateCipher;
    private readonly Func<double> _realTime = ServerTime.RealTimeSource;
    private double _elapsed;
    /// <summary>
    /// The default lies well past the 20-second login wait, so the rules that depend on it are open
    /// unless a test lowers the value.
    /// </summary>
    private double _sinceStart = 100;

    public HintRulesTests()
    {
        _prefs = new PreferenceStore(Path.Combine(_folder.Path, "prefs.json"));
        LocalDataWrapper.Store = () => _prefs;
        LocalDataWrapper.CreateCipher = GameDataEnvironment.CreateCipher;
        // Read through a closure, so adding to _elapsed moves the server time at once. Together
        // with SetTime below, the server time is Start plus _elapsed.
        ServerTime.RealTimeSource = () => _elapsed;
        ServerTime.SetTime(0, 0, Start);
        HintService.ResetRunState();
        HintTextService.ResetRunState();
        HintService.RealTimeSinceStartup = () => _sinceStart;
        MasterData.Instance = new MasterData
        {
            itemList =
            [
                new MasterItem { item_id = Herb, item_type = ItemType.Ingredient },
                new MasterItem { item_id = Tonic, item_type = ItemType.AlchemizedItem },
                new MasterItem { item_id = Rare, item_type = ItemType.AlchemizedItem },
            ],
            hintSettingsList =
            [
                new HintSetting
                {
                    // The waits are passed when more than this many seconds have gone by: 120
                    // seconds after a collection is too early and 121 is enough. The interval
                    // between showings differs, as it ends at exactly 60.
                    total_display_duration_sec = 10, mandatory_display_duration_sec = 5, interval_sec = 60, login_wait_sec = 20,
                    unclaimed_quest_wait_sec = 30, collect_sales_wait_sec = 120, unreceived_exploration_wait_sec = 30,
                    remaining_exploration_wait_sec = 60, cleared_event_wait_sec = 45,
                },
            ],
            eventHintRequirementList =
            [
                new EventHintRequirement { id = 1, cleared_event_id = 1, uncleared_event_id = 3, item_id = Rare },
                new EventHintRequirement { id = 2, cleared_event_id = 1, uncleared_event_id = 4, item_id = Rare },
                new EventHintRequirement { id = 3, cleared_event_id = 1, uncleared_event_id = 5, item_id = Rare },
            ],
        };
        Texts("en");
        Player();
    }

    public void Dispose()
    {
        HintService.ResetRunState();
        HintTextService.ResetRunState();
        LocalDataWrapper.Store = () => PreferenceStore.Default;
        LocalDataWrapper.CreateCipher = _cipher;
        ServerTime.RealTimeSource = _realTime;
        ServerTime.Reset();
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        _folder.Dispose();
    }

    /// <summary>
    /// Each value carries its language and key, so an assertion can tell both which text was found
    /// and which store it came from. The "other" entry is not a hint key, so reading the hints has
    /// to pass over it.
    /// </summary>
    private static void Texts(string language)
    {
        // The two lines of event hint 1 are listed in reverse, so returning them in order proves
        // that they are sorted. Event hint 3 has no text here on purpose.
        string[] keys =
        [
            "hint_exploration_1", "hint_market_1", "hint_alchemy_1", "hint_display_1", "hint_quest_1", "hint_reward_1",
            "hint_exploration_end_2", "hint_exploration_start_1", "hint_event_1_1_2", "hint_event_1_1_1", "hint_event_2_1_1", "hint_event_2_2_1",
        ];
        Localization.Instance = new Localization(new LocalizationJson
        {
            localizationDataList = keys.Select(k => new LocalizationEntry { key = k, value = $"{language}:{k}" })
                .Append(new LocalizationEntry { key = "other", value = "x" }).ToList(),
        });
    }

    /// <summary>
    /// Whole seconds, cut off like a Unix time, for building quests and explorations relative to
    /// the present moment.
    /// </summary>
    private long Now => Start + (long)_elapsed;

    /// <summary>
    /// Resetting first makes the new data replace the old instead of being merged into it. Without
    /// arguments the player has one empty shelf, no items, no quests and no watched events, which
    /// is the state that yields the exploration hint.
    /// </summary>
    private void Player(Shelf[]? shelves = null, UserItem[]? items = null, Quest[]? quests = null, Exploration[]? explorations = null, int[]? events = null)
    {
        UserData.ResetInstance();
        UserData.UpdateUserData(new UserData(new User("u", 0, 0, 0, 3, 0, 1, 0, 4, 1, 1), new Kestrune.UserDatas.Shop(), null, null,
            [.. items ?? []], [], [], [.. shelves ?? [new Shelf(0, 0, 1, 0, null)]], [.. explorations ?? []], null, null,
            [.. (events ?? []).Select(e => new Event(e))], null, null, [.. quests ?? []], null, null, null, null, null, null, null));
    }

    private static UserItem Owned(int id, int count) => new(id, count, 0, 1);

    /// <summary>
    /// A filled shelf keeps the shelf rules (exploration, market, alchemy, display) quiet, so
    /// another rule can be seen alone. It is built anew on each read, with its time 30 seconds
    /// after the clock at that moment.
    /// </summary>
    private Shelf Stocked => new(Tonic, 3, 1, 10, Now + 30);

    /// <summary>
    /// A null type means that no hint may come. The ages lie one second past the configured waits,
    /// such as 31 against 30 for a quest, while the 10-second quest lies inside its wait.
    /// </summary>
    public static TheoryData<string, HintType?> States => new()
    {
        { "nothing anywhere, an empty market", HintType.Exploration },
        { "nothing anywhere, market stock", HintType.Market },
        { "ingredients only", HintType.Alchemy },
        { "crafted goods, empty shelves", HintType.Display },
        { "a quest achieved 31 s ago", HintType.Quest },
        { "a quest achieved 10 s ago", null },
        { "sales waiting, collected 121 s ago", HintType.Reward },
        { "no sales waiting, collected 121 s ago", null },
        { "an exploration done 31 s ago", HintType.ExplorationEnd },
        { "a free explorer reported 61 s ago", HintType.ExplorationStart },
        { "no free explorer reported 61 s ago", null },
        { "the event hint's first event watched", HintType.Event },
        { "the event hint's item owned", null },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_gets_the_hint_of_its_rule(string state, HintType? expected)
    {
        var market = false;
        var sales = false;
        // The labels are matched as text and there is no default branch, so a label added to
        // States without a case here would silently test the constructor's empty player.
        switch (state)
        {
            case "nothing anywhere, an empty market": break;
            case "nothing anywhere, market stock": market = true; break;
            case "ingredients only": Player(items: [Owned(Herb, 2)]); break;
            case "crafted goods, empty shelves": Player(items: [Owned(Herb, 2), Owned(Tonic, 1)]); break;
            case "a quest achieved 31 s ago": Player([Stocked], quests: [Achieved(31)]); break;
            case "a quest achieved 10 s ago": Player([Stocked], quests: [Achieved(10)]); break;
            case "sales waiting, collected 121 s ago" or "no sales waiting, collected 121 s ago":
                Player([Stocked]);
                // The collection is recorded first and time moved afterwards, which makes it 121
                // seconds old. The two labels differ just in whether sales are waiting in the
                // register.
                HintService.UpdateSaleReceiveTime();
                _elapsed += 121;
                sales = state.StartsWith("sales", StringComparison.Ordinal);
                break;
            // The status still says NotComplete. The exploration counts as done because its later
            // time lies 31 seconds in the past, beyond the wait of 30.
            case "an exploration done 31 s ago": Player([Stocked], explorations: [new Exploration(1, Exploration.Status.NotComplete, Now - 100, Now - 31, 0)]); break;
            case "a free explorer reported 61 s ago" or "no free explorer reported 61 s ago":
                Player([Stocked]);
                HintService.UpdateRemainingExplorers(state.StartsWith("a free", StringComparison.Ordinal) ? 1 : 0);
                _elapsed += 61;
                break;
            // Watching event 4 rules out requirement 2, while requirement 1 still applies because
            // event 3 was not watched.
            case "the event hint's first event watched": Player([Stocked], events: [1, 4]); break;
            // The count is 0, yet the hint is held back: having an entry for the item is enough to
            // count as owning it.
            case "the event hint's item owned": Player([Stocked], items: [Owned(Rare, 0)], events: [1]); break;
        }

        Assert.Equal(expected, HintService.GetHint(sales, market)?.Type);
    }

    private Quest Achieved(int secondsAgo) => new() { quest_id = 1, is_achieved = true, achieved_at = Now - secondsAgo };

    /// <summary>
    /// DidHintDisplay starts the 60-second interval of the shown type alone. At 59 seconds
    /// exploration is still blocked and a claimable quest gets through; at 60 exploration is
    /// allowed again and wins over the quest by priority.
    /// </summary>
    [Fact]
    public void A_type_shown_within_its_interval_gives_way_to_the_next_priority_or_to_no_hint()
    {
        var exploration = HintService.GetHint(false, false)!;
        HintService.DidHintDisplay(exploration);
        _elapsed += 59;
        Assert.Null(HintService.GetHint(false, false));

        // The same empty shop with a claimable quest: the quest comes through.
        Player(quests: [Achieved(40)]);
        Assert.Equal(HintType.Quest, HintService.GetHint(false, false)!.Type);

        _elapsed += 1;
        Assert.Equal(HintType.Exploration, HintService.GetHint(false, false)!.Type);
    }

    /// <summary>
    /// At 20 seconds since start the login wait is not yet over, and at 21 it is. The player meets
    /// the conditions of every rule in the second list, so the difference between the two lists
    /// comes from the start-up wait alone.
    /// </summary>
    [Fact]
    public void Before_the_start_up_wait_only_the_shelf_rules_and_the_event_hints_fire()
    {
        _sinceStart = 20;
        // With events 1 and 3 watched, requirement 1 is ruled out, requirement 2 applies and
        // requirement 3 has no texts, so a single event hint is among the candidates.
        Player(quests: [Achieved(40)], explorations: [new Exploration(1, Exploration.Status.NotComplete, Now - 100, Now - 50, 0)], events: [1, 3]);
        HintService.UpdateSaleReceiveTime();
        HintService.UpdateRemainingExplorers(2);
        // This is far beyond the collection wait of 120 seconds and the explorer wait of 60, which
        // both count from the two updates above.
        _elapsed += 500;

        var types = HintService.GenerateCandidates(isSalesInRegister: true, hasItemInMarket: false).Select(h => h.Type).ToList();
        Assert.Equal([HintType.Exploration, HintType.Event], types);

        _sinceStart = 21;
        Assert.Equal([HintType.Exploration, HintType.Quest, HintType.Reward, HintType.ExplorationEnd, HintType.ExplorationStart, HintType.Event],
            HintService.GenerateCandidates(true, false).Select(h => h.Type));
    }

    /// <summary>
    /// Requirements 1 and 2 both apply with event 1 watched and have equal priority, so the random
    /// source decides between them.
    /// </summary>
    [Fact]
    public void Event_hints_of_one_priority_share_the_pick_and_wait_after_a_clearing_event_was_watched()
    {
        Player([Stocked], events: [1]);
        // The scripted values 0 and 1 steer the two picks to different requirements. No interval
        // gets in the way, because asking for a hint does not record it as shown.
        HintService.Random = new Kestrune.Tests.Data.ScriptedRandom(0, 1);
        var first = HintService.GetHint(false, false)!;
        var second = HintService.GetHint(false, false)!;
        Assert.Equal(HintType.Event, first.Type);
        Assert.NotEqual(first.EventHintId, second.EventHintId);
        Assert.Equal(["en:hint_event_1_1_1", "en:hint_event_1_1_2"], HintTextService.GetEventHintRandomized(1)!.ProcessedTexts);
        Assert.Null(HintTextService.GetEventHintRandomized(3));   // a requirement without texts

        // Event 5 is the one that clears requirement 3, yet watching it holds back the other event
        // hints too. They stay away at 45 seconds and return at 46.
        HintService.UpdateLastWatchedEvent(5);
        _elapsed += 45;
        Assert.Null(HintService.GetHint(false, false));
        _elapsed += 1;
        Assert.NotNull(HintService.GetHint(false, false));
    }

    /// <summary>
    /// Without a recorded collection the first login of the day takes its place, and
    /// LastReceivedSalesUtc then returns that login time. The reward hint stays away at 120 seconds
    /// and comes at 121.
    /// </summary>
    [Fact]
    public void The_reward_wait_counts_from_the_first_login_of_the_day_until_a_collection_is_recorded()
    {
        Player([Stocked]);
        Assert.Null(HintService.GetHint(true, false));   // no collection and no first login: no decision

        DailyResetTimeService.UpdateFirstLoginTimeToday();
        _elapsed += 120;
        Assert.Null(HintService.GetHint(true, false));
        Assert.Equal(UnixTime.ToUtcDateTime(Start), HintService.LastReceivedSalesUtc);
        _elapsed += 1;
        Assert.Equal(HintType.Reward, HintService.GetHint(true, false)!.Type);
    }

    [Fact]
    public void The_last_collection_reads_back_unchanged_and_a_damaged_entry_reads_as_absent()
    {
        HintService.UpdateSaleReceiveTime();
        var stored = HintService.LastReceivedSalesUtc;
        // Clearing the run state drops the value held in memory, so the next read has to come from
        // the device store.
        HintService.ResetRunState();
        Assert.Equal(stored, HintService.LastReceivedSalesUtc);
        Assert.Equal(DateTimeKind.Utc, HintService.LastReceivedSalesUtc!.Value.Kind);

        // The text is written through LocalDataWrapper, so it can be read back as a string and
        // fails only when it is parsed as a date. The result must be null, not an exception.
        LocalDataWrapper.SetString(HintService.LastReceivedSalesUtcKey, "not a date");
        HintService.ResetRunState();
        Assert.Null(HintService.LastReceivedSalesUtc);
    }

    /// <summary>
    /// The number follows the last underscore and the type stands before it. The first two keys
    /// guard against "exploration_end" and "exploration_start" being taken for plain exploration.
    /// </summary>
    [Theory]
    [InlineData("hint_exploration_end_2", HintType.ExplorationEnd, 2)]
    [InlineData("hint_exploration_start_7", HintType.ExplorationStart, 7)]
    [InlineData("hint_exploration_3", HintType.Exploration, 3)]
    [InlineData("hint_reward_12", HintType.Reward, 12)]
    [InlineData("hint_quest_1", HintType.Quest, 1)]
    public void Default_hint_keys_name_their_type_and_number(string key, HintType type, int number) =>
        Assert.Equal((type, number), HintTextService.ParseKey(key));

    /// <summary>
    /// In turn these have a wrong prefix, an unknown type, no number and a number that is not one.
    /// ThrowsAny accepts whichever exception type the parsing raises.
    /// </summary>
    [Theory]
    [InlineData("hints_market_1")]
    [InlineData("hint_weather_1")]
    [InlineData("hint_market")]
    [InlineData("hint_market_x")]
    public void Malformed_hint_keys_fail(string key) => Assert.ThrowsAny<Exception>(() => HintTextService.ParseKey(key));

    /// <summary>
    /// The texts are kept after the first read, so replacing Localization changes nothing until
    /// ResetLocalizationValues is called. Exploration has a single text per store, so the random
    /// choice cannot affect the result.
    /// </summary>
    [Fact]
    public void The_texts_are_read_again_after_the_store_is_replaced()
    {
        Assert.Equal("en:hint_exploration_1", HintTextService.GetHintRandomized(HintType.Exploration).ProcessedTexts[0]);
        Texts("ja");
        Assert.Equal("en:hint_exploration_1", HintTextService.GetHintRandomized(HintType.Exploration).ProcessedTexts[0]);
        HintTextService.ResetLocalizationValues();
        Assert.Equal("ja:hint_exploration_1", HintTextService.GetHintRandomized(HintType.Exploration).ProcessedTexts[0]);
        // Event hints are looked up by requirement id through GetEventHintRandomized, so asking
        // for them by type is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => HintTextService.GetHintRandomized(HintType.Event));
    }
}
