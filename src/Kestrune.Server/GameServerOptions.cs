using Microsoft.Extensions.Logging;

namespace Kestrune.Server;

/// <summary>How to start a <see cref="GameServer"/>.</summary>
public sealed class GameServerOptions
{
    /// <summary>TCP port on 127.0.0.1; 0 picks a free one (read the chosen one from <see cref="GameServer.BaseUrl"/>).</summary>
    public int Port { get; set; }

    /// <summary>Where the server keeps its SQLite file. Created when missing.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>
    /// The folder with "masterdata.json", the two localization files and "web/" with the information
    /// pages. By default the copy of the repository's data folder beside the server's assembly.
    /// </summary>
    public string ContentDirectory { get; set; } = DefaultContentDirectory();

    /// <summary>The signing secret shared with the game (a setting, never a literal).</summary>
    public string SecretKey { get; set; } = "";

    /// <summary>
    /// The store's public key (PEM) that receipt signatures are checked with. Without it every purchase is
    /// refused as unverifiable. The embedded server is given the desktop store stand-in's key.
    /// </summary>
    public string? StorePublicKeyPem { get; set; }

    /// <summary>Serve the loopback-only "/_test/..." switch endpoints. Off unless a test asks.</summary>
    public bool EnableTestSwitches { get; set; }

    /// <summary>
    /// The oldest app version that may register and log in ("1.2.0"); older ones are answered "app update
    /// needed". None lets every version in.
    /// </summary>
    public string? MinimumAppVersion { get; set; }

    /// <summary>The clock under the server's own (tests may pass a manual one).</summary>
    public TimeProvider? TimeProvider { get; set; }

    /// <summary>The dice of the server's chance rules (craft success, retries); tests may pass scripted ones.</summary>
    public Random? Random { get; set; }

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>
    /// How often the database is copied into its rolling backups (one copy at start, then every interval);
    /// none makes no backups. The embedded server sets <see cref="Storage.DatabaseBackups.DefaultInterval"/>.
    /// </summary>
    public TimeSpan? BackupInterval { get; set; }

    /// <summary>
    /// Whether the busy calls are run once before the server listens (the default: the first of many players are
    /// answered as fast as later ones). The embedded server of the desktop program listens first and warms up beside
    /// its one player's first calls, which would otherwise wait for all of it.
    /// </summary>
    public bool WarmUpBeforeListening { get; set; } = true;

    /// <summary>
    /// Whether the warm-up before listening also plays the game's busy calls (login, sale, lineup, craft, market,
    /// explorations, quests, decorations) from 64 players at once on a throwaway database, calls the started server
    /// over its own socket, and waits for the runtime's optimised compiling to settle: about a second more of start,
    /// and the first of many players are answered as fast as later ones. For a process that is the server's alone
    /// (the standalone program); the server's own database is not touched by it.
    /// </summary>
    public bool WarmUpWithGameCalls { get; set; }

    /// <summary>
    /// Whether the whole heap is collected once after the warm-up, before the server listens: what start-up built
    /// and keeps (the master data, the prepared statements) would otherwise be promoted by the first collections
    /// under load, pauses of tens of milliseconds that every request in flight waits through. For a process that is
    /// the server's alone (the standalone program); a host with a heap of its own leaves it off.
    /// </summary>
    public bool SettleHeapBeforeListening { get; set; }

    /// <summary>How many backups are kept (the oldest go first).</summary>
    public int BackupsKept { get; set; } = Storage.DatabaseBackups.DefaultKept;

    /// <summary>How often, at most, the data files are checked on disk for a newer version.</summary>
    public TimeSpan DataRecheckInterval { get; set; } = DefaultDataRecheckInterval;

    public static readonly TimeSpan DefaultDataRecheckInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>How far a request's timestamp may be from the server clock, either way.</summary>
    public TimeSpan SignatureWindow { get; set; } = DefaultSignatureWindow;

    public static readonly TimeSpan DefaultSignatureWindow = TimeSpan.FromMinutes(5);

    /// <summary>A loopback socket already bound and listening to serve on instead of <see cref="Port"/>.</summary>
    internal System.Net.Sockets.Socket? ListenSocket { get; set; }

    /// <summary>Work that fills in these options beside the server's start (the store key); the server waits for it
    /// before it takes its first call.</summary>
    internal Task? CompletedBeforeListening { get; set; }

    /// <summary>
    /// The host names the game API answers to: the signature covers the host a client names, and a call
    /// naming any other is refused (a web page that has a name of its own resolve to 127.0.0.1 cannot use it).
    /// </summary>
    public IReadOnlyList<string> HostNames { get; set; } = DefaultHostNames;

    public static readonly IReadOnlyList<string> DefaultHostNames = ["127.0.0.1", "localhost", "::1"];

    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kestrune", "Server");

    public static string DefaultContentDirectory() => Path.Combine(AppContext.BaseDirectory, "data");
}
