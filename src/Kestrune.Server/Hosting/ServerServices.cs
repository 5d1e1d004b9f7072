/*
 * Builds the objects that one server's endpoints share, in dependency order, and carries replay
 * records from earlier tables over before any call is served from it. A second constructor puts
 * the same objects over another database, as WarmUp.PlayAsync does for its throwaway one. Only the
 * database and the replay cache differ between the two instances.
 */
using Kestrune.Protocol;
using Kestrune.Server.Content;
using Kestrune.Server.Storage;
using Kestrune.Server.Switches;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Hosting;

/// <summary>What every endpoint of one running server shares.</summary>
internal sealed class ServerServices
{
    public ServerServices(GameServerOptions options, GameDatabase database, ILogger logger)
    {
        Options = options;
        Database = database;
        Logger = logger;
        Clock = new ServerClock(options.TimeProvider);
        Switches = new TestSwitches();
        // Files needs Switches, and Master, Banners and Texts are built on Files, so this order
        // must hold.
        Files = new DataFiles(options.ContentDirectory, Switches, logger, options.DataRecheckInterval);
        Master = new ServerMasterData(Files, logger);
        Banners = new BannerAssets(Master);
        Texts = new ServerTexts(Files);
        Tables = new ServerTables(options.ContentDirectory, logger);
        Verifier = new RequestSignatureVerifier(options.SecretKey, options.SignatureWindow);
        // Rounded up so that the whole seconds never fall short of the verifier's window: 90.5 s
        // becomes 91.
        var windowSeconds = (long)Math.Ceiling(options.SignatureWindow.TotalSeconds);
        var now = Clock.UtcNow.ToUnixTimeSeconds();
        // A constructor cannot await, so this blocks until the database answers. The write is made
        // only when the read finds earlier tables.
        if (database.ReadAsync(ReplayLedger.HasEarlierTables).GetAwaiter().GetResult())
        {
            database.WriteAsync(db =>
            {
                ReplayLedger.TakeOverEarlierTables(db, windowSeconds, now);
                return true;
            }).GetAwaiter().GetResult();
        }
        Endpoints = ApiRoutes.Build();
        // Brackets are trimmed so that an IPv6 name such as [::1] is stored as ::1; letter case is
        // ignored in lookups.
        ServedHosts = new HashSet<string>(options.HostNames.Select(n => n.Trim('[', ']')), StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The services of <paramref name="shared"/> over another database (the warm-up's throwaway one), with
    /// an answer cache of their own; the master data, the files and the clock are the same.</summary>
    public ServerServices(ServerServices shared, GameDatabase database)
    {
        // These are the same instances, not copies: moving the clock's offset through one set of
        // services moves it for the other.
        Options = shared.Options;
        Database = database;
        Logger = shared.Logger;
        Clock = shared.Clock;
        Switches = shared.Switches;
        Files = shared.Files;
        Master = shared.Master;
        Banners = shared.Banners;
        Texts = shared.Texts;
        Tables = shared.Tables;
        Verifier = shared.Verifier;
        Endpoints = shared.Endpoints;
        ServedHosts = shared.ServedHosts;
    }

    public GameServerOptions Options { get; }
    public GameDatabase Database { get; }
    public ILogger Logger { get; }
    public ServerClock Clock { get; }
    public TestSwitches Switches { get; }
    public DataFiles Files { get; }
    public BannerAssets Banners { get; }
    public ServerMasterData Master { get; }
    public ServerTexts Texts { get; }
    public ServerTables Tables { get; }
    public RequestSignatureVerifier Verifier { get; }
    public IReadOnlyDictionary<string, ApiEndpoint> Endpoints { get; }
    /// <summary>The host names the API answers to (a call naming another host is refused).</summary>
    public IReadOnlySet<string> ServedHosts { get; }
    /// <summary>
    /// The initializer runs for both constructors, so each instance owns its cache; PlayAsync
    /// disposes the throwaway's without touching the server's.
    /// </summary>
    public ReplayCache Replays { get; } = new();
}
