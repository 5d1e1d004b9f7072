using Kestrune;
using System.Text.Json.Nodes;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server;
using Kestrune.Server.Storage;
using Microsoft.Extensions.Logging;

/// <summary>
/// The players of the game mix, made before the measured server starts: registered through the game API of a server
/// of this program's own over the data folder the measured server then opens, and each given the state of the
/// repository's sample player (a shop in the middle of the game: shelves selling, a lake exploration to collect and a
/// wood one under way, claimable quests, two market shops and the decoration shop open) with its times moved to now,
/// written through the server's own player storage as the tests set a starting point. So that a run of tens of
/// thousands of calls does not run dry, each also holds more gold, gems, ingredients and tickets than the sample
/// player; nothing else differs, and every call of the mix is then checked by the server as any player's is.
/// </summary>
internal static class PreparedPlayers
{
    public const long Gold = 50_000_000;
    public const int Gems = 500_000;
    public const int IngredientUnits = 3_000;
    public const int TicketUnits = 500;

    /// <summary>
    /// Registers <paramref name="count"/> players on a server over <paramref name="options"/>' data folder and prepares
    /// them; the server is stopped again, and the players' session ids and the master data are returned.
    /// </summary>
    public static async Task<(List<string> Sessions, MasterDataTables Master)> CreateAsync(GameServerOptions options, int count)
    {
        var secret = options.SecretKey;
        var server = await GameServer.StartAsync(options);
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            var client = new SignedClient(http, secret);
            await client.SyncClockAsync();
            var accounts = new (string Session, string UserCode)[count];
            using var slots = new SemaphoreSlim(32);
            await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
            {
                await slots.WaitAsync();
                try { accounts[i] = await client.RegisterAsync(); }
                finally { slots.Release(); }
            }));

            var master = server.Services.Master.Current;
            var sample = SampleState(options.ContentDirectory, master, server.Clock.UtcNow.ToUnixTimeSeconds());
            await server.Services.Database.WriteAsync(db =>
            {
                foreach (var (_, userCode) in accounts)
                {
                    var account = AccountStore.FindByUserCode(db, userCode) ?? throw new InvalidOperationException("registered account " + userCode + " not found");
                    var state = PlayerState.Load(db, account.Id);
                    foreach (var name in PlayerState.SectionNames)
                    {
                        // The presents waiting are the account's own (their count goes with its present table).
                        if (name == "available_present_num") continue;
                        var section = sample[name]?.DeepClone();
                        if (name == "user") section!["user_code"] = userCode;
                        state.Set(name, section);
                    }
                    state.Save();
                }
                return 0;
            });
            return ([.. accounts.Select(a => a.Session)], master);
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>The sample player's sections (from the server's content folder) as of <paramref name="now"/>, with the larger purse and stores.</summary>
    internal static JsonObject SampleState(string contentFolder, MasterDataTables master, long now)
    {
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(contentFolder, "sample_player.json")))!;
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
