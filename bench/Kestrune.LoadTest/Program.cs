using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kestrune;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;

// Load test of the local game server from a process of its own: signed "users/login" and
// "common/param" calls over loopback, bounded in count and in time; prints requests per second and
// latency percentiles.
//
//   dotnet run -c Release --project bench/Kestrune.LoadTest -- [--url http://127.0.0.1:PORT/]
//       [--requests 20000] [--seconds 30] [--concurrency 64] [--accounts 64] [--login-share 50] [--fresh]
//       [--server-env NAME=VALUE ...]
//
// --fresh skips the client's own warm-up phase, so the first requests a new server answers are timed too.
// --server-env sets a variable for the server program alone (a runtime setting to compare, for instance).
// Without --url it starts the server program in a child process over a fresh data folder and stops it
// at the end. The signing secret comes from settings.json (and its KESTRUNE_ overrides).
return await LoadTest.RunAsync(args);

internal static class LoadTest
{
    private const double TargetRequestsPerSecond = 10_000;
    private const double TargetP99Milliseconds = 10;

    public static async Task<int> RunAsync(string[] args)
    {
        var options = Options.Parse(args);
        var settings = KestruneSettings.Current;
        ServerProcess? server = null;
        var url = options.Url;
        if (url is null)
        {
            server = await ServerProcess.StartAsync(options.ServerEnvironment);
            url = server.BaseUrl;
        }
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = new Uri(url),
                Timeout = TimeSpan.FromSeconds(10),
            };
            var client = new SignedClient(http, settings.SecretKey);
            await client.SyncClockAsync();

            Console.WriteLine($"Server {url}: registering {options.Accounts} accounts ...");
            var sessions = new List<string>();
            for (var i = 0; i < options.Accounts; i++) sessions.Add(await client.RegisterAsync());

            if (!options.Fresh)
            {
                Console.WriteLine($"Warming up ...");
                await RunPhaseAsync(client, sessions, options with { Requests = Math.Min(2000, options.Requests), Seconds = 5 });
            }

