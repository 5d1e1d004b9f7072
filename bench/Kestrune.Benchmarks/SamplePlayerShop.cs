using System.Text.Json.Nodes;
using Kestrune.Protocol;
using Kestrune.Server;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Benchmarks;

/// <summary>
/// The sample player (data/sample_player.json: a mid-game shop's levels, currencies, items, recipes, decorations,
/// stories and quests) written over a registered player's state on its server, with the shelves a benchmark wants.
/// The player's next login brings it to the device, so the game shows it as it shows any returning player.
/// </summary>
public static class SamplePlayerShop
{
    /// <summary>What a shelf of the prepared shop holds.</summary>
    public enum Shelves
    {
        /// <summary>The largest booth (twelve shelves), every shelf selling a unit a second for hours.</summary>
        TwelveSelling,

        /// <summary>The sample player's booth, every shelf selling at its own pace for an hour: customers come in at the
        /// shop level's pace and walk.</summary>
        Selling,

        /// <summary>The sample player's booth with every shelf sold out an hour ago: nothing sells.</summary>
        SoldOut,
    }

    public const int TwelveShelves = 12;

    /// <summary>A shop of the sample player's level has had the decoration shop's tour: the device keeps that it did
    /// (saved with the device's data).</summary>
    public static void MarkToursDone() => Kestrune.Tutorials.DecorationShopTutorialService.SetTutorialCompleted();

    /// <summary>Writes the sample player's sections over the state of <paramref name="userCode"/> (its own user code
    /// kept) with <paramref name="shelves"/>.</summary>
    public static void Give(GameServer server, string userCode, Shelves shelves)
    {
        var sample = JsonNode.Parse(File.ReadAllText(Path.Combine(BenchHost.DataFolder, "sample_player.json")))!["user_data"]!.AsObject();
        var master = server.Services.Master.Current;
        var now = server.Clock.UnixSeconds;
        server.Services.Database.TransactAsync(db =>
        {
            var account = AccountStore.FindByUserCode(db, userCode) ?? throw new InvalidOperationException("No account " + userCode + " on the server.");
            var state = PlayerState.Load(db, account.Id);
            foreach (var section in PlayerState.SectionNames)
            {
                if (sample[section] is { } value)
                    state.Set(section, value.DeepClone());
            }
            var user = KestruneJson.Deserialize<User>(sample["user"]!.ToJsonString())!;
            switch (shelves)
            {
                case Shelves.TwelveSelling:
                    var goods = master.itemList.Where(i => i.item_type == ItemType.AlchemizedItem).Select(i => i.item_id).ToList();
                    var level = master.shelfList.Where(s => s.shelf_num >= TwelveShelves).Min(s => s.id);
                    state.User = user.CloneWith(userCode: userCode, shelfLevel: level);
                    // A unit a second on every shelf, for longer than any run.
                    state.Shelves = Enumerable.Range(1, TwelveShelves).Select(id => new Shelf(goods[id % goods.Count], 9999, id, 1, now + 9999)).ToList();
                    break;
                case Shelves.Selling:
                    state.User = user.CloneWith(userCode: userCode);
                    state.Shelves = (state.Shelves ?? []).Select(s =>
                    {
                        var units = 3600 / Math.Max(1, s.sell_interval);
                        return new Shelf(s.item_id, units, s.shelf_id, s.sell_interval, now + (long)units * s.sell_interval);
                    }).ToList();
                    break;
                case Shelves.SoldOut:
                    state.User = user.CloneWith(userCode: userCode);
                    state.Shelves = (state.Shelves ?? []).Select(s => new Shelf(s.item_id, 0, s.shelf_id, s.sell_interval, now - 3600)).ToList();
                    break;
            }
            state.Save();
            db.Commit();
            return 0;
        }).GetAwaiter().GetResult();
    }
}
