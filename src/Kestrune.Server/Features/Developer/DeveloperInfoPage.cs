/*
 * Builds a plain HTML report of one account from the database. Map registers the route; its
 * handler settles refusal first, then the form of the user code, and then calls Render inside a
 * database read. Render returns null for an unknown account, which the handler turns into 404, and
 * otherwise the finished page as one string. Stored text goes through Pretty or Moment where it
 * needs a readable form, and through Encode before it enters the markup.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Features.Developer;

/// <summary>
/// "GET /debug/info?user_code=": a read-only page of one account's stored state (levels and currencies, shop, items,
/// shelves, quests, explorations, events, decorations, package sales and store purchases) for a developer. It exists
/// only on a server started with its test switches and answers only what may turn them (<see cref="DeveloperRequests"/>:
/// a program or browser on this machine by the server's loopback name, no foreign page); every other request is refused
/// with 403. A user code is letters and digits; an unknown one is 404. Nothing is written.
/// </summary>
internal static class DeveloperInfoPage
{
    public const string Path = "/debug/info";
    /// <summary>
    /// A code of 64 characters is still looked up; one of 65 gives 400 without a database read.
    /// </summary>
    public const int MaxUserCodeLength = 64;

    /// <summary>The sections shown, in this order.</summary>
    public static readonly IReadOnlyList<string> Sections =
    [
        "user", "shop", "items", "shelves", "quests", "explorations", "exploration_items", "events", "scenarios",
        "decoitems", "placed_decoitems", "package_sales", "delivery_quest",
    ];

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static void Map(WebApplication app, ServerServices services)
    {
        // The route is mapped whatever the options say. The switches are checked inside the
        // handler, so a server without them answers 403 with a reason.
        app.MapGet(Path, async (HttpContext context) =>
        {
            var request = context.Request;
            var refusal = services.Options.EnableTestSwitches
                ? DeveloperRequests.Refusal(request, services.ServedHosts)
                : "the server runs without its test switches";
            // Settled before the query is looked at, so a refused caller learns nothing about
            // whether a code is malformed or unknown.
            if (refusal is not null)
            {
                services.Logger.LogInformation("GET {Path} refused: {Refusal}", Path, refusal);
                return Results.Text("The developer page is not served here: " + refusal + ".\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);
            }
            var code = request.Query["user_code"].ToString();
            // A missing parameter has length 0 and gives 400. So does a repeated one:
            // user_code=a&user_code=b reads as "a,b", and the comma is neither letter nor digit.
            if (code.Length is 0 or > MaxUserCodeLength || !code.All(char.IsAsciiLetterOrDigit))
            {
                return Results.Text("user_code wants letters and digits.\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
            }
            var page = await services.Database.ReadAsync(db => Render(db, code), context.RequestAborted).ConfigureAwait(false);
            context.Response.Headers.CacheControl = "no-store";
            context.Response.Headers.XContentTypeOptions = "nosniff";
            // Render puts its styles in a style element, which 'unsafe-inline' permits. Scripts,
            // images and other loads fall under default-src 'none', so a browser would block them
            // if Render began to use them.
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
            return page is null
                ? Results.Text("No account has the user code " + code + ".\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound)
                : Results.Text(page, "text/html; charset=utf-8");
        });
    }

    private static string? Render(Db db, string code)
    {
        if (AccountStore.FindByUserCode(db, code) is not { } account) return null;
        // ToDictionary throws on a repeated key, so this relies on one row per account and section
        // name.
        var sections = db.Query("SELECT section, json FROM player_sections WHERE account_id = $a;", r => (r.GetString(0), r.GetString(1)), ("$a", account.Id))
            .ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal);
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Kestrune: ").Append(Encode(code)).Append("</title>")
            .Append("<style>body{font-family:sans-serif;margin:1.5em;background:#fbf5ea;color:#3b2a1a}pre{background:#fff;padding:.8em;overflow:auto}")
            .Append("h2{margin-top:1.4em}td,th{padding:.2em .8em;text-align:left}</style></head><body>")
            .Append("<h1>User ").Append(Encode(code)).Append("</h1><p>Read-only view of the stored state.</p><table>")
            .Append("<tr><th>account id</th><td>").Append(account.Id).Append("</td></tr>")
            .Append("<tr><th>created</th><td>").Append(Encode(Moment(account.CreatedAt))).Append("</td></tr>")
            .Append("<tr><th>last login</th><td>").Append(Encode(account.LastLoginAt is { } at ? Moment(at) : "never")).Append("</td></tr></table>");
        foreach (var name in Sections)
        {
            html.Append("<h2>").Append(Encode(name)).Append("</h2>");
            // "(none)" means that the account has no row for the section; a section stored as an
            // empty list shows as [] instead.
            html.Append(sections.TryGetValue(name, out var json) ? "<pre>" + Encode(Pretty(json)) + "</pre>" : "<p>(none)</p>");
        }
        var purchases = db.Query("SELECT product_id, order_id, used_at FROM used_store_receipts WHERE account_id = $a ORDER BY used_at;",
            r => (r.GetString(0), r.GetString(1), r.GetInt64(2)), ("$a", account.Id));
        html.Append("<h2>store purchases</h2>");
        if (purchases.Count == 0)
        {
            html.Append("<p>(none)</p>");
        }
        else
        {
            html.Append("<table><tr><th>product</th><th>order</th><th>credited</th></tr>");
            foreach (var (product, order, usedAt) in purchases)
            {
                html.Append("<tr><td>").Append(Encode(product)).Append("</td><td>").Append(Encode(order)).Append("</td><td>").Append(Encode(Moment(usedAt))).Append("</td></tr>");
            }
            html.Append("</table>");
        }
        return html.Append("</body></html>").ToString();
    }

    /// <summary>
    /// Takes Unix seconds: 0 gives "1970-01-01 00:00:00 UTC". The invariant culture keeps the
    /// server's locale from changing the calendar or separators.
    /// </summary>
    private static string Moment(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture);

    private static string Pretty(string json)
    {
        try
        {
            // The JSON literal null parses to a null reference, not to a node, so it is written
            // out as text here.
            return JsonNode.Parse(json)?.ToJsonString(Indented) ?? "null";
        }
        catch (JsonException)
        {
            // Malformed JSON is shown as stored, so one broken section doesn't cost the developer
            // the rest of the page.
            return json;
        }
    }

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
