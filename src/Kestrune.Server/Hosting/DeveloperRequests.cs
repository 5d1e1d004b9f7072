using Microsoft.AspNetCore.Http;

namespace Kestrune.Server.Hosting;

/// <summary>
/// Who may call what only a developer uses (the test switches): a program on this machine talking to this server by
/// its loopback name, never a web page. A page the developer has open can send a POST to a loopback port (a form or a
/// plain-text fetch needs no permission), and a name of its own that resolves to 127.0.0.1 lets it read the answers
/// too; such a request names a foreign Origin or Host, or sends no JSON. A program's request carries no Origin, or this
/// server's own.
/// </summary>
internal static class DeveloperRequests
{
    /// <summary>The loopback names the server is reached by on this machine.</summary>
    private static readonly HashSet<string> LoopbackNames = new(StringComparer.OrdinalIgnoreCase) { "127.0.0.1", "localhost", "::1" };

    /// <summary>Why the request is refused (for the log), or none.</summary>
    public static string? Refusal(HttpRequest request, IReadOnlySet<string> servedHosts)
    {
        var remote = request.HttpContext.Connection.RemoteIpAddress;
        if (remote is null || !System.Net.IPAddress.IsLoopback(remote)) return "a caller from another machine";
        var host = request.Host.Host.Trim('[', ']');
        if (!LoopbackNames.Contains(host) || !servedHosts.Contains(host)) return "a Host that is not this server's loopback name";
        var origin = request.Headers.Origin.ToString();
        if (origin.Length > 0 && !IsOwnOrigin(origin, request)) return "a foreign Origin";
        var fetchSite = request.Headers["Sec-Fetch-Site"].ToString();
        if (fetchSite.Length > 0 && fetchSite is not ("same-origin" or "none")) return "a request from another site";
        if (HttpMethods.IsPost(request.Method) && !IsJson(request.ContentType)) return "a body that is not JSON";
        return null;
    }

    /// <summary>The origin of this very server: http, a loopback name and the port the request came in on.</summary>
    private static bool IsOwnOrigin(string origin, HttpRequest request)
    {
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/") return false;
        if (!LoopbackNames.Contains(uri.Host.Trim('[', ']'))) return false;
        var port = request.HttpContext.Connection.LocalPort;
        return uri.Port == port;
    }

    private static bool IsJson(string? contentType) =>
        contentType is not null && contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase);
}
