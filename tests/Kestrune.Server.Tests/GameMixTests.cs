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
                var status = call.Answer(await client.SendAsync(call.Path, call.Body, player.Moments));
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
