using System.Globalization;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// Which hint fits the player now. The rules, first offered first: go exploring (nothing on the shelves, nothing
/// crafted, no ingredients, an empty market), visit the market (the same with market stock), craft (ingredients but
/// nothing crafted), display (crafted goods, empty shelves); then, on the server's clock and after the start-up wait:
/// claim a quest, collect the register, collect an exploration, send out a free explorer; and the story hints of the
/// event-hint requirements that apply. A type shown less than the interval ago is passed over for the next one.
/// It also keeps the few times those rules need: the last register collection (on the device), the last report
/// of free explorers, the last event that cleared an event hint and when each type was last shown (in memory).
/// </summary>
public static class HintService
{
    public const string LastReceivedSalesUtcKey = "HintService_LastReceivedSalesUtc";

    public enum Type
    {
        Exploration = 0,
        Market = 1,
        Alchemy = 2,
        Display = 3,
        Quest = 4,
        Reward = 5,
        ExplorationEnd = 6,
        ExplorationStart = 7,
        Event = 8,
    }

    /// <summary>One hint: its type, the number of its text (an event hint's set), its pages and, for an event
    /// hint, its requirement.</summary>
    public sealed record Hint(Type Type, int RandomId, IReadOnlyList<string> ProcessedTexts, int? EventHintId);

    /// <summary>A value kept on the device: read when first asked (again while it reads as absent), saved when written.</summary>
    public sealed class RecordedValue(string playerPrefsKey)
    {
        private DateTime? _value;
        private bool _loaded;

        public DateTime? Value
        {
            get
            {
                if (!_loaded || _value is null)
                {
                    _value = Load(playerPrefsKey);
                    _loaded = true;
                }
                return _value;
            }
            set
            {
                _value = value;
                _loaded = true;
                LocalDataWrapper.SetString(playerPrefsKey, value?.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture) ?? "");
                LocalDataWrapper.Save();
            }
        }

