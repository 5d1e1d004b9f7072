using System.Text.Json;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Hosting;

/// <summary>
/// Runs each busy kind of call before the server listens, so the first players do not pay for compiling
/// the code, preparing the statements and opening the read connections: "common/param" through the whole
/// host, and a registration followed by a login inside one transaction that is rolled back (nothing stays).
/// A warm-up that fails only costs the first players that time; the server starts anyway.
/// </summary>
internal static class WarmUp
{
    public const int EnvelopeRounds = 3;

    public static async Task RunAsync(ServerServices services, ApiHost api)
    {
        // The parts share nothing but the compiled code, so they run side by side: the server listens sooner.
        await Task.WhenAll(
            Part(services, () => EnvelopesAsync(api)),
            Part(services, () => RegisterAndLoginAsync(services)),
            // Open every read connection once.
            Part(services, () => Task.WhenAll(Enumerable.Range(0, GameDatabase.MaxReaders)
                .Select(_ => services.Database.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM accounts WHERE id = 0;")))))).ConfigureAwait(false);
    }

    private static async Task Part(ServerServices services, Func<Task> part)
    {
        try
        {
            await Task.Run(part).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ApiFailure or JsonException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            services.Logger.LogWarning("Warming up the server failed ({Reason}); the first calls may be slower", e.Message);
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
