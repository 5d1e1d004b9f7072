using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Hosting;

/// <summary>
/// Runs each busy kind of call before the server listens, so the first players do not pay for compiling
/// the code, preparing the statements and opening the read connections: "common/param" through the whole
/// host, and a registration followed by a login inside one transaction that is rolled back (nothing stays).
/// With <see cref="GameServerOptions.WarmUpWithGameCalls"/> it also plays the game's calls on a throwaway database
/// (<see cref="PlayAsync"/>) and calls the listening socket (<see cref="CallSocketAsync"/>).
/// A warm-up that fails only costs the first players that time; the server starts anyway. A failure of the machine
/// (a file, the throwaway database, a socket) or of a content file is a warning; any other is a fault of the server's
/// own code, which the players' calls would meet too: it is logged as an error with the exception (<see cref="LogFailure"/>).
/// </summary>
internal static class WarmUp
{
    public const int EnvelopeRounds = 3;

    /// <summary>Players of the game mix at once: the first players of a busy server arrive as many clients' logins.</summary>
    public const int Players = 64;

    /// <summary>Calls of each player, its login first: enough that every busy kind of call is made more often than
    /// the runtime's count before it compiles a method again optimised (30).</summary>
    public const int CallsPerPlayer = 40;

    public static async Task RunAsync(ServerServices services, ApiHost api)
    {
        // The parts share nothing but the compiled code, so they run side by side: the server listens sooner.
        await Task.WhenAll(
            Part(services, () => EnvelopesAsync(api)),
            Part(services, () => RegisterAndLoginAsync(services)),
            Part(services, () => services.Options.WarmUpWithGameCalls ? PlayOrLogAsync(services) : Task.CompletedTask),
            // Open every read connection once.
            Part(services, () => Task.WhenAll(Enumerable.Range(0, GameDatabase.MaxReaders)
                .Select(_ => services.Database.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM accounts WHERE id = 0;")))))).ConfigureAwait(false);
    }

    private static async Task PlayOrLogAsync(ServerServices services)
    {
        try
        {
            await PlayAsync(services).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogFailure(services.Logger, e, "Warming up with the game's calls");
        }
    }

    /// <summary>Logs a warm-up part that failed: a warning where the machine or a content file failed it (the
    /// throwaway database, a file, a socket, the sample player), an error with the exception for any other (a fault of
    /// the server's own code, which the players' calls would meet: it was said only as a warning, or stopped the
    /// server's start, or went unseen where the warm-up runs behind the listening server).</summary>
    internal static void LogFailure(ILogger logger, Exception e, string what)
    {
        if (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException
            or InvalidDataException)
            logger.LogWarning("{What} failed ({Reason}); the first calls may be slower", what, e.Message);
        else
            logger.LogError(e, "{What} failed in the server's own code; the server starts all the same, the first calls may be slower", what);
    }

    /// <summary>What the game mix of the warm-up made: how many calls of each kind were answered as the game's.</summary>
    internal sealed record Played(IReadOnlyDictionary<CallKind, int> Answered, int Refused);

    /// <summary>
    /// <see cref="Players"/> players registered on a throwaway database in a folder of its own (removed afterwards),
    /// each given the sample player of the content folder, play the game mix at once, one call at a time each, through
    /// the whole API path but the socket: the first players of the real server then find every busy call compiled,
    /// optimised and its statements and pool threads in place, where each client's first login took 60-80 ms and the
    /// first calls of each kind waited for their code. Nothing of it is in the server's own database. None played when
    /// the content folder has no sample player.
    /// </summary>
    /// <param name="parent">Where the throwaway folder is made (the system's temporary folder by default).</param>
    internal static async Task<Played?> PlayAsync(ServerServices services, string? parent = null)
    {
        if (!File.Exists(Path.Combine(services.Options.ContentDirectory, SamplePlayer.FileName))) return null;
        var folder = Path.Combine(parent ?? Path.GetTempPath(), "kestrune-warm-up-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var database = GameDatabase.Open(folder);
            var throwaway = new ServerServices(services, database);
            try
            {
                var api = new ApiHost(throwaway);
                var master = throwaway.Master.Current;
                JsonObject sample = null!;
                FromSamplePlayer(() => sample = SamplePlayer.State(services.Options.ContentDirectory, master, throwaway.Clock.UnixSeconds));
                // Made in the storage at once (registration is no busy call, and the start's own warm-up makes one).
                var sessions = await database.WriteAsync(db =>
                {
                    var now = throwaway.Clock.UnixSeconds;
                    var device = new DeviceInfo((int)DeviceType.Android, "warm-up", "warm-up", "warm-up", "9999.0.0", null);
                    var made = new string[Players];
                    for (var i = 0; i < Players; i++)
                    {
                        var account = AccountStore.Create(db, device, now);
                        made[i] = AccountStore.CreateSession(db, account.Id, now);
                        FromSamplePlayer(() => SamplePlayer.GiveTo(db, account, sample));
                    }
                    return made;
                }).ConfigureAwait(false);
                var mix = new GameMix(master);
                var answered = new System.Collections.Concurrent.ConcurrentDictionary<CallKind, int>();
                var refused = 0;
                await Task.WhenAll(sessions.Select((session, i) => Task.Run(async () =>
                {
                    var player = new LoadPlayer(session);
                    var random = new Random(i);
                    for (var n = 0; n < CallsPerPlayer; n++)
                    {
                        var call = mix.Next(player, random, throwaway.Clock.UnixSecondsPrecise);
                        int? status = null;
                        await CallAsync(api, throwaway, call.Path, call.Body, player.Moments, body => status = call.Answer(body)).ConfigureAwait(false);
                        if (status / 1_000_000 == 1) answered.AddOrUpdate(call.Kind, 1, (_, c) => c + 1);
                        else Interlocked.Increment(ref refused);
                    }
                }))).ConfigureAwait(false);
                return new Played(answered, refused);
            }
            finally
            {
                throwaway.Replays.Dispose();
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said rather than kept quiet: the folder holds a whole throwaway database each start.
                services.Logger.LogWarning("The warm-up's throwaway folder {Folder} could not be removed ({Reason})", folder, e.Message);
            }
        }
    }

    /// <summary>Runs a step that reads the sample player: the sample player is a content file like any other, so what
    /// its contents make fail (but the machine: a file, the database) fails as <see cref="InvalidDataException"/>, a
    /// warning, and the server starts.</summary>
    private static void FromSamplePlayer(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is not (OutOfMemoryException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException))
        {
            throw new InvalidDataException($"The sample player {SamplePlayer.FileName} cannot be played: {e.Message}", e);
        }
    }

    /// <summary>Connections of <see cref="CallSocketAsync"/>, side by side, and the calls each makes one after another.</summary>
    public const int SocketConnections = 64;
    public const int SocketCallsPerConnection = 8;

    /// <summary>
    /// Calls the started server over its own loopback socket, the envelope call (which reads and writes nothing)
    /// <see cref="SocketCallsPerConnection"/> times on each of <see cref="SocketConnections"/> connections at once:
    /// the web server's own code for connections, requests and answers is compiled before the first clients connect.
    /// </summary>
    internal static async Task CallSocketAsync(int port)
    {
        var request = System.Text.Encoding.ASCII.GetBytes(
            $"POST /common/param HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Type: application/json\r\nContent-Length: 2\r\n\r\n{{}}");
        await Task.WhenAll(Enumerable.Range(0, SocketConnections).Select(_ => Task.Run(async () =>
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream,
                System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            await socket.ConnectAsync(System.Net.IPAddress.Loopback, port).ConfigureAwait(false);
            var buffer = new byte[16 * 1024];
            for (var i = 0; i < SocketCallsPerConnection; i++)
            {
                await socket.SendAsync(request).ConfigureAwait(false);
                await ReadAnswerAsync(socket, buffer).ConfigureAwait(false);
            }
        }))).ConfigureAwait(false);
    }

    /// <summary>Reads one answer whole: its head up to the blank line, then the body its length names.</summary>
    private static async Task ReadAnswerAsync(System.Net.Sockets.Socket socket, byte[] buffer)
    {
        var length = 0;
        var needed = -1;
        while (needed < 0 || length < needed)
        {
            if (length == buffer.Length) throw new IOException("a warm-up answer longer than its buffer");
            var got = await socket.ReceiveAsync(buffer.AsMemory(length)).ConfigureAwait(false);
            if (got == 0) throw new IOException("the server closed a warm-up connection");
            length += got;
            if (needed >= 0) continue;
            var end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end < 0) continue;
            needed = end + 4 + ContentLength(System.Text.Encoding.ASCII.GetString(buffer, 0, end));
        }
    }

    private static int ContentLength(string head)
    {
        foreach (var line in head.Split("\r\n"))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line.AsSpan(0, colon).Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(line.AsSpan(colon + 1).Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value))
                return value;
        }
        throw new IOException("a warm-up answer without its length");
    }

    /// <summary>
    /// Waits until the runtime has compiled no method for <paramref name="quiet"/>, at most <paramref name="most"/>: a
    /// method called 30 times is compiled again optimised on the runtime's own thread, and the warm-up's last calls
    /// leave a queue of them, which the first players' calls would otherwise meet half done.
    /// </summary>
    internal static async Task SettleCompilationAsync(TimeSpan quiet, TimeSpan most)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var since = TimeSpan.Zero;
        while (clock.Elapsed < most)
        {
            await Task.Delay(20).ConfigureAwait(false);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                since = clock.Elapsed;
            }
            else if (clock.Elapsed - since >= quiet)
            {
                return;
            }
        }
    }

    private delegate void AnswerRead(ReadOnlySpan<byte> body);

    /// <summary>One signed call through <paramref name="api"/> as the game sends it; its answer's bytes.</summary>
    private static async Task<byte[]> CallAsync(ApiHost api, ServerServices services, string path, string json, DistinctTimestamps? moments,
        AnswerRead? read = null)
    {
        var host = GameServerOptions.DefaultHostNames[0];
        var url = new Uri("http://" + host + "/" + path);
        var now = services.Clock.UtcNow.UtcDateTime;
        var signature = RequestSigner.Sign(HttpMethods.Post, url, json, services.Options.SecretKey, moments?.Next(HttpMethods.Post, url, json, now) ?? now);
        var context = new DefaultHttpContext();
        context.Request.Method = HttpMethods.Post;
        context.Request.Host = new HostString(host);
        context.Request.Path = "/" + path;
        context.Request.ContentType = "application/json";
        context.Request.Headers[RequestSigner.TimestampHeader] = signature.Timestamp;
        context.Request.Headers[RequestSigner.AuthorizationHeader] = signature.Authorization;
        context.Request.Body = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json));
        using var answer = new MemoryStream();
        context.Response.Body = answer;
        await api.HandleAsync(context, path).ConfigureAwait(false);
        var bytes = answer.ToArray();
        read?.Invoke(bytes);
        return bytes;
    }

    private static async Task Part(ServerServices services, Func<Task> part)
    {
        try
        {
            await Task.Run(part).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogFailure(services.Logger, e, "Warming up the server");
        }
    }

    private static async Task EnvelopesAsync(ApiHost api)
    {
        for (var i = 0; i < EnvelopeRounds; i++)
        {
            var context = new DefaultHttpContext();
            context.Request.Method = HttpMethods.Post;
            // A name the server answers to, so the call takes the whole path a player's does.
            context.Request.Host = new HostString(GameServerOptions.DefaultHostNames[0]);
            context.Request.Body = new MemoryStream("{}"u8.ToArray());
            context.Response.Body = Stream.Null;
            await api.HandleAsync(context, "common/param").ConfigureAwait(false);
        }
    }

    private static async Task RegisterAndLoginAsync(ServerServices services)
    {
        if (services.Endpoints.TryGetValue("users/register", out var register) && register.Handler is { } registerHandler
            && services.Endpoints.TryGetValue("users/login", out var login) && login.Handler is { } loginHandler)
        {
            await services.Database.TransactAsync(db =>
            {
                var now = services.Clock.UtcNow;
                var registerBody = KestruneJson.SerializeToUtf8Bytes(new UserRegisterRequest(DeviceType.Android, "warm-up", "9999.0.0", "warm-up", "warm-up"));
                using var registerJson = JsonDocument.Parse(registerBody);
                var registered = registerHandler(new ApiCall(services, register, db, registerBody, registerJson.RootElement, now));
                Write(registered.Response);
                if (registered.Response is not UserRegisterResponse { session_id: { } session })
                    return 0;
                var loginBody = KestruneJson.SerializeToUtf8Bytes(new UserLoginRequest("9999.0.0", "warm-up", "warm-up") { session_id = session });
                using var loginJson = JsonDocument.Parse(loginBody);
                var call = new ApiCall(services, login, db, loginBody, loginJson.RootElement, now);
                call.SetPrepared(login.Prepare?.Invoke(call), null);
                ApiHost.CheckSession(call, login);
                var answer = loginHandler(call);
                Write(answer.Finish() ?? answer.BuildFromDb?.Invoke(db));
                // No commit: the warm-up account goes with the rollback.
                return 0;
            }).ConfigureAwait(false);
        }
    }

    private static void Write(BaseResponse? response)
    {
        if (response is not null)
            JsonSerializer.Serialize(Stream.Null, response, response.GetType(), KestruneJson.Options);
    }
}
