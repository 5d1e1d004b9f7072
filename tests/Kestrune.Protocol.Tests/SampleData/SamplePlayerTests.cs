/*
 * Checks a JSON sample of a player's saved state against the sample master data, so that a change
 * to either that breaks the pairing fails a test. One test looks up the ids the player holds and
 * recomputes levels from experience; the other asserts that the sample still contains particular
 * situations, such as a claimable exploration. Both read the same lazily parsed object, so neither
 * may modify it.
 */
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Protocol.Tests.SampleData;

/// <summary>The sample mid-game player reads as player state and names only rows of the sample master data.</summary>
public class SamplePlayerTests
{
    public sealed class SamplePlayerFile
    {
        /// <summary>
        /// Unix seconds. It serves as the sample's "now", so time-based checks give the same result
        /// whatever the real clock says.
        /// </summary>
        public long base_time { get; set; }
        public UserData? user_data { get; set; }
    }

    private static readonly Lazy<SamplePlayerFile> File = new(() =>
        KestruneJson.Deserialize<SamplePlayerFile>(SampleDataFiles.ReadText("sample_player.json")));

    private static MasterDataTables Md => SampleDataFiles.MasterData;

    [Fact]
    public void The_player_state_names_existing_rows_and_fits_its_levels()
    {
        var state = File.Value.user_data!;
        var user = state.user!;
        Assert.Equal(user.shop_level, LevelOf(Md.shopLevelList.Select(l => (l.shop_level, l.shop_exp)), user.shop_exp));
        Assert.Equal(user.alchemy_level, LevelOf(Md.alchemyLevelList.Select(l => (l.alchemy_level, l.alchemy_exp)), user.alchemy_exp));
        // The user's level is matched against the row id here, and First throws when no row
        // matches, which also fails the test.
        var shelfCount = Md.shelfList.First(s => s.id == user.shelf_level).shelf_num;
        var capacity = Md.capacityList.First(c => c.id == user.capacity_level).capacity_num;
        Assert.Equal(shelfCount, state.shelves!.Count);
        Assert.All(state.shelves, s => Assert.InRange(s.stock, 0, capacity));
        // Shelves with item_id 0 are skipped, as they name no item to look up.
        Assert.All(state.shelves.Where(s => s.item_id != 0), s => Assert.Equal(ItemType.AlchemizedItem, Md.GetItem(s.item_id).item_type));
        Assert.All(state.items!, i => Assert.Contains(i.item_id, Md.Items.Keys));
        Assert.All(state.recipes!, r => Assert.NotNull(Md.FindRecipe(r.recipe_id)));
        Assert.All(state.quests!, q => Assert.NotNull(Md.FindQuest(q.quest_id)));
        Assert.All(state.events!, e => Assert.NotNull(Md.FindEvent(e.event_id)));
        var owned = state.decoitems!.Select(d => d.decoitem_id).ToHashSet();
        Assert.All(state.placed_decoitems!, p =>
        {
            Assert.Contains(p.decoitem_id, owned);
            Assert.Equal(p.decoitem_category, Md.decoitemList.First(d => d.decoitem_id == p.decoitem_id).decoitem_category);
        });
        Assert.All(state.exploration_acts!, a =>
        {
            // The act is reached by two routes, through its serial and through the exploration,
            // and both must give the same act_id.
            var act = Md.explorationActList.First(m => m.act_serial == a.act_serial);
            Assert.Equal(Md.FindExploration(a.exploration_id)!.act_id, act.act_id);
        });
        Assert.All(state.exploration_items!, i => Assert.Contains(i.item_id, Md.Items.Keys));
    }

    [Fact]
    public void The_player_shows_the_states_the_screens_need_to_be_seen()
    {
        var file = File.Value;
        var now = DateTimeOffset.FromUnixTimeSeconds(file.base_time).UtcDateTime;
        var state = file.user_data!;
        Assert.Contains(state.explorations!, e => e.CanBeClaimed(now));
        // The status check is needed because an exploration can be unclaimable without being in
        // progress.
        Assert.Contains(state.explorations!, e => !e.CanBeClaimed(now) && e.status == UserDatas.Exploration.Status.NotComplete);
        // Needs a quest whose count has reached the target while is_clear is still false.
        Assert.Contains(state.quests!, q => !q.is_clear && q.count >= Md.FindQuest(q.quest_id)!.quest_clear_value);
        Assert.Contains(state.recipes!, r => r.count == 0);
        Assert.Contains(state.shelves!, s => s.stock == 0 && s.sold_out_at < file.base_time);
        Assert.True(state.shelves!.Count(s => s.stock > 0) >= 5);
        Assert.True(state.items!.Count(i => Md.GetItem(i.item_id).item_type == ItemType.AlchemizedItem) >= 3);
        Assert.Equal(1, state.shop!.remaining_trial_advertisement_count);
    }

    /// <summary>
    /// Treats each limit as the exclusive upper bound of its level, so rows must come in ascending
    /// order. With limits 100 and 300, exp 99 gives the first level and 100 the second.
    /// </summary>
    private static int LevelOf(IEnumerable<(int Level, int Limit)> rows, long exp)
    {
        var list = rows.ToList();
        var start = -1L;
        foreach (var (level, limit) in list)
        {
            if (exp >= start && exp < limit) return level;
            start = limit;
        }
        // Experience at or beyond the last limit stays at the last level; an empty table throws
        // here.
        return list[^1].Level;
    }
}
