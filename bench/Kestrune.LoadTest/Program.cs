using System.Diagnostics;
using System.Globalization;
using Kestrune.Protocol;
using Kestrune.Server.Hosting;

// Load test of the local game server from a process of its own over loopback, bounded in count and in time; prints
// requests per second, latency percentiles of each kind of call and of all, and the processor time a request.
//
//   dotnet run -c Release --project bench/Kestrune.LoadTest -- [--mix login|game] [--url http://127.0.0.1:PORT/]
//       [--requests 20000] [--seconds 30] [--concurrency 64] [--accounts N] [--login-share 50] [--fresh]
//       [--server-env NAME=VALUE ...] [--server-program PATH/Kestrune.Server.dll] [--allocations] [--timeline MS]
//
// --mix login (the default): signed "users/login" and "common/param" calls of --accounts players (64), --login-share
// percent logins. --mix game: the game's own calls from --accounts players (1024), each of them the call the game
// would send in its player's state (see GameMix); the players are prepared before the server starts (PreparedPlayers),
// so this mix needs the server of its own (no --url).
// --fresh skips the client's own warm-up phase, so the first requests a new server answers are timed too; with
// --mix game this program first plays the mix against a server of its own (not the measured one), so that its own
// code is compiled before the new server is timed.
// --server-env sets a variable for the server program alone (a runtime setting to compare, for instance).
// --server-program measures another build's server (its Kestrune.Server.dll) under this load program.
// --allocations prints the types both programs' allocation samples fell on most, in KB a request.
// --timeline MS prints the timed calls by slices of MS ms of when they were sent, beside the server's pauses begun there.
// Without --url it starts the server program in a child process over a fresh data folder and stops it
// at the end. The signing secret comes from settings.json (and its KESTRUNE_ overrides).
return await LoadTest.RunAsync(args);

internal static class LoadTest
{
    private const double TargetRequestsPerSecond = 10_000;
    private const double TargetP99Milliseconds = 10;
    /// <summary>A run with a larger share of refused answers measures mostly refusals, and says so.</summary>
    private const double MaxRefusedShare = 0.01;

