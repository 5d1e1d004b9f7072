using System.Text.Json.Nodes;
using Kestrune.Masterdata;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Hosting;

/// <summary>
/// The repository's sample player (a shop in the middle of the game: shelves selling, a lake exploration to collect and
/// a wood one under way, claimable quests, two market shops and the decoration shop open, in the content folder's
/// <see cref="FileName"/>) given to a registered account, its times moved to now. So that tens of calls do not run
/// dry, it holds more gold, gems, ingredients and tickets than the file; nothing else differs, and every call made
/// for it is checked by the server as any player's is. The game mix plays such players (the warm-up, the load program).
/// </summary>
internal static class SamplePlayer
{
    public const string FileName = "sample_player.json";
    public const long Gold = 50_000_000;
    public const int Gems = 500_000;
    public const int IngredientUnits = 3_000;
    public const int TicketUnits = 500;

    /// <summary>The sample player's sections (from <paramref name="contentFolder"/>) as of <paramref name="now"/>, with the larger purse and stores.</summary>
    public static JsonObject State(string contentFolder, MasterDataTables master, long now)
    {
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(contentFolder, FileName)))!;
        var shift = now - (long)file["base_time"]!;
        var data = file["user_data"]!.AsObject();
        ShiftTimes(data, shift);

        var user = data["user"]!;
        user["free_gold"] = Gold;
        user["free_gem"] = Gems;

        var items = data["items"]!.AsArray();
        var owned = items.Select(i => (int)i!["item_id"]!).ToHashSet();
        foreach (var row in master.itemList.Where(r => r.item_type == ItemType.Ingredient && !owned.Contains(r.item_id)))
        {
            items.Add(new JsonObject { ["item_id"] = row.item_id, ["item_num"] = 0, ["interval_level"] = 1, ["interval_exp"] = 0 });
        }
        var tickets = master.decoTicketList.Select(t => t.ticket_item_id).Append(master.SystemProperties.ExplorationTicketItemId).ToHashSet();
        foreach (var item in items)
        {
            var id = (int)item!["item_id"]!;
            if (tickets.Contains(id)) item["item_num"] = TicketUnits;
            else if (master.Items.TryGetValue(id, out var row) && row.item_type == ItemType.Ingredient) item["item_num"] = IngredientUnits;
        }
        foreach (var id in tickets.Where(id => !owned.Contains(id)))
        {
            items.Add(new JsonObject { ["item_id"] = id, ["item_num"] = TicketUnits, ["interval_level"] = 1, ["interval_exp"] = 0 });
        }
        return data;
    }

    /// <summary>Gives <paramref name="account"/> the sections of <paramref name="sample"/>.</summary>
    public static void GiveTo(Db db, Account account, JsonObject sample)
    {
        var state = PlayerState.Load(db, account.Id);
        foreach (var name in PlayerState.SectionNames)
        {
            // The presents waiting are the account's own (their count goes with its present table).
            if (name == "available_present_num") continue;
            var section = sample[name]?.DeepClone();
            if (name == "user") section!["user_code"] = account.UserCode;
            state.Set(name, section);
        }
        state.Save();
    }

    /// <summary>Moves every moment (a member named <c>..._at</c> holding a time) by <paramref name="shift"/> seconds.</summary>
    private static void ShiftTimes(JsonNode? node, long shift)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj.ToList())
                {
                    if (key.EndsWith("_at", StringComparison.Ordinal) && value is JsonValue v && v.TryGetValue<long>(out var at) && at > 0)
                        obj[key] = at + shift;
                    else
                        ShiftTimes(value, shift);
                }
                break;
            case JsonArray array:
                foreach (var element in array) ShiftTimes(element, shift);
                break;
        }
    }
}