            Console.WriteLine($"Running {options.Requests} requests (at most {options.Seconds} s), {options.Concurrency} at a time, {options.LoginShare}% logins ...");
            var cpuBefore = server?.ProcessorTime;
            var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var (pauseBefore, gen0Before, gen2Before) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(2));
            var result = await RunPhaseAsync(client, sessions, options);
            var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
            var (pause, gen0, gen2) = (GC.GetTotalPauseDuration() - pauseBefore, GC.CollectionCount(0) - gen0Before, GC.CollectionCount(2) - gen2Before);
            result.Print(TargetRequestsPerSecond, TargetP99Milliseconds);
            // Processor time the server spent, less bent by other work on a shared machine than latency.
            if (cpuBefore is { } before && server!.ProcessorTime is { } after)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Server processor time: {(after - before).TotalMilliseconds / result.Count:F3} ms a request"));
            // The load program shares the machine with the server: its own share shows whether it holds the figure back.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Load program processor time: {ownCpu.TotalMilliseconds / result.Count:F3} ms a request"));
            // Its collections stop every client at once, and their pauses show in the latencies it measures.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Load program collections: {gen0} ({gen2} full), paused {pause.TotalMilliseconds:F1} ms in all"));
            return result.Failures == 0 ? 0 : 1;
        }
        finally
        {
            server?.Dispose();
        }
    }

    private static async Task<Result> RunPhaseAsync(SignedClient client, List<string> sessions, Options options)
    {
        var latencies = new double[options.Requests];
        var kinds = new bool[options.Requests];
        var next = -1;
        var failures = 0;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
        var clock = Stopwatch.StartNew();

        async Task Worker(int seed)
        {
            var random = new Random(seed);
            while (!deadline.IsCancellationRequested)
            {
                var index = Interlocked.Increment(ref next);
                if (index >= latencies.Length) return;
                var login = random.Next(100) < options.LoginShare;
                var started = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = login
                        ? await client.LoginAsync(sessions[random.Next(sessions.Count)])
                        : await client.CommonParamAsync();
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    ok = false;
                }
                latencies[index] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                kinds[index] = login;
                if (!ok) Interlocked.Increment(ref failures);
            }
        }

        await Task.WhenAll(Enumerable.Range(0, options.Concurrency).Select(i => Task.Run(() => Worker(i))));
        var elapsed = clock.Elapsed;
        var done = Math.Min(next + 1, latencies.Length);
        return new Result(done, elapsed, latencies[..done], kinds[..done], failures);
    }

    private sealed record Result(int Count, TimeSpan Elapsed, double[] Latencies, bool[] IsLogin, int Failures)
    {
        public void Print(double targetRps, double targetP99)
        {
            var rps = Count / Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Requests: {Count} in {Elapsed.TotalSeconds:F2} s, {Failures} failed"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Throughput: {rps:F0} requests/s (target {targetRps:F0})"));
            Line("all", Latencies);
            Line("users/login", Latencies.Where((_, i) => IsLogin[i]).ToArray());
            Line("common/param", Latencies.Where((_, i) => !IsLogin[i]).ToArray());
            var p99 = Percentile(Latencies, 0.99);
            Console.WriteLine(rps >= targetRps && p99 <= targetP99 ? "Targets met." : "Targets NOT met.");
        }

        private static void Line(string name, double[] values)
        {
            if (values.Length == 0) return;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-13} n={values.Length,6}  p50={Percentile(values, 0.50):F2} ms  p90={Percentile(values, 0.90):F2} ms  p99={Percentile(values, 0.99):F2} ms  max={values.Max():F2} ms"));
        }

        private static double Percentile(double[] values, double p)
        {
            if (values.Length == 0) return 0;
            var sorted = values.OrderBy(v => v).ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }

    private sealed record Options(string? Url, int Requests, int Seconds, int Concurrency, int Accounts, int LoginShare, bool Fresh = false)
    {
        /// <summary>Variables set for the server program only (runtime settings to compare), NAME=VALUE.</summary>
        public IReadOnlyList<string> ServerEnvironment { get; init; } = [];

        public static Options Parse(string[] args)
        {
            var o = new Options(null, 20_000, 30, 64, 64, 50);
            for (var i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                int Number() => int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture);
                o = args[i] switch
                {
                    "--url" => o with { Url = Value() },
                    "--requests" => o with { Requests = Math.Max(1, Number()) },
                    "--seconds" => o with { Seconds = Math.Max(1, Number()) },
                    "--concurrency" => o with { Concurrency = Math.Max(1, Number()) },
                    "--accounts" => o with { Accounts = Math.Max(1, Number()) },
                    "--login-share" => o with { LoginShare = Math.Clamp(Number(), 0, 100) },
                    "--fresh" => o with { Fresh = true },
                    "--server-env" => o with { ServerEnvironment = [.. o.ServerEnvironment, Value()] },
                    _ => throw new ArgumentException($"unknown argument {args[i]}"),
                };
            }
            return o;
        }
    }
}

/// <summary>Signs as the game does, at the server's clock learnt from common/param.</summary>
internal sealed class SignedClient(HttpClient http, string secret)
{
    private TimeSpan _offset;

    public async Task SyncClockAsync()
    {
        using var response = await http.PostAsync("common/param", null);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        _offset = DateTime.UnixEpoch.AddSeconds((double)body["common_param"]!["requested_at"]!) - DateTime.UtcNow;
    }

    public async Task<string> RegisterAsync()
    {
        var request = new UserRegisterRequest(DeviceType.Android, Guid.NewGuid().ToString(), "1.0.0", "LoadTest", Environment.OSVersion.ToString());
        var response = KestruneJson.Deserialize<UserRegisterResponse>(await PostAsync(request.EndPoint, KestruneJson.Serialize(request)));
        return response.session_id ?? throw new InvalidOperationException("registration failed: " + response.common_param?.status);
    }

    public async Task<bool> LoginAsync(string session)
    {
        var json = _loginBodies.GetOrAdd(session, s => KestruneJson.Serialize(new UserLoginRequest("1.0.0", "LoadTest", "Linux") { session_id = s }));
        var body = await PostAsync(Kestrune.Api.HttpApiEndpoint.UserLogin, json);
        return IsAnswer<UserLoginResponse>(body, 1002001, ref _loginChecks);
    }

