/*
 * Lets a test client read and turn the server's switches and clock offset over HTTP. A call first
 * passes the group's filter, which answers 403 when the request is refused. The POST endpoints
 * that take a body go through Apply, which parses the JSON, runs the endpoint's action on the
 * shared switches or clock, and answers with the state after the change. Reading the state and
 * resetting need no body.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Switches;

/// <summary>
/// "POST /_test/..." endpoints that turn the test switches, mapped only when the server was started
/// with test switches enabled, and answering only a program on this machine (<see cref="DeveloperRequests"/>).
/// </summary>
internal static class TestSwitchEndpoints
{
    /// <summary>
    /// Used for request bodies and answers alike, so names and enum values are snake_case both
    /// ways: "drop_connection" is read as FaultKind.DropConnection.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower) },
    };

    public sealed record MaintenanceBody(bool Enabled, long? EndAt);
    /// <summary>
    /// An absent "enabled" is read as false, so the body {} turns the switch off.
    /// </summary>
    public sealed record FlagBody(bool Enabled);
    public sealed record ClockBody(double? OffsetSeconds, double? AddSeconds);
    public sealed record StampBody(bool? Masterdata, bool? Localization, bool? Assets);
    public sealed record FaultBody(string Endpoint, FaultKind Kind, int? DelayMs, int? Count);

    public sealed record State(bool Maintenance, long? MaintenanceEndAt, bool AppUpdateNeeded, long ClockOffsetSeconds,
        double ServerTime, int MasterdataUpdatedAt, int LocalizationJpUpdatedAt, int LocalizationEnUpdatedAt, int AssetUpdatedAt,
        IReadOnlyDictionary<string, Fault> Faults);

    public static void Map(WebApplication app, ServerServices services)
    {
        var switches = services.Switches;
        // The handlers take the raw request, not a bound body, so a refused call ends here before
        // its body is parsed.
        var group = app.MapGroup("/_test").AddEndpointFilter(async (context, next) =>
        {
            if (DeveloperRequests.Refusal(context.HttpContext.Request, services.ServedHosts) is { } refusal)
            {
                services.Logger.LogInformation("{Method} {Path} refused: {Refusal}", context.HttpContext.Request.Method, context.HttpContext.Request.Path, refusal);
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            }
            return await next(context).ConfigureAwait(false);
        });

        group.MapGet("/state", () => Ok(StateOf(services)));
        group.MapPost("/maintenance", (HttpRequest r) => Apply<MaintenanceBody>(r.HttpContext, b => switches.SetMaintenance(b.Enabled, b.EndAt), services));
        group.MapPost("/app_update", (HttpRequest r) => Apply<FlagBody>(r.HttpContext, b => switches.AppUpdateNeeded = b.Enabled, services));
        group.MapPost("/clock", (HttpRequest r) => Apply<ClockBody>(r.HttpContext, b =>
        {
            // The offset is set before the addition, so a body with both 60 and 30 ends at 90
            // seconds; "add_seconds" alone moves the clock on from its present offset.
            if (b.OffsetSeconds is { } offset) services.Clock.Offset = TimeSpan.FromSeconds(offset);
            if (b.AddSeconds is { } add) services.Clock.Offset += TimeSpan.FromSeconds(add);
        }, services));
        group.MapPost("/packages_unavailable", (HttpRequest r) => Apply<FlagBody>(r.HttpContext, b => switches.PackagesUnavailable = b.Enabled, services));
        group.MapPost("/data_stamp_bump", (HttpRequest r) => Apply<StampBody>(r.HttpContext, b =>
        {
            // Only a body naming no stamp raises all three: {} bumps all, {"masterdata":true} just
            // that one, and {"masterdata":false} none, since false is not null.
            var all = b.Masterdata is null && b.Localization is null && b.Assets is null;
            switches.BumpStamps(all || b.Masterdata == true, all || b.Localization == true, all || b.Assets == true);
        }, services));
        group.MapPost("/fault", (HttpRequest r) => Apply<FaultBody>(r.HttpContext, b =>
        {
            if (string.IsNullOrWhiteSpace(b.Endpoint)) throw new JsonException("endpoint is required");
            // A negative delay becomes 0. A count that is absent, zero or negative becomes null,
            // which keeps the fault until it is cleared; a kind of "none" removes the path's
            // fault.
            switches.SetFault(b.Endpoint, new Fault(b.Kind, Math.Max(0, b.DelayMs ?? 0), b.Count is > 0 ? b.Count : null));
        }, services));
        group.MapPost("/reset", () =>
        {
            switches.Reset();
            // The clock is not part of the switches, so their Reset leaves its offset alone.
            services.Clock.Offset = TimeSpan.Zero;
            return Ok(StateOf(services));
        });
    }

    private static async Task<IResult> Apply<T>(HttpContext context, Action<T> apply, ServerServices services)
    {
        T? body;
        try
        {
            body = await JsonSerializer.DeserializeAsync<T>(context.Request.Body, Json, context.RequestAborted).ConfigureAwait(false);
            if (body is null) return Results.BadRequest();
            // Runs inside the try so that an action can reject its values with a JsonException, as
            // the fault endpoint does for a blank path, and get the same 400 as malformed JSON.
            apply(body);
        }
        catch (JsonException e)
        {
            return Results.BadRequest(e.Message);
        }
        return Ok(StateOf(services));
    }

    private static IResult Ok(State state) => Results.Json(state, Json);

    private static State StateOf(ServerServices services)
    {
        // Both values come from one read of the window, so they belong together even if another
        // call changes it meanwhile.
        var (on, endAt) = services.Switches.Maintenance;
        return new State(on, endAt, services.Switches.AppUpdateNeeded, (long)services.Clock.Offset.TotalSeconds,
            services.Clock.UnixSecondsPrecise, services.Files.MasterData.UpdatedAt, services.Files.LocalizationJp.UpdatedAt,
            services.Files.LocalizationEn.UpdatedAt, services.Files.AssetStamp, services.Switches.Faults);
    }
}
