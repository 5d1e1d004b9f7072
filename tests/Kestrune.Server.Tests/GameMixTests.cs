using Kestrune.Server.Hosting;

namespace Kestrune.Server.Tests;

/// <summary>
/// The load test's game mix against a server over the repository's own data: every call it builds from its players'
/// states is one the server answers as the game's (a refused call would make the load test measure refusals), and a
/// short run reaches each kind of call.
/// </summary>
public sealed class GameMixTests
{
    [Fact]
    public async Task EveryCallOfAShortMixIsAnsweredAndEachKindIsSent()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var options = new GameServerOptions
            {
                Port = 0,
                DataDirectory = Path.Combine(root, "db"),
                SecretKey = ServerHarness.SecretKey,
                WarmUpBeforeListening = false,
            };
            var (sessions, master) = await PreparedPlayers.CreateAsync(options, 4);
            options.Port = 0;
            await using var server = await GameServer.StartAsync(options);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
            var client = new SignedClient(http, ServerHarness.SecretKey);
            await client.SyncClockAsync();

            var mix = new GameMix(master);
            var players = sessions.Select(s => new LoadPlayer(s)).ToList();
            var random = new Random(7);
            var sent = new HashSet<CallKind>();
            var refused = new List<string>();
            for (var i = 0; i < 240; i++)
            {
                var player = players[i % players.Count];
                var call = mix.Next(player, random, client.ServerNowSeconds);
                var status = await client.SendAsync(call.Path, call.Body, player.Moments, call.Answer);
                sent.Add(call.Kind);
                if (status / 1_000_000 != 1) refused.Add($"{call.Path} {status}: {call.Body}");
            }

            Assert.Empty(refused);
            Assert.Subset(sent, new HashSet<CallKind>
            {
                CallKind.Login, CallKind.ShopSale, CallKind.ShopUpdate, CallKind.Alchemize, CallKind.MarketList,
                CallKind.MarketPurchase, CallKind.ExplorationStart, CallKind.ExplorationComplete, CallKind.QuestReward,
                CallKind.DecorationPurchase,
            });
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// The load program reads an answer's sections that its player already holds as they are as not sent (so it keeps the
/// records it has): the state it merges must be the one a full read merges, whatever the order of changes.
/// </summary>
public sealed class AnswerSectionsTests
{
    private const string Login = """{"user_data":{"user":{"user_id":1,"free_gold":10},"items":[{"item_id":5,"item_num":2}],"quests":[{"quest_id":9,"count":1}],"shop":null},"common_param":{"status":1002001}}""";

    [Theory]
    // The same sections again: every one is dropped.
    [InlineData("""{"user_data":{"user":{"user_id":1,"free_gold":10},"items":[{"item_id":5,"item_num":2}]}}""", """{"user_data":{"user":null,"items":null}}""")]
    // Only the changed one is read; a section sent as null stays as the player holds it.
    [InlineData("""{"user_data":{"user":{"user_id":1,"free_gold":11},"items":[{"item_id":5,"item_num":2}],"quests":null}}""", """{"user_data":{"user":{"user_id":1,"free_gold":11},"items":null,"quests":null}}""")]
    // A section first sent now (the login had none) is read.
    [InlineData("""{"common_param":{"status":1},"user_data":{"shop":{"shop_level":3}}}""", """{"common_param":{"status":1},"user_data":{"shop":{"shop_level":3}}}""")]
    public void Sections_held_as_they_are_are_read_as_not_sent(string answer, string read)
    {
        var hashes = new ulong[Kestrune.Server.Storage.PlayerState.SectionNames.Count];
        AnswerSections.Note(System.Text.Encoding.UTF8.GetBytes(Login), hashes);

        var rewritten = System.Text.Encoding.UTF8.GetString(AnswerSections.WithoutUnchanged(System.Text.Encoding.UTF8.GetBytes(answer), hashes));

        Assert.Equal(read, rewritten);
    }

    [Fact]
    public void A_changed_section_is_noted_so_its_next_copy_is_dropped_and_a_forgotten_one_is_read_again()
    {
        var hashes = new ulong[Kestrune.Server.Storage.PlayerState.SectionNames.Count];
        AnswerSections.Note(System.Text.Encoding.UTF8.GetBytes(Login), hashes);
        var changed = System.Text.Encoding.UTF8.GetBytes("""{"user_data":{"user":{"user_id":1,"free_gold":12}}}""");

        Assert.Equal(changed, AnswerSections.WithoutUnchanged(changed, hashes).ToArray());
        Assert.Equal("""{"user_data":{"user":null}}""", System.Text.Encoding.UTF8.GetString(AnswerSections.WithoutUnchanged(changed, hashes)));
        // Back to what the login sent: a change too.
        var back = System.Text.Encoding.UTF8.GetBytes("""{"user_data":{"user":{"user_id":1,"free_gold":10}}}""");
        Assert.Equal(back, AnswerSections.WithoutUnchanged(back, hashes).ToArray());

        AnswerSections.Forget(hashes);
        Assert.Equal(back, AnswerSections.WithoutUnchanged(back, hashes).ToArray());
    }
}
