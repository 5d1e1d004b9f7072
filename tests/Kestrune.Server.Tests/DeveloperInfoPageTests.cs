using System.Net;

namespace Kestrune.Server.Tests;

/// <summary>"GET /debug/info?user_code=": the read-only developer page of one account, served only by a server with
/// its test switches and only to a caller on this machine by its loopback name.</summary>
public sealed class DeveloperInfoPageTests
{
    private static async Task<string> RegisteredUserCode(ServerHarness h)
    {
        var registered = await new GameClient(h).RegisterAsync();
        return registered.user_data!.user!.user_code!;
    }

    [Fact]
    public async Task With_test_switches_the_page_shows_the_accounts_stored_state_and_nothing_else()
    {
        await using var h = await ServerHarness.StartAsync();
        var code = await RegisteredUserCode(h);

        using var answer = await h.Http.GetAsync("debug/info?user_code=" + code);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType!.MediaType);
        var page = await answer.Content.ReadAsStringAsync();
        Assert.Contains("User " + code, page, StringComparison.Ordinal);
        foreach (var section in new[] { "user", "items", "shelves", "quests", "explorations", "events", "store purchases" })
            Assert.Contains("<h2>" + section + "</h2>", page, StringComparison.Ordinal);
        Assert.Contains("shop_level", page, StringComparison.Ordinal);
        // No session or secret of the account is on the page.
        Assert.DoesNotContain("session", page, StringComparison.OrdinalIgnoreCase);

        Assert.Equal(HttpStatusCode.NotFound, (await h.Http.GetAsync("debug/info?user_code=000000000")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await h.Http.GetAsync("debug/info?user_code=" + Uri.EscapeDataString("1' OR '1'='1"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await h.Http.GetAsync("debug/info")).StatusCode);

        // A page of another site, or a name of its own that resolves to loopback, reads nothing.
        var port = new Uri(h.BaseUrl).Port;
        using var foreignHost = new HttpRequestMessage(HttpMethod.Get, "debug/info?user_code=" + code);
        foreignHost.Headers.Host = $"evil.example:{port}";
        Assert.Equal(HttpStatusCode.Forbidden, (await h.Http.SendAsync(foreignHost)).StatusCode);
        using var foreignOrigin = new HttpRequestMessage(HttpMethod.Get, "debug/info?user_code=" + code);
        foreignOrigin.Headers.TryAddWithoutValidation("Origin", "http://evil.example");
        Assert.Equal(HttpStatusCode.Forbidden, (await h.Http.SendAsync(foreignOrigin)).StatusCode);
    }

    [Fact]
    public async Task Without_test_switches_the_page_is_refused()
    {
        await using var h = await ServerHarness.StartAsync(configure: o => o.EnableTestSwitches = false);
        var code = await RegisteredUserCode(h);
        using var answer = await h.Http.GetAsync("debug/info?user_code=" + code);
        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        Assert.DoesNotContain(code, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
