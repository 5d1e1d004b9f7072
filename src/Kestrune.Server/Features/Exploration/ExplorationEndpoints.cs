/*
 * Runs a player's explorations from departure to payout. Each handler loads the caller's
 * PlayerState, makes its checks, changes the state in memory, saves it once and answers with the
 * sections named in a set of changes. Start charges the player and stores the run together with
 * its drawn acts and items, so the outcome is settled before the wait begins. Complete and
 * CompleteInstantly both find that run through OpenRun and hand it to Collect, which pays out the
 * stored items without drawing again. A run's status, not its time, decides whether it still holds
 * its slot and can be collected.
 */
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Features.Quests;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using ExplorationRow = Kestrune.Masterdata.Exploration;
using PlayerExploration = Kestrune.UserDatas.Exploration;
using PlayerAct = Kestrune.UserDatas.ExplorationAct;
using Item = Kestrune.UserDatas.Item;
using ExplorationItem = Kestrune.UserDatas.ExplorationItem;

namespace Kestrune.Server.Features.Exploration;

/// <summary>
/// Explorations. "exploration/start" sends an explorer to an open location (a default one, or one whose unlock
/// event the player achieved) when a slot is free (the <c>exploration_max</c> of the highest open
/// <c>ExplorationLevel</c>; runs not yet collected hold a slot) and the location has no run of its own open. It
/// charges the gold price after the decorations' gold effect, or <c>exploration_value</c> tickets (the item of
/// <c>SystemProperties.ExplorationTicketItemId</c>), fixes <c>complete_at</c> = now + the duration after the
/// decorations' time effect (<see cref="ExplorationRules.DurationSeconds"/>, the same as the game shows), and
/// draws the whole plan: for act 1..<c>exploration_count</c> one act of the location's table by weight, and for
/// each act one of its drop rows by probability. The location's old plan rows are replaced.
/// "exploration/complete" needs a run whose <c>complete_at</c> has passed by the server's clock; it adds the
/// plan's items (capped at what a player may own), marks the run collected and counts the clear.
/// "exploration/complete/instantly" ends a run still going: for a video, counted in category 5 against its daily
/// limit, or for gems = ceil(remaining ÷ duration × <c>exploration_base_gem</c>) by the server's clock (the
/// request's <c>client_time</c> is never trusted), free gems spent before paid ones. A run whose time passed
/// meanwhile is collected without charge. Every changed section is sent whole.
/// </summary>
internal static class ExplorationEndpoints
{
    public const int CaseUnknownLocation = 10;
    public const int CaseLocked = 11;
    public const int CaseAlreadyRunning = 12;
    public const int CaseNoExplorerFree = 13;
    public const int CaseNotEnoughGold = 14;
    public const int CaseNotEnoughTickets = 15;
    public const int CaseNotRunning = 20;
    public const int CaseNotFinished = 21;
    public const int CaseNotEnoughGems = 30;

    /// <summary>
    /// Every successful start rewrites these three, so they seed its set of changes; "user" or
    /// "items" joins them when something was charged.
    /// </summary>
    private static readonly string[] PlanSections = ["explorations", "exploration_acts", "exploration_items"];

