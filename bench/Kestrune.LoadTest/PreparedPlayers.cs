using Kestrune;
using System.Text.Json.Nodes;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server;
using Kestrune.Server.Hosting;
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
    /// <summary>
    /// Registers <paramref name="count"/> players on a server over <paramref name="options"/>' data folder and prepares
    /// them; <paramref name="play"/>, when given, plays them on that server; the server is stopped again, and the
    /// players' session ids and the master data are returned.
    /// </summary>
    public static async Task<(List<string> Sessions, MasterDataTables Master)> CreateAsync(GameServerOptions options, int count,
        Func<GameServer, List<string>, MasterDataTables, Task>? play = null)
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
            var sample = SamplePlayer.State(options.ContentDirectory, master, server.Clock.UtcNow.ToUnixTimeSeconds());
            await server.Services.Database.WriteAsync(db =>
            {
                foreach (var (_, userCode) in accounts)
                {
                    SamplePlayer.GiveTo(db, AccountStore.FindByUserCode(db, userCode) ?? throw new InvalidOperationException("registered account " + userCode + " not found"), sample);
                }
                return 0;
            });
            List<string> sessions = [.. accounts.Select(a => a.Session)];
            if (play is not null) await play(server, sessions, master);
            return (sessions, master);
        }
        finally
        {
            await server.StopAsync();
        }
    }
}