        /// <summary>An empty or unreadable entry reads as absent.</summary>
        private static DateTime? Load(string key)
        {
            var text = LocalDataWrapper.HasKey(key) ? LocalDataWrapper.GetString(key) : "";
            return DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var value)
                ? value.ToUniversalTime()
                : null;
        }
    }

    private static RecordedValue _lastReceivedSalesUtc = new(LastReceivedSalesUtcKey);
    private static (DateTime? At, int Free) _lastExplorerUpdate;
    private static readonly Dictionary<Type, DateTime> _displayedTexts = [];

    /// <summary>Real seconds since the program started (the start-up wait); the engine's clock unless a test sets one.</summary>
    public static Func<double> RealTimeSinceStartup { get; set; } = ServerTime.DefaultRealTime;

    /// <summary>The random source of the pick among hints of one priority.</summary>
    public static IRandomValueProvider? Random { get; set; }

    /// <summary>When a watched event last cleared an event hint (server time, UTC); none yet this run.</summary>
    public static DateTime? LastHintEventClearedUtc { get; private set; }

    [ResetOnRun]
    internal static void ResetRunState()
    {
        LastHintEventClearedUtc = null;
        _lastReceivedSalesUtc = new RecordedValue(LastReceivedSalesUtcKey);
        _lastExplorerUpdate = default;
        _displayedTexts.Clear();
        RealTimeSinceStartup = ServerTime.DefaultRealTime;
        Random = null;
    }

    public static DateTime? LastReceivedSalesUtc => _lastReceivedSalesUtc.Value;

    public static int Priority(Type type) => (int)type + 1;

    public static void UpdateSaleReceiveTime()
    {
        if (ServerTime.CurrentTimeUtc is { } now)
        {
            _lastReceivedSalesUtc.Value = now;
        }
    }

    public static void UpdateRemainingExplorers(int numberOfAvailableExplorers) =>
        _lastExplorerUpdate = (ServerTime.CurrentTimeUtc, numberOfAvailableExplorers);

    public static void UpdateLastWatchedEvent(int eventId)
    {
        // Only the server's clock counts; before the first answer there is nothing to note against.
        if ((MasterData.Instance?.eventHintRequirementList ?? []).Any(r => r.uncleared_event_id == eventId)
            && ServerTime.CurrentTimeUtc is { } now)
        {
            LastHintEventClearedUtc = now;
        }
    }

    public static void DidHintDisplay(Hint hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        if (ServerTime.CurrentTimeUtc is { } now)
        {
            _displayedTexts[hint.Type] = now;
        }
    }

    public static bool IsNotDuringInterval(Hint hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        if (!_displayedTexts.TryGetValue(hint.Type, out var last) || ServerTime.CurrentTimeUtc is not { } now)
        {
            return true;
        }
        return (now - last).TotalSeconds >= Settings().interval_sec;
    }

    public static Hint? GetHint(bool isSalesInRegister, bool hasItemInMarket)
    {
        var candidates = GenerateCandidates(isSalesInRegister, hasItemInMarket)
            .Select((hint, order) => (hint, order))
            .OrderBy(c => Priority(c.hint.Type)).ThenBy(c => c.order)
            .Select(c => c.hint).ToList();
        var first = candidates.FirstOrDefault(IsNotDuringInterval);
        if (first is null)
        {
            return null;
        }
        var same = candidates.Where(c => Priority(c.Type) == Priority(first.Type)).ToList();
        return same.Count == 1 ? same[0] : RandomUtils.Pick(same, Random);
    }

    private static HintSetting Settings() =>
        MasterData.Instance?.hintSettingsList.FirstOrDefault() ?? throw new InvalidOperationException("hintSettingsList is empty");

    /// <summary>The hints that apply now, in rule order.</summary>
    public static List<Hint> GenerateCandidates(bool isSalesInRegister, bool hasItemInMarket)
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("Hints need the master data.");
        var data = UserData.Instance;
        var settings = Settings();
        var items = data?.items ?? [];
        var nothingOnShelves = (data?.shelves ?? []).All(s => s.item_id == 0 || s.stock == 0);
        var hasAlchemized = items.Any(i => i.item_num > 0 && i.IsAlchemizedIn(master));
        var hasIngredients = items.Any(i => i.item_num > 0 && i.IsIngredientIn(master));
        var loginWaitOver = RealTimeSinceStartup() > settings.login_wait_sec;
        var candidates = new List<Hint>();
        void Add(Type type) => candidates.Add(HintTextService.GetHintRandomized(type));

        if (nothingOnShelves && !hasAlchemized && !hasIngredients && !hasItemInMarket) Add(Type.Exploration);
        if (nothingOnShelves && !hasAlchemized && !hasIngredients && hasItemInMarket) Add(Type.Market);
        if (nothingOnShelves && !hasAlchemized && hasIngredients) Add(Type.Alchemy);
        if (nothingOnShelves && hasAlchemized) Add(Type.Display);
        if (ServerTime.CurrentTimeUtc is not { } now)
        {
            return candidates;
        }
        if (loginWaitOver && (data?.quests ?? []).Any(q => q.IsAchieved && !q.is_clear && q.AchievedAtUtc is { } at
                                                          && now >= at.AddSeconds(settings.unclaimed_quest_wait_sec)))
        {
            Add(Type.Quest);
        }
        if (isSalesInRegister && loginWaitOver && RewardWaitOver(now, settings))
        {
            Add(Type.Reward);
        }
        if (loginWaitOver && (data?.explorations ?? []).Any(e => e.status == Kestrune.UserDatas.Exploration.Status.NotComplete
                                                                 && now >= UnixTime.ToUtcDateTime(e.complete_at).AddSeconds(settings.unreceived_exploration_wait_sec)))
        {
            Add(Type.ExplorationEnd);
        }
        if (loginWaitOver && _lastExplorerUpdate is { At: { } reported, Free: not 0 } && (now - reported).TotalSeconds > settings.remaining_exploration_wait_sec)
        {
            Add(Type.ExplorationStart);
        }
        if (LastHintEventClearedUtc is not { } cleared || (now - cleared).TotalSeconds > settings.cleared_event_wait_sec)
        {
            var watched = (data?.events ?? []).Select(e => e.event_id).ToHashSet();
            var owned = items.Select(i => i.item_id).ToHashSet();
            foreach (var requirement in master.eventHintRequirementList)
            {
                if (watched.Contains(requirement.cleared_event_id) && !watched.Contains(requirement.uncleared_event_id)
                    && !owned.Contains(requirement.item_id) && HintTextService.GetEventHintRandomized(requirement.id) is { } hint)
                {
                    candidates.Add(hint);
                }
            }
        }
        return candidates;
    }

    /// <summary>More than the wait since the last collection; with none recorded, since today's first login (then
    /// recorded as the last collection).</summary>
    private static bool RewardWaitOver(DateTime now, HintSetting settings)
    {
        var last = _lastReceivedSalesUtc.Value;
        if (last is null)
        {
            if (DailyResetTimeService.ActualFirstLoginTimeTodayJpn is not { } firstLoginJpn)
            {
                return false;
            }
            last = DateTime.SpecifyKind(firstLoginJpn - ServerTime.JapanOffset, DateTimeKind.Utc);
            _lastReceivedSalesUtc.Value = last;
        }
        return (now - last.Value).TotalSeconds > settings.collect_sales_wait_sec;
    }
}
