/*
 * Gives wire tests their doubles: an environment that swaps static seams, a scripted connection
 * UI, a clock moved by hand and a real HTTP server on loopback. A test creates the environment,
 * starts the server and passes its BaseUrl to UseServer; requests that arrive are recorded in
 * Requests and answered by Handler. Retry dialogs go to the scripted UI, which takes its replies
 * from Answers. ManualTimeProvider is independent of the environment's RealTime, so moving one
 * does not move the other. The environment changes static state, so its instances must not
 * overlap.
 */
using System.Collections;
using System.Collections.Concurrent;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrune.Tests;

/// <summary>
/// Points every process-wide seam of the wire at test doubles: a preference file of its own, the test cipher,
/// a manual real-time counter, a scripted connection UI, and data stamps that are always current.
/// Restores the defaults afterwards.
/// </summary>
public sealed class WireTestEnvironment : IDisposable
{
    public const string Secret = "testsecret";

    private readonly TempFolder _folder = new();
    private readonly KestruneSettings _previousSettings = KestruneSettings.Current;

    public WireTestEnvironment()
    {
        Preferences = new PreferenceStore(Path.Combine(_folder.Path, "prefs.json"));
        LocalDataWrapper.Store = () => Preferences;
        LocalDataWrapper.CreateCipher = () => new CryptographyHelper(CipherKey, CipherIv, CipherSalt);
        Settings = KestruneSettings.Current with { SecretKey = Secret };
        KestruneSettings.Current = Settings;
        ServerTime.Reset();
        ServerTime.RealTimeSource = () => RealTime;
        Ui = new ScriptedConnectionUi();
        HttpApiClient.ConnectionUi = Ui;
        // Evaluated per call, so a test can cut the network halfway through by setting
        // NetworkReachable to false.
        HttpApiClient.IsNetworkReachable = () => NetworkReachable;
        HttpApiClient.SecretKeyProvider = () => Secret;
        HttpApiClient.Instance = new HttpApiClient();
        // Ignores the stamps in the response and returns the flag, so a test can force the
        // outdated case without preparing stamps.
        HttpApiService.MasterDataShouldUpdate = _ => MasterDataOutdated;
        HttpApiService.LocalizationShouldUpdate = _ => false;
        HttpApiService.IsTutorialRunning = () => false;
        GameSetting.InstallProviders();
        // User and master data are held statically, so they are cleared here as well as in
        // Dispose; a test starts without what an earlier one loaded.
        UserData.ResetInstance();
        UserData.MergeHooks = null;
        MasterData.Instance = null;
        Kestrune.Engine.Log.MessageLogged += OnLog;
    }

    public const string CipherKey = "WireTestKey-0123456789abcdefghij";
    public const string CipherIv = "WireTestIv-0123456789abcdefghijk";
    public static readonly byte[] CipherSalt = [9, 8, 7, 6, 5, 4, 3, 2];

    public PreferenceStore Preferences { get; }

    public KestruneSettings Settings { get; private set; }

    public ScriptedConnectionUi Ui { get; }

    public double RealTime { get; set; } = 100;

    public bool NetworkReachable { get; set; } = true;

    public bool MasterDataOutdated { get; set; }

    /// <summary>
    /// Concurrent because messages may be logged on threads other than the test's; enumerating it,
    /// as AllLogText does, works on a snapshot.
    /// </summary>
    public ConcurrentQueue<LogMessage> Logs { get; } = new();

    public string AllLogText => string.Join("\n", Logs.Select(l => l.Message));

    /// <summary>Points the production server at <paramref name="baseUrl"/> and selects it.</summary>
    public void UseServer(string baseUrl)
    {
        Settings = Settings.WithServer(ServerType.Production, ServerUrls.ForSingleHost(baseUrl));
        KestruneSettings.Current = Settings;
        GameSetting.SwitchApiBaseUrl(ServerType.Production);
    }

    private void OnLog(LogMessage message) => Logs.Enqueue(message);

    public void Dispose()
    {
        Kestrune.Engine.Log.MessageLogged -= OnLog;
        LocalDataWrapper.Store = () => PreferenceStore.Default;
        LocalDataWrapper.CreateCipher = () => KestruneSettings.Current.CreateCipher();
        KestruneSettings.Current = _previousSettings;
        ServerTime.Reset();
        ServerTime.RealTimeSource = ServerTime.DefaultRealTime;
        HttpApiClient.ConnectionUi = HeadlessConnectionUi.Instance;
        HttpApiClient.IsNetworkReachable = () => true;
        HttpApiClient.SecretKeyProvider = () => KestruneSettings.Current.SecretKey;
        HttpApiClient.Instance = new HttpApiClient();
        HttpApiService.MasterDataShouldUpdate = p => MasterData.ShouldUpdate(p.masterdata_updated_at);
        HttpApiService.LocalizationShouldUpdate = p => Localization.ShouldUpdate(p.LocalizationUpdatedAt);
        RequestContext.SessionIdProvider = () => string.Empty;
        RequestContext.LocalDataExportProvider = () => string.Empty;
        RequestContext.DeviceLanguageProvider = () => LanguageType.English;
        CommonParams.DeviceLanguageProvider = () => LanguageType.English;
        UserData.ResetInstance();
        UserData.MergeHooks = null;
        MasterData.Instance = null;
        _folder.Dispose();
    }
}

/// <summary>The connection UI of a test: counts scopes and answers retry dialogs from a script.</summary>
public sealed class ScriptedConnectionUi : IConnectionUi
{
    /// <summary>
    /// A field and not an auto-property, because Interlocked needs a reference to it.
    /// </summary>
    private int _openScopes;

