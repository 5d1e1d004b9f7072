using Kestrune.Server;
using Microsoft.Extensions.Logging;

// Standalone: dotnet run --project src/Kestrune.Server -- --port N --data-dir DIR
// Prints "Listening on <base url>" once it accepts requests, and stops on Ctrl+C or SIGTERM.
// The database and its backups are the user's alone.
Kestrune.Protocol.Security.OwnerOnly.ForNewFiles();
StandaloneServer.CompleteSocketOperationsInline();
return await StandaloneServer.RunAsync(args);

internal static class StandaloneServer
{
    public const string ListeningPrefix = "Listening on ";

    private const string Usage =
        """
        Kestrune local game server

          --port N                 TCP port on 127.0.0.1 (0 picks a free one; default: the port of the
                                   production API URL in settings.json when it is a loopback URL, else 0)
          --data-dir DIR           folder of the server's database (default: the user's local app data)
          --content-dir DIR        folder with masterdata.json, the localization files and web/ (default: data/ beside the server)
          --restore-latest-backup  put the latest good backup in place of a damaged database (the damaged
                                   file is kept beside it), then start
          --enable-test-switches   serve the loopback-only /_test/... switch endpoints
          --verbose                log every request
        """;

    private const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>
    /// A socket's completion goes on on the thread that saw it ready instead of being handed to the pool first: one
    /// thread hop less each way of every call (Kestrel still hands the request itself to the pool). The runtime reads
    /// the setting from the environment at its first socket, so it is set before any; a value given from outside stays.
    /// Under the game's calls at 64 clients: about a tenth more calls a second, a lower p99 (docs/performance.md).
    /// </summary>
    internal static void CompleteSocketOperationsInline()
    {
        if (Environment.GetEnvironmentVariable(InlineCompletions) is null) Environment.SetEnvironmentVariable(InlineCompletions, "1");
    }

    public static async Task<int> RunAsync(string[] args)
    {
        GameServerOptions options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message + Environment.NewLine + Usage);
            return 2;
        }
        catch (Kestrune.Protocol.SettingsException e)
        {
            await Console.Error.WriteLineAsync("Settings: " + e.Message);
            return 2;
        }
        if (options is null) return 0;
        if (s_restoreLatestBackup && !RestoreLatestBackup(options.DataDirectory)) return 1;

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });

        GameServer server;
        try
        {
            server = await GameServer.StartAsync(options, stop.Token);
        }
        catch (IOException e)
        {
            // Kestrel reports a port in use this way.
            await Console.Error.WriteLineAsync($"Could not listen on 127.0.0.1:{options.Port}: {e.Message} (choose another with --port, 0 for any free one)");
            return 1;
        }
        catch (Kestrune.Server.Storage.DamagedDatabaseException e)
        {
            await Console.Error.WriteLineAsync(e.Message + (e.LatestGoodBackup is null ? "" : " Start with --restore-latest-backup to use it."));
            return 1;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            await Console.Error.WriteLineAsync($"Could not open the database in {options.DataDirectory}: {e.Message}");
            return 1;
        }
        await using var running = server;
        // Once more now that the host has started (its connection machinery, the first log line written on the
        // logger's own thread): what those keep was otherwise promoted by a young-to-old collection under the first
        // calls, a 20 ms pause every call in flight waited through (docs/performance.md).
        if (options.SettleHeapBeforeListening) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Console.WriteLine(ListeningPrefix + server.BaseUrl);
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await server.StopAsync();
        return 0;
    }

    private static bool s_restoreLatestBackup;

    private static bool RestoreLatestBackup(string folder)
    {
        try
        {
            Kestrune.Server.Storage.DatabaseCheck.EnsureSound(folder);
            Console.WriteLine($"The database in {folder} is sound; nothing was restored.");
            return true;
        }
        catch (Kestrune.Server.Storage.DamagedDatabaseException e) when (e.LatestGoodBackup is { } backup)
        {
            var aside = Kestrune.Server.Storage.DatabaseBackups.Restore(folder, backup);
            Console.WriteLine($"Restored {backup}; the damaged database was kept as {aside}.");
            return true;
        }
        catch (Kestrune.Server.Storage.DamagedDatabaseException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
    }

    private static GameServerOptions Parse(string[] args)
    {
        var options = ServerSettings.CreateOptions();
        options.MinimumLogLevel = LogLevel.Information;
        // The desktop store stand-in of this user signs its receipts with this pair.
        using (var storeKeys = Kestrune.Protocol.StoreKeyPair.LoadOrCreate(Kestrune.Protocol.StoreKeyPair.FolderFor(Kestrune.Protocol.KestruneSettings.Current)))
        {
            options.StorePublicKeyPem = storeKeys.PublicKeyPem;
        }
        options.BackupInterval = Kestrune.Server.Storage.DatabaseBackups.DefaultInterval;
        // This process is the server's alone.
        options.SettleHeapBeforeListening = true;
        options.WarmUpWithGameCalls = true;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--port":
                    options.Port = int.TryParse(Value(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port <= 65535
                        ? port
                        : throw new ArgumentException("--port needs a number from 0 to 65535.");
                    break;
                case "--data-dir":
                    options.DataDirectory = Path.GetFullPath(Value());
                    break;
                case "--content-dir":
                    options.ContentDirectory = Path.GetFullPath(Value());
                    break;
                case "--restore-latest-backup":
                    s_restoreLatestBackup = true;
                    break;
                case "--enable-test-switches":
                    options.EnableTestSwitches = true;
                    break;
                case "--verbose":
                    options.MinimumLogLevel = LogLevel.Debug;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return null!;
                default:
                    throw new ArgumentException($"Unknown argument {args[i]}.");
            }
        }
        return options;
    }
}