    public static async Task<int> RunAsync(string[] args)
    {
        var options = Options.Parse(args);
        var settings = KestruneSettings.Current;
        ServerProcess? server = null;
        string? preparedFolder = null;
        var url = options.Url;
        try
        {
            GameMix? mix = null;
            List<string>? sessions = null;
            if (options.Game)
            {
                if (url is not null) throw new ArgumentException("--mix game prepares its players before its own server starts: leave out --url");
                if (options.Accounts < options.Concurrency) throw new ArgumentException("--mix game needs at least one player a client (--accounts >= --concurrency)");
                if (options.Fresh)
                {
                    Console.WriteLine("Warming this program's own code on a server of its own ...");
                    await WarmOwnCodeAsync(settings, options);
                }
                preparedFolder = ServerProcess.NewDataFolder();
                Console.WriteLine($"Preparing {options.Accounts} players ...");
                var setup = Kestrune.Server.ServerSettings.CreateOptions(settings);
                setup.Port = 0;
                setup.DataDirectory = preparedFolder;
                setup.WarmUpBeforeListening = false;
                setup.MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
                var (prepared, master) = await PreparedPlayers.CreateAsync(setup, options.Accounts);
                sessions = prepared;
                mix = new GameMix(master);
                // What the preparation's servers left in this process is not the measured programs' garbage: collected,
                // and collected again once their finalizers (connections, statements, sockets) have let go of theirs.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
            }
            if (url is null)
            {
                server = await ServerProcess.StartAsync(options.ServerEnvironment, preparedFolder, options.ServerProgram);
                preparedFolder = null;
                url = server.BaseUrl;
            }

            using var collections = server is null ? null : ServerCollections.TryListen(server.Id);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = new Uri(url),
                Timeout = TimeSpan.FromSeconds(10),
            };
            var client = new SignedClient(http, settings.SecretKey);
            await client.SyncClockAsync();

            Func<int, Random, Func<Task<(CallKind, int?)>>> caller;
            if (mix is not null)
            {
                caller = MixCaller(client, mix, sessions!, options.Concurrency);
            }
            else
            {
                Console.WriteLine($"Server {url}: registering {options.Accounts} accounts ...");
                sessions = [];
                for (var i = 0; i < options.Accounts; i++) sessions.Add((await client.RegisterAsync()).Session);
                caller = (_, random) => async () =>
                {
                    var login = random.Next(100) < options.LoginShare;
                    var ok = login ? await client.LoginAsync(sessions[random.Next(sessions.Count)]) : await client.CommonParamAsync();
                    return (login ? CallKind.Login : CallKind.CommonParam, ok ? 1_000_000 : 2_000_000);
                };
            }

            if (!options.Fresh)
            {
                Console.WriteLine("Warming up ...");
                await RunPhaseAsync(caller, options with { Requests = Math.Min(2000, options.Requests), Seconds = 5 }, 1000);
            }

            Console.WriteLine(options.Game
                ? $"Running {options.Requests} requests (at most {options.Seconds} s), {options.Concurrency} at a time, the game's calls from {options.Accounts} players ..."
                : $"Running {options.Requests} requests (at most {options.Seconds} s), {options.Concurrency} at a time, {options.LoginShare}% logins ...");
            var quiet = OwnCollectionsHeldOff(options.Requests);
            var cpuBefore = server?.ProcessorTime;
            var writerBefore = server?.WriterProcessorTime;
            var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var (pauseBefore, gen0Before, gen2Before) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(2));
            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            using var own = new OwnAllocations(options.Allocations);
            own.Start();
            collections?.Start();
            var result = await RunPhaseAsync(caller, options, 0);
            var held = EndHoldingOff(quiet);
            collections?.Stop();
            own.Stop();
            var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
            var (pause, gen0, gen2) = (GC.GetTotalPauseDuration() - pauseBefore, GC.CollectionCount(0) - gen0Before, GC.CollectionCount(2) - gen2Before);
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            var refusedTooOften = result.Print(TargetRequestsPerSecond, TargetP99Milliseconds, MaxRefusedShare);
            // Processor time the server spent, less bent by other work on a shared machine than latency.
            if (cpuBefore is { } before && server!.ProcessorTime is { } after)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Server processor time: {(after - before).TotalMilliseconds / result.Count:F3} ms a request"));
            // Every write passes through the database's one writer thread: its time a request bounds the throughput.
            if (writerBefore is { } w0 && server!.WriterProcessorTime is { } w1)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Server writer thread processor time: {(w1 - w0).TotalMilliseconds / result.Count:F3} ms a request"));
            if (collections is not null)
            {
                var (g0, g1, g2, paused, longest, promoted, bytes) = await collections.ReadAsync();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Server collections: {g0 + g1 + g2} ({g1} gen1, {g2} gen2), paused {paused:F1} ms in all (longest {longest:F1} ms), {promoted / 1048576.0 / Math.Max(1, g0 + g1 + g2):F1} MB kept a collection, {bytes / 1024.0 / result.Count:F1} KB allocated a request"));
            }
            // The load program shares the machine with the server: its own share shows whether it holds the figure back.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Load program processor time: {ownCpu.TotalMilliseconds / result.Count:F3} ms a request"));
            // Its collections stop every client at once, and their pauses show in the latencies it measures.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Load program collections: {gen0} ({gen2} full), paused {pause.TotalMilliseconds:F1} ms in all, {own.KeptMegabytes:F1} MB kept a collection, {allocated / 1024.0 / result.Count:F1} KB allocated a request ({(held ? "none while timing" : quiet ? "held off for part of the timed calls" : "not held off")})"));
            if (options.TimelineMs > 0) result.PrintTimeline(options.TimelineMs, TargetP99Milliseconds, collections?.Pauses() ?? []);
            if (options.Allocations)
            {
                void Types(string whose, IReadOnlyList<(string Type, long Bytes)> types)
                {
                    Console.WriteLine($"{whose} allocation samples by type, KB a request:");
                    foreach (var (type, bytes) in types) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes / 1024.0 / result.Count,7:F2}  {type}"));
                }
                if (collections is not null) Types("Server", collections.TopTypes(25));
                Types("Load program", own.TopTypes(25));
            }
            return result.Failures == 0 && !refusedTooOften ? 0 : 1;
        }
        finally
        {
            server?.Dispose();
            if (preparedFolder is not null) ServerProcess.RemoveFolder(preparedFolder);
        }
    }

    /// <summary>Room asked for each timed call's garbage in this process (it makes about 11 KB a call of the game mix).</summary>
    private const long OwnBytesPerCall = 16 * 1024;

    /// <summary>The least this process sets aside: the room is shared out among its collector's heaps, and a short run's
    /// calls made more garbage on one heap than its share (1,024 calls in 16 MB collected once, a 20 ms pause).</summary>
    private const long LeastOwnBytesHeldOff = 256L << 20;

    /// <summary>The most this process sets aside to make no collection while it times (a run of 40,000 calls needs 640 MB).</summary>
    private const long MostOwnBytesHeldOff = 1L << 30;

    /// <summary>
    /// Asks the runtime to make none of this program's own collections while the calls are timed, in room set aside
    /// before (its collection made now, before the clock starts): each of them stopped all of its clients at once, a
    /// block of 64 calls over 10 ms that measured this program rather than the server. A longer run than the room
    /// allows collects once the room is used up, as before; the server is measured the same either way.
    /// </summary>
    private static bool OwnCollectionsHeldOff(int requests)
    {
        try
        {
            return GC.TryStartNoGCRegion(Math.Clamp(requests * OwnBytesPerCall, LeastOwnBytesHeldOff, MostOwnBytesHeldOff));
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Ends <see cref="OwnCollectionsHeldOff"/>'s room; true when it held through all the timed calls.</summary>
    private static bool EndHoldingOff(bool started)
    {
        if (!started || System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return false;
        GC.EndNoGCRegion();
        return true;
    }

    /// <summary>Each client plays players of its own, one call at a time, as each player's game would.</summary>
    private static Func<int, Random, Func<Task<(CallKind, int?)>>> MixCaller(SignedClient client, GameMix mix, IReadOnlyList<string> sessions, int concurrency)
    {
        var players = sessions.Select(s => new LoadPlayer(s)).ToList();
        var turns = new int[concurrency];
        return (worker, random) => async () =>
        {
            var own = (players.Count - worker + concurrency - 1) / concurrency;
            var player = players[worker + concurrency * (turns[worker]++ % own)];
            var call = mix.Next(player, random, client.ServerNowSeconds);
            return (call.Kind, await client.SendAsync(call.Path, call.Body, player.Moments, call.Answer));
        };
    }

    /// <summary>Calls of each client in <see cref="WarmOwnCodeAsync"/>: every kind of the mix more often than the
    /// runtime's count before it compiles a method again optimised (30).</summary>
    private const int OwnWarmUpCallsPerClient = 32;

    /// <summary>
    /// Before a fresh server is measured, the game mix is played by one player a client against a server of this
    /// program's own over a throwaway folder (removed afterwards), through the same clients' code: this program's own
    /// first calls of each kind (its records, its reading of each answer, its connections) otherwise waited for its
    /// compiling, up to 12 ms a call, all 64 clients at once, and a fresh run timed that beside the server's first
    /// seconds. The measured server and its players are not touched.
    /// </summary>
    private static async Task WarmOwnCodeAsync(KestruneSettings settings, Options options)
    {
        var own = Kestrune.Server.ServerSettings.CreateOptions(settings);
        own.Port = 0;
        own.DataDirectory = ServerProcess.NewDataFolder();
        own.WarmUpBeforeListening = false;
        own.MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
        try
        {
            await PreparedPlayers.CreateAsync(own, options.Concurrency, async (server, sessions, master) =>
            {
                using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency })
                {
                    BaseAddress = new Uri(server.BaseUrl),
                    Timeout = TimeSpan.FromSeconds(10),
                };
                var client = new SignedClient(http, settings.SecretKey);
                await client.SyncClockAsync();
                var caller = MixCaller(client, new GameMix(master), sessions, options.Concurrency);
                await RunPhaseAsync(caller, options with { Requests = options.Concurrency * OwnWarmUpCallsPerClient, Seconds = 20 }, 2000);
            });
        }
        finally
        {
            ServerProcess.RemoveFolder(own.DataDirectory);
        }
    }

    private static async Task<Result> RunPhaseAsync(Func<int, Random, Func<Task<(CallKind, int?)>>> caller, Options options, int seedBase)
    {
        var latencies = new double[options.Requests];
        var starts = new double[options.Requests];
        var kinds = new CallKind[options.Requests];
        var statuses = new int[options.Requests];
        var next = -1;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
        var startedAt = DateTime.Now;
        var clock = Stopwatch.StartNew();

        async Task Worker(int worker)
        {
            var call = caller(worker, new Random(seedBase + worker));
            while (!deadline.IsCancellationRequested)
            {
                var index = Interlocked.Increment(ref next);
                if (index >= latencies.Length) return;
                var started = Stopwatch.GetTimestamp();
                starts[index] = clock.Elapsed.TotalMilliseconds;
                CallKind kind;
                int? status;
                try
                {
                    (kind, status) = await call();
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
                {
                    (kind, status) = (CallKind.Login, null);
                }
                latencies[index] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                kinds[index] = kind;
                statuses[index] = status ?? 0;
            }
        }

        await Task.WhenAll(Enumerable.Range(0, options.Concurrency).Select(i => Task.Run(() => Worker(i))));
        var elapsed = clock.Elapsed;
        var done = Math.Min(next + 1, latencies.Length);
        return new Result(done, elapsed, latencies[..done], kinds[..done], statuses[..done]) { Starts = starts[..done], StartedAt = startedAt };
    }

    /// <summary>One phase's calls: their latencies, kinds and statuses (0 where no answer came).</summary>
    private sealed record Result(int Count, TimeSpan Elapsed, double[] Latencies, CallKind[] Kinds, int[] Statuses)
    {
        /// <summary>When each call was sent, in milliseconds from the phase's start.</summary>
        public double[] Starts { get; init; } = [];

        /// <summary>The phase's start by the wall clock (the server's runtime events carry such times).</summary>
        public DateTime StartedAt { get; init; }

        /// <summary>
        /// The calls by slices of <paramref name="sliceMs"/> of the run by when they were sent: how many, their p50 and p99,
        /// how many over the target, the logins among them, and the server's pauses that began in the slice.
        /// </summary>
        public void PrintTimeline(double sliceMs, double targetMs, IReadOnlyList<(DateTime At, double Ms, int Depth)> pauses)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Timeline by {sliceMs:F0} ms of sending from {StartedAt:HH:mm:ss.fff}: calls, p50/p99 ms, over {targetMs:F0} ms, logins; the server's pauses (ms) begun there"));
            var slices = (int)Math.Ceiling(Elapsed.TotalMilliseconds / sliceMs);
            for (var s = 0; s < slices; s++)
            {
                var from = s * sliceMs;
                var to = from + sliceMs;
                var picked = Enumerable.Range(0, Count).Where(i => Starts[i] >= from && Starts[i] < to).ToArray();
                var values = picked.Select(i => Latencies[i]).ToArray();
                var logins = picked.Count(i => Kinds[i] == CallKind.Login);
                var those = pauses.Where(p => (p.At - StartedAt).TotalMilliseconds is var at && at >= from && at < to)
                    .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Ms:F1}{(p.Depth > 0 ? "g" + p.Depth : "")}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {from,6:F0} ms  {values.Length,5}  {Percentile(values, 0.50),5:F1}/{Percentile(values, 0.99),5:F1}  over {values.Count(v => v > targetMs),4}  logins {logins,4}  pauses {string.Join(" ", those)}"));
            }
        }

        private static bool IsRefused(int status) => status / 1_000_000 == 2;

        private static bool IsFailed(int status) => status / 1_000_000 is not (1 or 2);

        public int Failures => Statuses.Count(IsFailed);

        /// <summary>Prints the figures; true when refused answers took more than <paramref name="maxRefusedShare"/>.</summary>
        public bool Print(double targetRps, double targetP99, double maxRefusedShare)
        {
            var rps = Count / Elapsed.TotalSeconds;
            var refused = Statuses.Count(IsRefused);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Requests: {Count} in {Elapsed.TotalSeconds:F2} s: {Count - refused - Failures} answered, {refused} refused, {Failures} failed"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Throughput: {rps:F0} requests/s (target {targetRps:F0})"));
            Line("all", Enumerable.Range(0, Count));
            foreach (var kind in Enum.GetValues<CallKind>())
            {
                Line(CallKinds.PathOf(kind), Enumerable.Range(0, Count).Where(i => Kinds[i] == kind));
            }
            var p99 = Percentile(Latencies, 0.99);
            // Calls in the order they were sent, in eighths: a fresh server's first calls show apart from the rest.
            var over = Latencies.Count(l => l > targetP99);
            var eighths = string.Join("  ", Enumerable.Range(0, 8).Select(e =>
            {
                var part = Latencies[(Count * e / 8)..(Count * (e + 1) / 8)];
                return string.Create(CultureInfo.InvariantCulture, $"{Percentile(part, 0.99):F1}/{part.Count(l => l > targetP99)}");
            }));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  over {targetP99:F0} ms: {over} calls ({over * 100.0 / Math.Max(1, Count):F2} %); p99/over by eighths in sending order: {eighths}"));
            var tooManyRefused = refused > maxRefusedShare * Count;
            if (tooManyRefused) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"More than {maxRefusedShare:P0} of the calls were refused: the mix measures refusals."));
            Console.WriteLine(rps >= targetRps && p99 <= targetP99 ? "Targets met." : "Targets NOT met.");
            return tooManyRefused;
        }

        private void Line(string name, IEnumerable<int> indices)
        {
            var picked = indices.ToArray();
            if (picked.Length == 0) return;
            var values = picked.Select(i => Latencies[i]).ToArray();
            var refused = picked.Where(i => IsRefused(Statuses[i])).ToArray();
            var failed = picked.Count(i => IsFailed(Statuses[i]));
            // The commonest refusals name their status, so a refused share can be traced to its rule.
            var why = string.Join(", ", refused.GroupBy(i => Statuses[i]).OrderByDescending(g => g.Count()).Take(3).Select(g => $"{g.Key} x{g.Count()}"));
            var line = string.Create(CultureInfo.InvariantCulture,
                $"  {name,-31} n={values.Length,6}  p50={Percentile(values, 0.50),6:F2}  p90={Percentile(values, 0.90),6:F2}  p99={Percentile(values, 0.99),6:F2}  max={values.Max(),7:F2} ms");
            Console.WriteLine(line + (refused.Length > 0 ? $"  refused {refused.Length} ({why})" : "") + (failed > 0 ? $"  failed {failed}" : ""));
        }

        private static double Percentile(double[] values, double p)
        {
            if (values.Length == 0) return 0;
            var sorted = values.OrderBy(v => v).ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }

    private sealed record Options(string? Url, int Requests, int Seconds, int Concurrency, int Accounts, int LoginShare, bool Fresh = false, bool Game = false, bool Allocations = false)
    {
        /// <summary>Variables set for the server program only (runtime settings to compare), NAME=VALUE.</summary>
        public IReadOnlyList<string> ServerEnvironment { get; init; } = [];

        /// <summary>Another build's server program to measure (its Kestrune.Server.dll), to compare two builds under one load program.</summary>
        public string? ServerProgram { get; init; }

        /// <summary>Slices of the timed run (ms) to print the calls and the server's pauses by; 0: none.</summary>
        public int TimelineMs { get; init; }

        public static Options Parse(string[] args)
        {
            var o = new Options(null, 20_000, 30, 64, 0, 50);
            for (var i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                int Number() => int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture);
                o = args[i] switch
                {
                    "--url" => o with { Url = Value() },
                    "--mix" => Value() switch
                    {
                        "login" => o with { Game = false },
                        "game" => o with { Game = true },
                        var other => throw new ArgumentException($"--mix takes login or game, not {other}"),
                    },
                    "--requests" => o with { Requests = Math.Max(1, Number()) },
                    "--seconds" => o with { Seconds = Math.Max(1, Number()) },
                    "--concurrency" => o with { Concurrency = Math.Max(1, Number()) },
                    "--accounts" => o with { Accounts = Math.Max(1, Number()) },
                    "--login-share" => o with { LoginShare = Math.Clamp(Number(), 0, 100) },
                    "--fresh" => o with { Fresh = true },
                    "--allocations" => o with { Allocations = true },
                    "--server-env" => o with { ServerEnvironment = [.. o.ServerEnvironment, Value()] },
                    "--server-program" => o with { ServerProgram = Path.GetFullPath(Value()) },
                    "--timeline" => o with { TimelineMs = Math.Max(1, Number()) },
                    _ => throw new ArgumentException($"unknown argument {args[i]}"),
                };
            }
            // The game mix's players run out of decorations to buy and quests to claim after some tens of calls each.
            return o.Accounts > 0 ? o : o with { Accounts = o.Game ? 1024 : 64 };
        }
    }
}