    /// <summary>
    /// The handlers load and save the state of the calling account alone. Keep ChangesOnlyItsPlayer
    /// in step with that if one of them begins to write elsewhere.
    /// </summary>
    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("exploration/start", ApiNumbers.ExplorationStart, Start) { ChangesOnlyItsPlayer = true },
        new("exploration/complete", ApiNumbers.ExplorationComplete, Complete) { ChangesOnlyItsPlayer = true },
        new("exploration/complete/instantly", ApiNumbers.ExplorationCompleteInstantly, CompleteInstantly) { ChangesOnlyItsPlayer = true },
    ];

    /// <summary>
    /// An event counts as achieved by being in the list at all; no other field is looked at. An
    /// account without the section gets an empty set.
    /// </summary>
    private static HashSet<int> CompletedEvents(PlayerState state) =>
        (state.Events ?? []).Select(e => e.event_id).ToHashSet();

    private static EffectTable Effects(ApiCall call, PlayerState state) =>
        Shop.ShopSettlement.Effects(call.Master, state);

    /// <summary>
    /// Runs before the player's state is loaded in all three handlers, so an unknown id costs no
    /// state read.
    /// </summary>
    private static ExplorationRow FindLocation(ApiCall call, int explorationId) =>
        call.Master.FindExploration(explorationId) ?? throw call.Fail(CaseUnknownLocation, "no exploration " + explorationId);

    /// <summary>
    /// Checks come first, then the charge, the new run and its plan, with one Save at the end. An
    /// exception on the way, even after the charge, leaves the changed state unsaved.
    /// </summary>
    private static ApiAnswer Start(ApiCall call)
    {
        var request = call.Read<ExplorationStartRequest>();
        var location = FindLocation(call, request.exploration_id);
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var events = CompletedEvents(state);
        if (!ExplorationRules.IsUnlocked(location, events)) throw call.Fail(CaseLocked, "location locked");

        var explorations = state.Get<List<PlayerExploration>>("explorations") ?? [];
        var old = explorations.Find(e => e.exploration_id == location.exploration_id);
        // A run whose time is up but which wasn't collected still has NotComplete and is refused
        // too; starting over it would replace items the player hasn't received.
        if (old is { status: PlayerExploration.Status.NotComplete }) throw call.Fail(CaseAlreadyRunning, "location already explored");
        int busy = explorations.Count(e => e.status == PlayerExploration.Status.NotComplete);
        if (busy >= ExplorationRules.MaxExplorers(call.Master.explorationLevelList, events)) throw call.Fail(CaseNoExplorerFree, "no explorer free");

        var effects = Effects(call, state);
        var changed = new HashSet<string>(PlanSections, StringComparer.Ordinal);
        var user = state.User ?? throw new InvalidOperationException("The account has no user record.");
        switch (location.exploration_value_type)
        {
            case ExplorationCostType.Gold:
                int price = DecorationEffectRules.ApplyExplorationPriceEffect(effects, location.exploration_value, location.exploration_id);
                // Compared with the price after the effect, so a player who can pay just the
                // reduced price may go.
                if (user.free_gold < price) throw call.Fail(CaseNotEnoughGold, "not enough gold");
                // A price reduced to 0 leaves the user record untouched and out of the answer.
                if (price > 0)
                {
                    state.User = user.CloneWith(freeGold: user.free_gold - price);
                    changed.Add("user");
                }
                break;
            case ExplorationCostType.Ticket:
                int ticketId = call.Master.SystemProperties.ExplorationTicketItemId;
                var items = state.Items ?? [];
                int index = items.FindIndex(i => i.item_id == ticketId);
                // A player without a ticket row owns 0, which is enough when the location asks for
                // 0.
                int owned = index < 0 ? 0 : items[index].item_num;
                if (owned < location.exploration_value) throw call.Fail(CaseNotEnoughTickets, "not enough tickets");
                // Also guards the index: past the check above, a cost over 0 means that at least
                // that many are owned, so index can't be -1 here.
                if (location.exploration_value > 0)
                {
                    var ticket = items[index];
                    // The row stays in the list even at 0 tickets, and the item's interval level
                    // and experience are carried over.
                    items[index] = new Item(ticket.item_id, ticket.item_num - location.exploration_value, ticket.interval_level, ticket.interval_exp);
                    state.Items = items;
                    changed.Add("items");
                }
                break;
            default:
                throw new InvalidOperationException("Unknown exploration cost type " + location.exploration_value_type);
        }

        // Fixed now and stored: a start at 1000 with a duration of 600 ends at 1600, whatever
        // decorations the player places later.
        long completeAt = call.NowSeconds + ExplorationRules.DurationSeconds(effects, location);
        // The clear count carries over and isn't raised until Collect: after 4 clears the new run
        // starts with 4 and is collected as 5. A first visit starts at 0.
        var record = new PlayerExploration(location.exploration_id, PlayerExploration.Status.NotComplete, call.NowSeconds, completeAt, old?.clear_count ?? 0);
        // Keeps one row per location, which the Find and FindIndex calls in this class rely on.
        explorations.RemoveAll(e => e.exploration_id == location.exploration_id);
        explorations.Add(record);
        state.Set("explorations", explorations);

        var (acts, found) = DrawPlan(call.Master, location, events, Random.Shared);
        // Rows of other locations are kept. Old rows of this one must go, because Collect selects
        // items by location alone and would pay them again.
        var allActs = (state.Get<List<PlayerAct>>("exploration_acts") ?? []).Where(a => a.exploration_id != location.exploration_id).Concat(acts).ToList();
        var allItems = (state.Get<List<ExplorationItem>>("exploration_items") ?? []).Where(i => i.exploration_id != location.exploration_id).Concat(found).ToList();
        state.Set("exploration_acts", allActs);
        state.Set("exploration_items", allItems);
        state.Save();
        return ApiAnswer.Later(() => new ExplorationStartResponse(), state.Stored([.. changed]), call.Success());
    }

    /// <summary>One act per segment by weight among the open acts, one drop row per act by probability.</summary>
    internal static (List<PlayerAct> Acts, List<ExplorationItem> Items) DrawPlan(MasterDataTables master, ExplorationRow location,
        IReadOnlySet<int> events, Random random)
    {
        var candidates = ExplorationRules.AvailableActs(master, location, events);
        // Thrown as a plain exception, not as a numbered case: the tables are at fault here, not
        // the player's request.
        if (candidates.Count == 0) throw new InvalidOperationException("Exploration " + location.exploration_id + " has no act to draw.");
        var acts = new List<PlayerAct>();
        var items = new List<ExplorationItem>();
        // Numbers run from 1, so a count of 3 gives acts 1, 2 and 3. Drawn acts stay among the
        // candidates, so the same act can come up again.
        for (int actNum = 1; actNum <= location.exploration_count; actNum++)
        {
            var act = Pick(candidates, a => a.weight, random);
            acts.Add(new PlayerAct { exploration_id = location.exploration_id, act_num = actNum, act_serial = act.act_serial });
            var drops = master.explorationDropList.Where(d => d.drop_id == act.drop_id).ToList();
            // The act stays in the plan without an item, as it does when the drawn row has an
            // item_num of 0.
            if (drops.Count == 0) continue;
            var drop = Pick(drops, d => d.probability, random);
            if (drop.item_num > 0)
            {
                items.Add(new ExplorationItem { exploration_id = location.exploration_id, act_num = actNum, item_id = drop.item_id, item_num = drop.item_num });
            }
        }
        return (acts, items);
    }

    /// <summary>
    /// Draws a row with a chance proportional to its weight. With weights 1, 3 and 0 the total is
    /// 4: roll 0 takes the first row, rolls 1 to 3 the second, and the third can't come up. For
    /// roll 2, 2 - 1 = 1 goes on and 1 - 3 = -2 stops at the second. The list must not be empty;
    /// both uses in DrawPlan check that first.
    /// </summary>
    private static T Pick<T>(IReadOnlyList<T> rows, Func<T, int> weight, Random random)
    {
        // Summed as long so that large weights can't overflow; a negative weight counts as 0 here
        // and in the loop below.
        long total = rows.Sum(r => (long)Math.Max(0, weight(r)));
        // With no positive weight at all, every row is equally likely.
        if (total <= 0) return rows[random.Next(rows.Count)];
        long roll = random.NextInt64(total);
        foreach (var row in rows)
        {
            roll -= Math.Max(0, weight(row));
            if (roll < 0) return row;
        }
        return rows[^1];
    }

    private static ApiAnswer Complete(ApiCall call)
    {
        var request = call.Read<ExplorationCompleteRequest>();
        var location = FindLocation(call, request.exploration_id);
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var run = OpenRun(call, state, location);
        // The end second itself is enough: with complete_at 1600, 1599 is refused and 1600 is
        // collected.
        if (call.NowSeconds < run.complete_at) throw call.Fail(CaseNotFinished, "exploration still running");
        var (userData, got) = Collect(call, state, location, run, []);
        return ApiAnswer.Later(() => new ExplorationCompleteResponse { get_items = got }, userData, call.Success());
    }

    private static ApiAnswer CompleteInstantly(ApiCall call)
    {
        var request = call.Read<ExplorationCompleteInstantlyRequest>();
        var location = FindLocation(call, request.exploration_id);
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var run = OpenRun(call, state, location);
        var extra = new HashSet<string>(StringComparer.Ordinal);
        // Once the time has passed, neither a video is counted nor gems taken, even if the request
        // asked for one of them.
        if (call.NowSeconds < run.complete_at)
        {
            if (request.is_movie_reward)
            {
                extra.Add(MovieRewards.Count(call, state, MovieRewardCategory.ExplorationFinishInstantly));
            }
            else
            {
                int duration = ExplorationRules.DurationSeconds(Effects(call, state), location);
                int gems = ExplorationRules.InstantCompleteGems(run.complete_at, call.NowSeconds, duration, location.exploration_base_gem);
                if (gems > 0)
                {
                    var user = state.User ?? throw new InvalidOperationException("The account has no user record.");
                    // Added as long, since two large int balances could overflow.
                    if ((long)user.free_gem + user.paid_gem < gems) throw call.Fail(CaseNotEnoughGems, "not enough gems");
                    int fromFree = Math.Min(user.free_gem, gems);
                    // With 3 free and 10 paid gems, a cost of 5 takes 3 free and 2 paid. The new
                    // record must be in the state before Collect, where Grants.Apply starts from
                    // state.User.
                    state.User = user.CloneWith(freeGem: user.free_gem - fromFree, paidGem: user.paid_gem - (gems - fromFree));
                    extra.Add("user");
                }
            }
        }
        var (userData, got) = Collect(call, state, location, run, extra);
        return ApiAnswer.Later(() => new ExplorationCompleteInstantlyResponse { get_items = got }, userData, call.Success());
    }

    /// <summary>
    /// Returns the location's uncollected run, whether or not its time is up; the callers compare
    /// complete_at themselves.
    /// </summary>
    private static PlayerExploration OpenRun(ApiCall call, PlayerState state, ExplorationRow location)
    {
        var run = (state.Get<List<PlayerExploration>>("explorations") ?? []).Find(e => e.exploration_id == location.exploration_id);
        if (run is null || run.status != PlayerExploration.Status.NotComplete) throw call.Fail(CaseNotRunning, "no exploration running there");
        return run;
    }

    /// <summary>
    /// Expects a run that OpenRun has just found in the same state, so the row looked up below
    /// exists. Adds the sections it changes to the caller's set, saves, and returns them with the
    /// items for the answer.
    /// </summary>
    private static (StoredUserData UserData, ExplorationCompleteResponse.GetItem[] Items) Collect(ApiCall call, PlayerState state, ExplorationRow location,
        PlayerExploration run, HashSet<string> changed)
    {
        var found = (state.Get<List<ExplorationItem>>("exploration_items") ?? []).Where(i => i.exploration_id == location.exploration_id).ToList();
        changed.UnionWith(Grants.Apply(state, call.Master, found.Select(i => new Grant(BaseItemType.Item, i.item_id, i.item_num))));
        var explorations = state.Get<List<PlayerExploration>>("explorations") ?? [];
        int index = explorations.FindIndex(e => e.exploration_id == location.exploration_id);
        // The item rows stay stored until the next start, so this status is what stops a second
        // payout: OpenRun refuses the run from here on.
        explorations[index] = new PlayerExploration(run.exploration_id, PlayerExploration.Status.ExplorationComplete, run.start_at, run.complete_at, run.clear_count + 1);
        state.Set("explorations", explorations);
        changed.Add("explorations");
        // Must come before Save, or the quest counts would be missing from what is stored.
        RecordQuestProgress(call, state, location.exploration_id, found, changed);
        state.Save();
        // One entry per stored row with its drawn number: an item found in two acts appears twice,
        // and the cap in Grants.Apply doesn't lower the numbers shown.
        var got = found.Select(i => new ExplorationCompleteResponse.GetItem { item_id = i.item_id, item_num = i.item_num }).ToArray();
        return (state.Stored([.. changed]), got);
    }

    /// <summary>A cleared exploration counts for the quests of any exploration, of this location, and of each item
    /// it brought back.</summary>
    private static void RecordQuestProgress(ApiCall call, PlayerState state, int explorationId, List<ExplorationItem> found,
        HashSet<string> changed)
    {
        changed.UnionWith(QuestProgress.Count(call, state, QuestConditionType.ConductExplorationAnyLocation, 0, 1));
        changed.UnionWith(QuestProgress.Count(call, state, QuestConditionType.ExploreLocationCount, explorationId, 1));
        // Counts pieces, not finds: rows of 2 and 3 of one item add 5 in total.
        foreach (var item in found)
            changed.UnionWith(QuestProgress.Count(call, state, QuestConditionType.GatherItemCount, item.item_id, item.item_num));
    }
}
