using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrune.Platform;
using Kestrune.Server.Switches;

namespace Kestrune.Tests.Desktop;

/// <summary>
/// The desktop program killed in the middle of a purchase: while the server holds the purchase call, and after the
/// server credited it but its answer was lost on the way. The next start completes the purchase on its own: one
/// credit, one confirmed ledger entry, one receipt at the server. The two cases are two classes, so they run side by side.
/// </summary>
public abstract class InterruptedPurchaseTests : IAsyncLifetime
{
    private const string Gems60 = "jp.kestrune.atelier.gems_60";
    private const string PurchaseEndpoint = "purchase/purchase_android";

    private readonly TempFolder _dir = new();
    private LocalServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    private string DataFolder => Path.Combine(_dir.Path, "data");

    private Process StartDesktop(string serverUrl, bool buy)
    {
        var args = new List<string> { "--headless", "--frames", "20000", "--data-dir", DataFolder, "--server", serverUrl, "--lang", "en", "--auto-start" };
        if (buy) args.AddRange(["--auto-buy", Gems60]);
        var start = DesktopProcess.StartInfo(_dir.Path, args);
        // The store stand-in signs with the key pair whose public half the server checks.
        start.Environment["KESTRUNE_COMMERCE__STOREKEYFOLDER"] = _server.Settings.Commerce.StoreKeyFolder;
        var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        return process;
    }

    private IReadOnlyList<LedgerEntry> Ledger => File.Exists(Path.Combine(DataFolder, StoreLedger.FileName)) ? new StoreLedger(DataFolder).Entries : [];

    private async Task UntilAsync(Func<bool> done, string what, Process? running = null, double seconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (running is { HasExited: true }) Assert.Fail($"The desktop program ended (exit {running.ExitCode}) before {what}.{LogTail()}");
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"Timed out waiting for {what}.{LogTail()}");
            await Task.Delay(50);
        }
    }

    /// <summary>The end of the program's log, to tell why it did not get there.</summary>
    private string LogTail()
    {
        var log = Path.Combine(DataFolder, "logs", "kestrune.log");
        if (!File.Exists(log)) return " (no log)";
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(stream).ReadToEnd().Split('\n');
        return "\n" + string.Join("\n", lines.TakeLast(25));
    }

    private static void Kill(Process process)
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    private Task<long> ScalarAsync(string sql) => _server.Server.Services.Database.ReadAsync(db => db.Scalar<long>(sql));

    protected async Task KillMidPurchaseThenStartAgainAsync(bool held)
    {
        // A returning player: the account made on this data folder, as a first start's new game would.
        using (var install = new GameHost(_server, DataFolder)) install.RegisterQuietly();
        await using var proxy = new AnswerDroppingProxy(new Uri(_server.Server.BaseUrl).Port, "POST /" + PurchaseEndpoint);
        if (held) _server.Server.Switches.SetFault(PurchaseEndpoint, new Fault(FaultKind.Delay, 60_000, 1));

        var first = StartDesktop(held ? _server.Server.BaseUrl : proxy.BaseUrl, buy: true);
        try
        {
            await UntilAsync(() => Ledger.Count == 1, "the purchase in the store's ledger", first);
            if (held) await UntilAsync(() => !_server.Server.Switches.Faults.ContainsKey(PurchaseEndpoint), "the purchase call at the server", first);
            else await UntilAsync(() => proxy.Dropped > 0, "the lost answer", first);
        }
        finally
        {
            Kill(first);
        }
        Assert.False(Assert.Single(Ledger).Confirmed);
        Assert.Equal(held ? 0 : 1, await ScalarAsync("SELECT count(*) FROM used_store_receipts;"));

        var second = StartDesktop(_server.Server.BaseUrl, buy: false);
        try
        {
            await UntilAsync(() => Ledger is [{ Confirmed: true }], "the purchase confirmed at the next start", second);
        }
        finally
        {
            Kill(second);
        }

        Assert.Equal(1, await ScalarAsync("SELECT count(*) FROM used_store_receipts;"));
        Assert.Equal(1, await ScalarAsync("SELECT count(*) FROM accounts;"));
        var user = await _server.Server.Services.Database.ReadAsync(db => db.QuerySingle("SELECT json FROM player_sections WHERE section = 'user';", r => r.GetString(0)));
        Assert.Contains("\"paid_gem\":60", user!.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>A loopback TCP relay to the server that passes everything on, except the answer to a request that starts
    /// with <c>marker</c>: the server handles that request, and the relay then closes the connection instead of passing
    /// the answer back.</summary>
    private sealed class AnswerDroppingProxy : IAsyncDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly int _serverPort;
        private readonly byte[] _marker;
        private readonly CancellationTokenSource _stop = new();
        private int _dropped;

        public AnswerDroppingProxy(int serverPort, string marker)
        {
            _serverPort = serverPort;
            _marker = Encoding.ASCII.GetBytes(marker);
            _listener.Start();
            _ = AcceptAsync();
        }

        public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

        public int Dropped => Volatile.Read(ref _dropped);

        private async Task AcceptAsync()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    _ = RelayAsync(client);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }

        private async Task RelayAsync(TcpClient client)
        {
            using var _ = client;
            using var server = new TcpClient();
            try
            {
                await server.ConnectAsync(IPAddress.Loopback, _serverPort, _stop.Token);
                var marked = false;
                var toServer = Task.Run(async () =>
                {
                    var buffer = new byte[64 * 1024];
                    int n;
                    while ((n = await client.GetStream().ReadAsync(buffer, _stop.Token)) > 0)
                    {
                        if (buffer.AsSpan(0, n).IndexOf(_marker) >= 0) Volatile.Write(ref marked, true);
                        await server.GetStream().WriteAsync(buffer.AsMemory(0, n), _stop.Token);
                    }
                });
                var back = new byte[64 * 1024];
                int read;
                while ((read = await server.GetStream().ReadAsync(back, _stop.Token)) > 0)
                {
                    if (Volatile.Read(ref marked))
                    {
                        // The server has answered (and committed): the answer goes nowhere.
                        Interlocked.Increment(ref _dropped);
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    }
                    await client.GetStream().WriteAsync(back.AsMemory(0, read), _stop.Token);
                }
                await toServer;
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // A side went away: so does the relay of this connection.
            }
        }

        public ValueTask DisposeAsync()
        {
            _stop.Cancel();
            _listener.Stop();
            _stop.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

public sealed class PurchaseHeldByTheServerTests : InterruptedPurchaseTests
{
    [Fact]
    public Task Killed_while_the_server_holds_the_purchase_call_the_purchase_is_credited_once_at_the_next_start() =>
        KillMidPurchaseThenStartAgainAsync(held: true);
}

public sealed class PurchaseAnswerLostTests : InterruptedPurchaseTests
{
    [Fact]
    public Task Killed_after_the_servers_answer_was_lost_the_purchase_is_confirmed_once_at_the_next_start() =>
        KillMidPurchaseThenStartAgainAsync(held: false);
}
