using System.Net;
using Kestrune.Protocol;
using Kestrune.Server.Content;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.Server.Switches;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server;

/// <summary>
/// The local game server: the game API at the root ("users/login" is "/users/login"), the data host's
/// files beside it ("/masterdata.json"), the asset host under "/assets/" and the information pages
/// ("/help/index.html"). It listens on 127.0.0.1 only. The desktop program embeds it; the tests and
/// the standalone program start it the same way.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private const long MaxRequestBodyBytes = 1 << 20;

    private readonly WebApplication _app;
    private readonly GameDatabase _database;
    private DatabaseBackupSchedule? _backups;
    private Task _warmUp = Task.CompletedTask;
    private int _stopped;

    private GameServer(WebApplication app, GameDatabase database, ServerServices services, string baseUrl)
    {
        _app = app;
        _database = database;
        Services = services;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:PORT/": the API base URL; the data, asset and page hosts share it.</summary>
    public string BaseUrl { get; }

    /// <summary>Base URL of the asset host (no trailing slash), as the game's settings want it.</summary>
    public string AssetsUrl => BaseUrl + BannerAssets.RoutePrefix;

    /// <summary>Base URL of the information pages (no trailing slash).</summary>
    public string WebViewUrl => BaseUrl.TrimEnd('/');

    public int Port => new Uri(BaseUrl).Port;

    public TestSwitches Switches => Services.Switches;

    public ServerClock Clock => Services.Clock;

    internal ServerServices Services { get; }

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.SecretKey))
            throw new ArgumentException("The game server needs the signing secret (setting SecretKey).", nameof(options));
        if (options.Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "Port must be 0 to 65535.");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The process that starts the server owns its signals: the desktop program closes the game on SIGTERM, the
        // standalone program stops the server itself. The framework's console lifetime would stop only the server.
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, OwnerLifetime>();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // The framework's per-request lines only when asked for a verbose log.
        if (options.MinimumLogLevel > LogLevel.Debug)
        {
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            // While it logs at all, every request also gets a log scope, a request id and an activity, which a busy
            // server pays for in collections. Its lines are the per-request ones and a few of the web host's start
            // (a failed start still ends the server with its exception).
            builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        }
        // A socket bound beforehand (see BeginEmbedded) is listened on through a copy of its handle, so the
        // caller may close its own; the copy belongs to Kestrel from here on.
        var listenHandle = options.ListenSocket is { } bound ? ListenSockets.Duplicate(bound) : -1;
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            if (listenHandle >= 0) kestrel.ListenHandle((ulong)listenHandle);
            else kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.AddServerHeader = false;
        });

        GameDatabase database;
        try
        {
            // A damaged file is refused before anything reads or writes it (DamagedDatabaseException names the latest good backup).
            GameDatabase.PrepareSqlite();
            DatabaseCheck.EnsureSound(options.DataDirectory);
            database = GameDatabase.Open(options.DataDirectory);
        }
        catch
        {
            ListenSockets.Close(listenHandle);
            throw;
        }
        WebApplication? app = null;
        DatabaseBackupSchedule? backups = null;
        var listening = false;
        try
        {
            app = builder.Build();
            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrune.Server");
            database.CheckpointFailed = e => logger.LogWarning("A checkpoint of the database's WAL failed (its changes stay in the WAL): {Message}", e.Message);
            if (options.BackupInterval is { } interval)
            {
                backups = new DatabaseBackupSchedule(options.DataDirectory, interval, options.BackupsKept, options.TimeProvider ?? TimeProvider.System,
                    e => logger.LogWarning("A backup of the database failed: {Message}", e.Message));
            }
            var services = new ServerServices(options, database, logger);
            var api = Map(app, services, options);
            // Warmed before it listens: the first players are answered as fast as later ones. The embedded server
            // listens first: its one player's first calls would otherwise wait for all of the warm-up.
            if (options.WarmUpBeforeListening) await WarmUp.RunAsync(services, api).ConfigureAwait(false);
            if (options.SettleHeapBeforeListening) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            if (options.CompletedBeforeListening is { } filledIn) await filledIn.ConfigureAwait(false);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            listening = true;
            var warmUp = options.WarmUpBeforeListening ? Task.CompletedTask : Task.Run(() => WarmUp.RunAsync(services, api));

            var port = options.ListenSocket?.LocalEndPoint is IPEndPoint boundAt
                ? boundAt.Port
                : new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                    ?? throw new InvalidOperationException("The server reported no bound address.")).Port;
            if (options.WarmUpBeforeListening && options.WarmUpWithGameCalls)
            {
                try
                {
                    await WarmUp.CallSocketAsync(port).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    WarmUp.LogFailure(logger, e, "Warming up the server's socket");
                }
                await WarmUp.SettleCompilationAsync(TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(2)).ConfigureAwait(false);
            }
            var baseUrl = $"http://127.0.0.1:{port}/";
            logger.LogInformation("Kestrune game server listening on {BaseUrl} (data {DataDir}, content {ContentDir})", baseUrl, options.DataDirectory, options.ContentDirectory);
            return new GameServer(app, database, services, baseUrl) { _backups = backups, _warmUp = warmUp };
        }
        catch
        {
            backups?.Dispose();
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            database.Dispose();
            // Calls waiting in the socket's queue must fail now rather than wait for nobody.
            if (!listening) ListenSockets.Close(listenHandle);
            throw;
        }
    }

    /// <summary>
    /// Starts the embedded server in the background. Its socket is bound and listening before this returns, so
    /// the settings can point at it at once: calls the game makes while the server is still starting wait in
    /// the socket's queue and are answered when it is up, instead of failing. The task gives the running
    /// server, which the caller stops. Where a socket cannot be handed over (Windows), the server is started before this returns.
    /// </summary>
    public static (Task<GameServer> Server, KestruneSettings Settings) BeginEmbedded(KestruneSettings settings, string dataDirectory,
        Action<GameServerOptions>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!ListenSockets.CanHandOver)
        {
            var started = StartEmbeddedAsync(settings, dataDirectory, configure).GetAwaiter().GetResult();
            return (Task.FromResult(started.Server), started.Settings);
        }
        var socket = ListenSockets.BindLoopback();
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var options = ServerSettings.CreateOptions(settings);
        options.Port = port;
        options.DataDirectory = dataDirectory;
        options.BackupInterval = DatabaseBackups.DefaultInterval;
        options.WarmUpBeforeListening = false;
        configure?.Invoke(options);
        options.ListenSocket = socket;
        var urls = ServerUrls.ForSingleHost($"http://127.0.0.1:{port}/", BannerAssets.RoutePrefix);
        var pointed = settings;
        foreach (var type in Enum.GetValues<ServerType>()) pointed = pointed.WithServer(type, urls);
        var server = Task.Run(async () =>
        {
            try
            {
                // The store key is read (or made) here rather than before the caller has its address (the caller's
                // start waits for that address), and beside the host's building (its first use of the system's
                // cryptography costs about a tenth of a second); the server takes its first call once it is in
                // place. A key the caller configured is kept.
                if (options.StorePublicKeyPem is null) options.CompletedBeforeListening = Task.Run(() => UseStoreKey(options, settings));
                return await StartAsync(options).ConfigureAwait(false);
            }
            finally
            {
                socket.Dispose();
            }
        });
        return (server, pointed);
    }

    /// <summary>
    /// Starts the server that the desktop program embeds: the settings' secret and window, a free port,
    /// the database in <paramref name="dataDirectory"/> with its rolling backups. Answers the running server and a copy of the
    /// settings whose URLs, for every server type, point at it. <paramref name="configure"/> may change
    /// the options first (an end-to-end test turns the test switches on, or points at other content).
    /// </summary>
    public static async Task<(GameServer Server, KestruneSettings Settings)> StartEmbeddedAsync(KestruneSettings settings, string dataDirectory,
        Action<GameServerOptions>? configure = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var options = ServerSettings.CreateOptions(settings);
        options.Port = 0;
        options.DataDirectory = dataDirectory;
        UseStoreKey(options, settings);
        options.BackupInterval = DatabaseBackups.DefaultInterval;
        configure?.Invoke(options);
        var server = await StartAsync(options, cancellationToken).ConfigureAwait(false);
        var urls = ServerUrls.ForSingleHost(server.BaseUrl, BannerAssets.RoutePrefix);
        var pointed = settings;
        foreach (var type in Enum.GetValues<ServerType>()) pointed = pointed.WithServer(type, urls);
        return (server, pointed);
    }

    /// <summary>Receipts of the desktop store stand-in are signed with its own key pair; the embedded server checks them
    /// with its public half.</summary>
    private static void UseStoreKey(GameServerOptions options, KestruneSettings settings)
    {
        try
        {
            using var storeKeys = StoreKeyPair.LoadOrCreate(StoreKeyPair.FolderFor(settings));
            options.StorePublicKeyPem = storeKeys.PublicKeyPem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the key the server still runs; it refuses purchases as unverifiable.
            Console.Error.WriteLine("The store key pair could not be read or made: " + e.Message);
        }
    }

    // The handlers take the context as it is (plain request delegates): a handler with parameters to bind is built
    // by the framework from expression trees on first use, which loads and compiles the expression library (a few
    // MiB of code in the desktop program that embeds the server) for five fixed routes.
    private static ApiHost Map(WebApplication app, ServerServices services, GameServerOptions options)
    {
        app.Use(async (context, next) =>
        {
            if (!await FaultInjection.ApplyAsync(context, services.Switches).ConfigureAwait(false)) await next(context).ConfigureAwait(false);
        });

        foreach (var name in new[] { DataFiles.MasterDataName, DataFiles.LocalizationJpName, DataFiles.LocalizationEnName })
        {
            app.MapMethods("/" + name, [HttpMethods.Get, HttpMethods.Head], context =>
            {
                // A game that downloads the master data (a new install, a new version) asks for every sale's
                // banners next: they are drawn meanwhile. A game with its data cached draws none.
                if (name == DataFiles.MasterDataName && HttpMethods.IsGet(context.Request.Method)) services.Banners.BeginDrawAhead();
                var snapshot = services.Files.ByName(name)!;
                return (snapshot.Exists ? Results.Bytes(snapshot.Bytes, "application/json") : Results.NotFound()).ExecuteAsync(context);
            });
        }

        app.MapMethods("/" + BannerAssets.RoutePrefix + "/{name}", [HttpMethods.Get, HttpMethods.Head], context =>
        {
            var png = context.Request.RouteValues["name"] is string name ? services.Banners.Get(name) : null;
            return (png is null ? Results.NotFound() : Results.Bytes(png, "image/png")).ExecuteAsync(context);
        });

        var webRoot = Path.Combine(options.ContentDirectory, "web");
        if (Directory.Exists(webRoot))
        {
            var provider = new PhysicalFileProvider(Path.GetFullPath(webRoot));
            app.UseDefaultFiles(new DefaultFilesOptions { FileProvider = provider, DefaultFileNames = ["index.html"] });
            app.UseStaticFiles(new StaticFileOptions { FileProvider = provider, ServeUnknownFileTypes = false });
        }

        // Routing after the page host, so that a page is found before the API's catch-all route.
        app.UseRouting();
        if (options.EnableTestSwitches) TestSwitchEndpoints.Map(app, services);
        Features.Developer.DeveloperInfoPage.Map(app, services);

        var api = new ApiHost(services);
        app.Map("/{**path}", context => api.HandleAsync(context, context.Request.RouteValues["path"] as string));
        return api;
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try
        {
            await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _backups?.Dispose();
            // A warm-up still running holds a transaction: it ends (rolled back) before the database closes.
            await _warmUp.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await _app.DisposeAsync().ConfigureAwait(false);
            Services.Replays.Dispose();
            _database.Dispose();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>A host lifetime that leaves process signals to the server's owner.</summary>
    private sealed class OwnerLifetime : Microsoft.Extensions.Hosting.IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