    public List<RetryDialogTexts> Dialogs { get; } = [];

    /// <summary>
    /// Only counts up, while OpenScopes falls as scopes are disposed: two scopes opened and one
    /// disposed give 2 and 1.
    /// </summary>
    public int ScopesOpened { get; private set; }

    public int OpenScopes => _openScopes;

    public int ForcedOff { get; private set; }

    /// <summary>Answers each dialog in turn (true = Retry); when the script runs out, gives up.</summary>
    public Queue<Func<RetryDialogTexts, Task<bool>>> Answers { get; } = new();

    public IDisposable CreateConnectionScope()
    {
        ScopesOpened++;
        Interlocked.Increment(ref _openScopes);
        return new Scope(this);
    }

    /// <summary>
    /// Counts the call and leaves OpenScopes as it is, so a test can still see how many scopes were
    /// not disposed.
    /// </summary>
    public void EmergencyForceDisableConnection() => ForcedOff++;

    public Task<bool> ShowRetryDialog(RetryDialogTexts texts)
    {
        lock (Dialogs)
        {
            Dialogs.Add(texts);
        }
        // The texts are recorded before the answer runs, so an answer can already find them in
        // Dialogs. With one queued answer that returns true, the first dialog retries and the
        // second gets false.
        return Answers.TryDequeue(out var answer) ? answer(texts) : Task.FromResult(false);
    }

    private sealed class Scope(ScriptedConnectionUi owner) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            // Exchange returns 0 to the first caller only, so disposing a scope twice, even from
            // two threads, lowers the count once.
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
            {
                Interlocked.Decrement(ref owner._openScopes);
            }
        }
    }
}

/// <summary>A clock whose timers fire only when the test advances it.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    /// <summary>
    /// Timers stay in the list after they fire or are disposed, which lets CreatedDueTimes show the
    /// full history.
    /// </summary>
    private readonly List<ManualTimer> _timers = [];
    private TimeSpan _now;

    /// <summary>
    /// The delays as first requested, in order of creation; a later Change does not alter them.
    /// </summary>
    public IReadOnlyList<TimeSpan> CreatedDueTimes
    {
        get
        {
            lock (_timers)
            {
                return _timers.Select(t => t.DueTime).ToList();
            }
        }
    }

    /// <summary>
    /// Starts at the Unix epoch and moves only through Advance.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch + _now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        // The fire time is absolute: at 5 s, a due time of 2 s gives 7 s, so advancing by 1 s
        // leaves the timer waiting and another 1 s fires it. The period is not passed on; a timer
        // fires once until Change arms it again.
        var timer = new ManualTimer(this, callback, state, _now + dueTime, dueTime);
        lock (_timers)
        {
            _timers.Add(timer);
        }
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        _now += by;
        List<ManualTimer> due;
        lock (_timers)
        {
            // The due timers are copied under the lock and fired outside it, with the clock
            // already at its new value. A timer created by a callback is not in the copy and waits
            // for a later Advance.
            due = _timers.Where(t => !t.Disposed && !t.Fired && t.FireAt <= _now).ToList();
        }
        foreach (var timer in due)
        {
            timer.Fire();
        }
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state, TimeSpan fireAt, TimeSpan dueTime) : ITimer
    {
        public TimeSpan FireAt { get; private set; } = fireAt;
        public TimeSpan DueTime { get; } = dueTime;
        public bool Disposed { get; private set; }
        public bool Fired { get; private set; }

        public void Fire()
        {
            // Set before the callback, so a callback that calls Change, which clears the flag,
            // leaves the timer armed again.
            Fired = true;
            callback(state);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            FireAt = owner._now + dueTime;
            Fired = false;
            return true;
        }

        public void Dispose() => Disposed = true;

        public ValueTask DisposeAsync()
        {
            Disposed = true;
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>One recorded request of the loopback server.</summary>
public sealed record ReceivedRequest(string Method, string Host, string Path, string Query, byte[] Body,
    string? Timestamp, string? Authorization, string? ContentType, string? Accept)
{
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>An HTTP server on 127.0.0.1 with a port of its own, answering each request through a scripted handler.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Answers one request: the recorded request and the context to write to.</summary>
    public Func<ReceivedRequest, HttpContext, Task> Handler { get; set; } = (_, ctx) => ctx.Response.WriteAsync("{}");

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run at once; the number
        // is known only after the app has started.
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        LoopbackServer? server = null;
        app.Run(async ctx =>
        {
            // The request stream ends with the request, so the whole body is copied; the handler
            // and later assertions read it from the record.
            using var buffer = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(buffer);
            var received = new ReceivedRequest(ctx.Request.Method, ctx.Request.Host.Host, ctx.Request.Path.Value ?? "",
                ctx.Request.QueryString.Value ?? "", buffer.ToArray(),
                ctx.Request.Headers[RequestSigner.TimestampHeader].FirstOrDefault(),
                ctx.Request.Headers[RequestSigner.AuthorizationHeader].FirstOrDefault(),
                ctx.Request.ContentType, ctx.Request.Headers.Accept.FirstOrDefault());
            // Recorded before the handler runs, so a request shows up even while its answer is
            // held back or when the handler throws. The captured variable is assigned after
            // start-up, and callers learn the address only after that.
            server!.Requests.Enqueue(received);
            await server.Handler(received, ctx);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses.First();
        // Trimming and then adding gives exactly one trailing slash, whether or not the reported
        // address had one.
        server = new LoopbackServer(app, address.TrimEnd('/') + "/");
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Stops listening before the app and its services are disposed.
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
