using Microsoft.AspNetCore.Http;

namespace Kestrune.Server.Switches;

/// <summary>Applies the fault set for a path, before the request reaches its endpoint.</summary>
internal static class FaultInjection
{
    private const string TestPrefix = "/_test";
    private static readonly byte[] MalformedBody = "{\"common_param\": {\"status\": 10"u8.ToArray();

    /// <returns>true when the fault has answered (or dropped) the request.</returns>
    public static async Task<bool> ApplyAsync(HttpContext context, TestSwitches switches)
    {
        var path = context.Request.Path.Value ?? "";
        if (path.StartsWith(TestPrefix, StringComparison.Ordinal)) return false;
        var fault = switches.TakeFault(path);
        if (fault is null) return false;

        if (fault.DelayMs > 0) await Task.Delay(fault.DelayMs, context.RequestAborted).ConfigureAwait(false);
        switch (fault.Kind)
        {
            case FaultKind.DropConnection:
                context.Abort();
                return true;
            case FaultKind.Http500:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return true;
            case FaultKind.MalformedJson:
                context.Response.StatusCode = StatusCodes.Status200OK;
                context.Response.ContentType = "application/json";
                await context.Response.Body.WriteAsync(MalformedBody, context.RequestAborted).ConfigureAwait(false);
                return true;
            default:
                return false; // a pure delay: the request goes on
        }
    }
}