    public async Task<bool> CommonParamAsync()
    {
        var body = await PostAsync(Kestrune.Api.HttpApiEndpoint.CommonParam, CommonParamBody);
        return IsAnswer<MasterDataUpdateCheckResponse>(body, 1013001, ref _commonParamChecks);
    }

    // The request bodies as the records write them, made once (a session's login body is the same every time; the
    // sequence number added to each keeps every call distinct).
    private static readonly string CommonParamBody = KestruneJson.Serialize(new MasterDataUpdateCheckRequest { session_id = "" });
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _loginBodies = new(StringComparer.Ordinal);
    private int _loginChecks;
    private int _commonParamChecks;

    /// <summary>How often an answer is also read into the game's records (the first and then one in this many).</summary>
    private const int RecordCheckInterval = 64;

    /// <summary>
    /// Whether the answer is one whole, well-formed JSON document whose <c>common_param.status</c> is the success
    /// status. Every answer is read through; reading all of them into the records as well made the load program's
    /// garbage collections, which stop all of its clients at once, a share of the latencies it measures, so that is
    /// done for one answer in <see cref="RecordCheckInterval"/>.
    /// </summary>
    private static bool IsAnswer<T>(byte[] body, int success, ref int checks) where T : BaseResponse
    {
        if (Interlocked.Increment(ref checks) % RecordCheckInterval == 1 && KestruneJson.Deserialize<T>(body).common_param?.status != success) return false;
        var reader = new System.Text.Json.Utf8JsonReader(body);
        int? status = null;
        try
        {
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return false;
            while (reader.Read())
            {
                if (reader.TokenType == System.Text.Json.JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals("common_param"u8))
                {
                    if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return false;
                    while (reader.Read() && reader.TokenType != System.Text.Json.JsonTokenType.EndObject)
                    {
                        if (reader.TokenType == System.Text.Json.JsonTokenType.PropertyName && reader.CurrentDepth == 2 && reader.ValueTextEquals("status"u8))
                        {
                            if (!reader.Read() || !reader.TryGetInt32(out var value)) return false;
                            status = value;
                        }
                        else if (reader.TokenType is System.Text.Json.JsonTokenType.StartObject or System.Text.Json.JsonTokenType.StartArray)
                        {
                            reader.Skip();
                        }
                    }
                }
            }
            // The reader has read to the end of the answer without a fault: one complete value, nothing after it.
            return status == success;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static long s_sequence;

    private async Task<byte[]> PostAsync(string path, string json)
    {
        // Each call its own body (the server ignores the extra key): identical calls within one second would be
        // answered from the server's replay cache, and the test would measure that instead of the endpoint.
        json = json[..^1] + ",\"load_test_seq\":" + Interlocked.Increment(ref s_sequence) + "}";
        var url = new Uri(http.BaseAddress!, path);
        var signature = RequestSigner.Sign("POST", url, json, secret, DateTime.UtcNow + _offset);
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation(RequestSigner.TimestampHeader, signature.Timestamp);
        request.Headers.TryAddWithoutValidation(RequestSigner.AuthorizationHeader, signature.Authorization);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        // Read as the UTF-8 it arrives in: the same check of the whole answer without a detour through a string.
        return await response.Content.ReadAsByteArrayAsync();
    }
}

/// <summary>The server program in a child process, over a fresh data folder removed at the end.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _dataDir;

    private ServerProcess(Process process, string dataDir, string baseUrl)
    {
        _process = process;
        _dataDir = dataDir;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public TimeSpan? ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.HasExited ? null : _process.TotalProcessorTime;
        }
    }

    public static async Task<ServerProcess> StartAsync(IReadOnlyList<string> environment)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kestrune-loadtest", Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var setting in environment)
        {
            var split = setting.IndexOf('=', StringComparison.Ordinal);
            if (split <= 0) throw new ArgumentException($"--server-env takes NAME=VALUE, not {setting}");
            info.Environment[setting[..split]] = setting[(split + 1)..];
        }
        foreach (var arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Kestrune.Server.dll"), "--port", "0", "--data-dir", dataDir }) info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the server");
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("Listening on ", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, dataDir, line["Listening on ".Length..].Trim());
            }
        }
        throw new InvalidOperationException("the server ended before listening");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
