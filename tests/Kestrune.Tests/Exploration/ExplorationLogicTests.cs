using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Exploration = Kestrune.UserDatas.Exploration;
using ExplorationAct = Kestrune.UserDatas.ExplorationAct;
using Item = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.Explorations;

/// <summary>The explorer draw, the explorer record, the before panel's refusals, the running generator and the
/// text lookup, on the sample data (Lake 1: gold; Volcano 3: one ticket; knight 2; unique explorer 24, released by event 7).</summary>
public sealed class ExplorationLogicTests : IDisposable
{
    /// <summary>
    /// Made by a field initialiser, so the host is already running when the constructor body loads
    /// the data. Tests read its collected log through AllLines.
    /// </summary>
    private readonly GameHost _shell = new();

    /// <summary>
    /// xUnit makes a new instance for every test case, so each theory row parses the data afresh
    /// and a test may replace the localization without touching the next one.
    /// </summary>
    public ExplorationLogicTests()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "localization_en.json"))));
    }

    /// <summary>
    /// The statics are emptied before the host goes, so the next case can't read master data, texts
    /// or a player left by this one.
    /// </summary>
    public void Dispose()
    {
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        _shell.Dispose();
    }

    /// <summary>Rolls in a given order.</summary>
    private sealed class Rolls(params int[] values) : IRandomValueProvider
    {
        /// <summary>
        /// A queue, since one draw may roll more than once: with 40 and 19 the first chance sees 40
        /// and the second sees 19.
        /// </summary>
        private readonly Queue<int> _values = new(values);

        /// <summary>
        /// The bounds don't limit a scripted value; it comes back even when it lies outside them.
        /// Once the script runs out, the lowest allowed value is returned, so a test with no rolls
        /// still gets a repeatable result.
        /// </summary>
        public int Next(int minInclusive, int maxExclusive) => _values.Count > 0 ? _values.Dequeue() : minInclusive;
    }

    private sealed class Exploring(params int[] ids) : IExplorationCharacterRepository
    {
        public bool IsCharacterExploring(int characterId) => ids.Contains(characterId);
    }

    /// <summary>
    /// Finds the default act of the wanted rarity at a location. First throws when the data has
    /// none, so a gap in the sample data stops the test here and not in a later assertion.
    /// </summary>
    private static int Serial(int location, bool rare) =>
        MasterData.Instance!.explorationActList.First(a => a.act_id == location && a.act_is_rare == rare && a.default_flag).act_serial;

    /// <summary>
    /// Builds a four-act plan whose first rareActs acts are rare: with 1, act 1 gets the rare
    /// serial and acts 2 to 4 the common one; with 0 all four are common.
    /// </summary>
    private static List<ExplorationAct> Plan(int rareActs, int location = 1) =>
        Enumerable.Range(1, 4).Select(n => new ExplorationAct { exploration_id = location, act_num = n, act_serial = Serial(location, n <= rareActs) }).ToList();

    /// <summary>
    /// Replaces the whole player and doesn't add to the current one. A list left out becomes empty,
    /// so a second call in the same test drops the items, events and runs of the first unless they
    /// are passed again.
    /// </summary>
    private static void State(List<Event>? events = null, List<Item>? items = null, long gold = 1000, List<Exploration>? explorations = null) =>
        UserData.UpdateUserData(new UserData(new User("u", gold, 0, 0, 1, 0, 1, 0, 1, 1, 1), null, null, null, items ?? [], [], [], [], explorations ?? [], [], [],
            events ?? [], null, null, null, null, null, null, null, null, null, null));

    /// <summary>
    /// The rolls sit on both sides of each limit, since a chance wins only when the roll is below
    /// it: 19 wins at 20 % and 20 loses; 39 wins at 40 % and 40 loses, which leads on to the next
    /// roll. The last row gives zeros, which would win any chance, so table 1 there can only come
    /// from the knight being out.
    /// </summary>
    public static TheoryData<int, int[], int[], int[], int> Tables => new()
    {
        // rare acts, events, explorers out, rolls, table
        { 0, [], [], [19], 2 },          // the knight's 20 %
        { 0, [], [], [20], 1 },
        { 1, [], [], [39], 2 },          // the knight with one rare act: 40 %
        { 1, [], [], [40, 19], 2 },      // ... then the plain 20 %
        { 2, [7], [], [39], 3 },         // a released unique explorer with two rare acts: 40 %
        { 2, [], [], [19], 2 },          // not released: the unique rule rolls nothing
        { 2, [7], [24], [19], 2 },       // the unique one is out
        { 1, [], [2], [0, 0], 1 },       // the knight is out: table 2 is never chosen
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_draw_table_follows_rare_acts_releases_and_rolls(int rare, int[] events, int[] exploring, int[] rolls, int expected)
    {
        // Events stand for releases here: event 7 in the list is what makes the unique explorer
        // eligible in the rows that expect table 3 or find her out.
        State(events.Select(e => new Event(e)).ToList());
        var selector = new ExplorationCharacterSelector(new Exploring(exploring), new Rolls(rolls));
        Assert.Equal(expected, selector.SelectPickingTable(1, Plan(rare)));
    }

    [Fact]
    public void A_table_whose_characters_are_all_out_falls_back_to_the_whole_default_table()
    {
        State();
        var lakeDefaults = MasterData.Instance!.explorationCharacterList.Where(r => r.exploration_id == 1 && r.lottery_table == 1).Select(r => r.character_id).ToArray();
        // Sends out all of the Lake's table 1 characters and the knight too, so neither the
        // requested table 2 nor the default table has anybody free. The pick must still return
        // somebody, which means the fallback ignores who is out; the logged failure is the sign
        // that it was used.
        var selector = new ExplorationCharacterSelector(new Exploring([.. lakeDefaults, 2]), new Rolls());
        Assert.Contains(selector.PickCharacter(1, 2), lakeDefaults);
        Assert.Contains(_shell.AllLines(), l => l.Contains("キャラ抽選に失敗", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two ways to be empty and two to be damaged: an object that is never closed, and valid JSON
    /// of the wrong shape, a list where location-to-character pairs are expected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"1\": 2")]
    [InlineData("[1, 2]")]
    public void A_blank_or_damaged_explorer_record_reads_as_empty(string stored)
    {
        State(explorations: [new Exploration(1, Exploration.Status.NotComplete, 0, 10, 0)]);
        // Stored before LoadData, which is the call that reads the key.
        LocalDataWrapper.SetString(ExplorationCharacterRepository.PlayerPrefsKey, stored);
        var repository = new ExplorationCharacterRepository();
        repository.LoadData();
        Assert.False(repository.IsCharacterExploring(2));
        // A running exploration without an entry draws its explorer again and keeps it.
        int drawn = repository.GetExploringCharacter(1);
        Assert.Equal(drawn, repository.GetExploringCharacter(1));
        // A second repository knows only what was stored, so finding the explorer here proves that
        // GetExploringCharacter saved its draw without a separate save call.
        var reread = new ExplorationCharacterRepository();
        reread.LoadData();
        Assert.True(reread.IsCharacterExploring(drawn));
        // Only text that isn't blank must leave a log line; for the two blank records nothing is
        // asked about the log.
        if (stored.Trim().Length > 0) Assert.Contains(_shell.AllLines(), l => l.Contains("Unreadable " + ExplorationCharacterRepository.PlayerPrefsKey, StringComparison.Ordinal));
    }

    private sealed class Slots(bool free) : IExplorationAvailabilityProvider
    {
        public bool HasOpenSpaceForExploration() => free;
    }

    [Fact]
    public void Refusals_come_in_order_tickets_explorer_gold_and_tickets_are_the_configured_item()
    {
        int ticket = MasterData.Instance!.SystemProperties.ExplorationTicketItemId;
        Assert.NotEqual(4, ticket);
        // Item 4 is not the ticket, whatever its count.
        State(items: [new Item(4, 9, 1, 0)], gold: 0);
        // Tickets, slot and gold are all lacking here, yet the ticket refusal is the one given.
        // The amount is 1 because the nine of item 4 count for nothing.
        var missing = Assert.IsType<ExplorationImpossibleTicketsMissing>(new DefaultExplorationDetailsBuilder(new Slots(false)).Build(3).ExplorationImpossibleReason);
        Assert.Equal(1, missing.MissingAmount);

        State(items: [new Item(ticket, 1, 1, 0)], gold: 0);
        // With the ticket in hand the next obstacle shows, the lack of a free explorer. The line
        // after frees a slot and the refusal disappears although gold is 0, since the Volcano asks
        // for tickets only.
        Assert.IsType<ExplorationImpossibleExplorerNotAvailable>(new DefaultExplorationDetailsBuilder(new Slots(false)).Build(3).ExplorationImpossibleReason);
        Assert.Null(new DefaultExplorationDetailsBuilder(new Slots(true)).Build(3).ExplorationImpossibleReason);

        State(gold: 99);
        var lake = new DefaultExplorationDetailsBuilder(new Slots(true)).Build(1);
        // The Lake costs 100 gold, so 99 leaves 1 missing. Exactly 100 is enough, as the last
        // assertion of the test shows.
        Assert.Equal(1, Assert.IsType<ExplorationImpossibleGoldMissing>(lake.ExplorationImpossibleReason).MissingAmount);
        Assert.Equal("You need 1 more gold.", lake.ExplorationImpossibleReason!.GetExplorationImpossibleReason());
        Assert.Equal(TimeSpan.FromMinutes(10), lake.CompletionTime);
        State(gold: 100);
        Assert.True(new DefaultExplorationDetailsBuilder(new Slots(true)).Build(1).IsAvailable);
    }

    /// <summary>
    /// A generator with fixed answers, so that only the base class's timing and its handling of
    /// Current are under test.
    /// </summary>
    private sealed class FixedPlan : BaseDuringExplorationDataGenerator
    {
        public FixedPlan(double completeAt) : base(1)
        {
            Data = new InputArgs(4, TimeSpan.FromMinutes(60));
            CompleteAt = completeAt;
        }

        public double CompleteAt { get; }
        /// <summary>
        /// Time for the generator: the test points Now at this property, so setting it moves the
        /// clock without waiting.
        /// </summary>
        public double Clock { get; set; }
        public int Built { get; private set; }
        public override long CompleteTime => (long)CompleteAt;
        /// <summary>
        /// Numbers every text it builds. The second act reading "act 2 #2" thus proves that the
        /// refused step at 1799 built no text in between.
        /// </summary>
        public override string BuildFlavorTextDuringExploration(int actNumber, ExplorationActionType actionType) => "act " + actNumber + " #" + ++Built;
        public override ExplorationActionType GetExplorationAction(int actNumber) => ExplorationActionType.Harvest;
        /// <summary>
        /// Seven finds, 100 to 106, one more than the six that Current may show.
        /// </summary>
        public override IReadOnlyList<int> GetFoundItemIds(int actNumber) => Enumerable.Range(100, 7).ToList();
        public override string BuildFinalText(int characterId, ExplorationGrade grade) => "";
        public override ExplorationGrade GetGrade() => ExplorationGrade.Poor;
    }

    [Fact]
    public void The_running_generator_advances_only_on_a_new_act_shows_six_finds_and_freezes_in_the_last_minute()
    {
        var plan = new FixedPlan(3600);
        plan.Now = () => plan.Clock;
        Assert.True(plan.TryNext());
        Assert.Equal("act 1 #1", plan.Current.FlavourText);
        Assert.Equal(6, plan.Current.FoundItemsIds.Count);
        plan.Clock = 1799;
        Assert.False(plan.TryNext());
        // The second act begins exactly at 1800; one second earlier TryNext still refuses.
        plan.Clock = 1800;
        Assert.True(plan.TryNext());
        Assert.Equal("act 2 #2", plan.Current.FlavourText);
        // 59.5 seconds before the end, so just inside the last minute. From there TryNext refuses
        // even at 3599, while the run counts as done only at 3600 itself.
        plan.Clock = 3540.5;
        Assert.True(plan.TryStopAnimation());
        plan.Clock = 3599;
        Assert.False(plan.TryNext());
        Assert.False(plan.IsExplorationDone());
        plan.Clock = 3600;
        Assert.True(plan.IsExplorationDone());
    }

    [Fact]
    public void A_report_family_never_takes_the_lines_of_a_speaker_whose_id_only_starts_the_same()
    {
        string[] keys = ["report_about_forest_2", "report_about_forest_21", "report_about_forest_2_b", "report_about_forest_male"];
        // A key belongs to the family when it equals the start or goes on with an underscore.
        // "..._2_b" passes, while "..._21" is dropped because a digit follows.
        Assert.Equal(["report_about_forest_2", "report_about_forest_2_b"], ExplorationFlavorTextBuilder.FindVariants(keys, "report_about_forest_2"));
        // With no speaker suffix every speaker's line may come.
        Assert.Equal(4, ExplorationFlavorTextBuilder.FindVariants(keys, "report_about_forest_").Count);
        // The sample explorers' suffixes are prefix-free, so no exact key is ever also the start of another speaker's.
        var suffixes = MasterData.Instance!.explorationCharacterList.Select(r => ExplorationFlavorTextBuilder.GetCharacterIdInput(r.character_id)).Distinct().ToList();
        Assert.All(suffixes, a => Assert.DoesNotContain(suffixes, b => b != a && b.StartsWith(a, StringComparison.Ordinal)));
        Assert.Equal("male", ExplorationFlavorTextBuilder.GetCharacterIdInput(21));
        Assert.Equal("", ExplorationFlavorTextBuilder.GetCharacterIdInput(999));
    }

    /// <summary>The final report follows the same family rule as the greeting and the acts: the knight (2) never
    /// speaks the lines of a speaker 21 sharing the start of his keys, whatever the roll.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_final_report_never_takes_the_lines_of_a_speaker_whose_id_only_starts_the_same(int roll)
    {
        // Replaces the sample texts for this test only. Speaker 21's line stands between the
        // knight's two, so a plain prefix match that kept this order would return it for roll 1.
        Localization.Instance = new Localization(new StringReader("""
            {"localizationDataList": [
              {"key": "report_complete_good_2_a", "value": "knight A"},
              {"key": "report_complete_good_21", "value": "speaker 21"},
              {"key": "report_complete_good_2_b", "value": "knight B"},
              {"key": "report_complete_normal_2", "value": "knight, poor"},
              {"key": "report_complete_normal_21", "value": "speaker 21, poor"}
            ]}
            """));
        // Localization has its own random source beside the builder's, so both get the roll. A
        // script of one value is used up by one draw, which is why it is set again before the
        // second report.
        Localization.RandomSource = new Rolls(roll);
        var builder = new ExplorationFlavorTextBuilder(1, new Rolls(roll));

        // The Ok grade reads the "good" keys, and Poor reads the "normal" ones.
        Assert.StartsWith("knight", builder.BuildFinal(2, ExplorationGrade.Ok), StringComparison.Ordinal);
        Localization.RandomSource = new Rolls(roll);
        // An exact key is taken as it stands.
        Assert.Equal("knight, poor", new ExplorationFlavorTextBuilder(1, new Rolls(roll)).BuildFinal(2, ExplorationGrade.Poor));
        // A grade outside the known ones throws and doesn't fall back on some other text.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.BuildFinal(2, (ExplorationGrade)3));
    }

    [Fact]
    public void The_delay_until_a_run_finishes_is_counted_on_the_server_clock()
    {
        var run = new Exploration(1, Exploration.Status.NotComplete, 0, 1_800_000_600, 0);
        Assert.Equal(0, ExplorationService.CalculateDelayUntilFinishedSeconds(run)); // no clock yet
        double real = ServerTime.RealTimeSource();
        ServerTime.SetTime(real, real, 1_800_000_000);
        // Real time goes on between setting the clock and reading it, so a little under 600 is
        // accepted as well.
        Assert.InRange(ExplorationService.CalculateDelayUntilFinishedSeconds(run), 599, 600);
        ServerTime.SetTime(real, real, 1_800_000_700);
        // The run ended 100 seconds ago on this clock; the delay stops at 0 and doesn't become
        // -100.
        Assert.Equal(0, ExplorationService.CalculateDelayUntilFinishedSeconds(run));
    }

    /// <summary>Each act's sound is made once for the stage: a looping act played again goes on with the same clip
    /// instead of starting it over.</summary>
    [Fact]
    public void TheStageMakesEachActSoundOnce()
    {
        ExplorationDetailScene.Build();
        var manager = Kestrune.Engine.EngineObject.FindObjectOfType<ExplorationDetailsCharacterManager>()!;
        var walk = manager.Clips(ExplorationSoundEffects.Walk);
        Assert.NotNull(walk);
        Assert.Same(walk, manager.Clips(ExplorationSoundEffects.Walk));
        // Different acts must have different clips, otherwise one clip shared by all would pass
        // the check above.
        Assert.NotSame(walk, manager.Clips(ExplorationSoundEffects.Mining));
        Assert.Null(manager.Clips(ExplorationSoundEffects.None));
    }
}
