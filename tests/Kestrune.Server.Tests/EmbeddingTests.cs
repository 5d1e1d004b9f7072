/*
 * Checks how a host program gets a running server: StartEmbeddedAsync is awaited until the server
 * is up, while BeginEmbedded returns at once with a task for the server and settings that already
 * point to it. The tests build their calls from those returned settings, with a data path of their
 * own in the temporary directory. One test makes the start fail on purpose, to see what happens to
 * a call already waiting. The version test instead uses a ServerHarness with a minimum app version
 * and compares status numbers.
 */
using System.Text.Json.Nodes;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Protocol;

namespace Kestrune.Server.Tests;

/// <summary>The server as the desktop program starts it, and the version gate.</summary>
public sealed class EmbeddingTests
{
    [Fact]
    public async Task The_embedded_server_answers_at_the_urls_of_the_settings_it_hands_back()
    {
        var settings = KestruneSettings.Load();
        var dataDir = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        var (server, pointed) = await GameServer.StartEmbeddedAsync(settings, dataDir);
        try
        {
            using var http = new HttpClient();
            // Every server type is redirected, so a client reaches the embedded server whichever
            // one it is set to.
            foreach (var type in Enum.GetValues<ServerType>())
            {
                var urls = pointed.GetServer(type);
                Assert.Equal(server.BaseUrl, urls.JsonApiBase);
                Assert.Equal(server.AssetsUrl, urls.AssetsUrl);
            }
            var production = pointed.GetServer(ServerType.Production);
            var master = JsonNode.Parse(await http.GetStringAsync(production.MasterDataUrl))!;
            // LocalizationDatabaseUrl is a prefix that takes a file name directly, while
            // WebViewUrlDomain and AssetsUrl need a slash in front of the rest.
            var english = JsonNode.Parse(await http.GetStringAsync(production.LocalizationDatabaseUrl + "localization_en.json"))!;
            using var page = await http.GetAsync(production.WebViewUrlDomain + "/help/index_en.html");
            // The id is read from the master data just served, so the banner is checked for a
            // package that a client can find there.
            using var banner = await http.GetAsync(production.AssetsUrl + "/package_detail_banner_" + (int)master["packageSaleList"]![0]!["id"]! + ".png");

            Assert.NotNull(master["updatedAt"]);
            Assert.NotNull(english["localizationDataList"]);
            Assert.True(page.IsSuccessStatusCode);
            Assert.True(banner.IsSuccessStatusCode);
            // The settings passed in keep their own address for production, while the secret is
            // carried over unchanged into the returned ones.
            Assert.NotEqual(settings.GetServer(ServerType.Production).JsonApiBase, production.JsonApiBase);
            Assert.Equal(settings.SecretKey, pointed.SecretKey);
        }
        finally
        {
            await server.StopAsync();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_call_made_while_the_embedded_server_is_still_starting_is_answered_when_it_is_up()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // elsewhere the server is up before the call
        var dataDir = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        var (starting, pointed) = GameServer.BeginEmbedded(KestruneSettings.Load(), dataDir);
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            // Sent at once: the socket already listens, so the call waits for the server rather than being refused.
            using var answer = await http.PostAsync(pointed.GetServer(ServerType.Production).JsonApiBase + "common/param", new StringContent("{}"));
            Assert.True(answer.IsSuccessStatusCode);
            Assert.NotNull(JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["common_param"]);
            // The server started this way checks the desktop store's receipts, as the one started at once does.
            Assert.False(string.IsNullOrEmpty((await starting).Services.Options.StorePublicKeyPem));
        }
        finally
        {
            // Awaiting the task again gives the same server; it is stopped before its data folder
            // is deleted.
            await (await starting).StopAsync();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_call_waiting_for_an_embedded_server_that_fails_to_start_fails_instead_of_hanging()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // A file where the data folder should be: the database cannot be opened.
        var blocked = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocked)!);
        File.WriteAllText(blocked, "not a folder");
        try
        {
            var (starting, pointed) = GameServer.BeginEmbedded(KestruneSettings.Load(), blocked);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            // Not awaited yet, because the start has to fail while this call is under way.
            var call = http.PostAsync(pointed.GetServer(ServerType.Production).JsonApiBase + "common/param", new StringContent("{}"));
            await Assert.ThrowsAnyAsync<Exception>(() => starting);
            var error = await Assert.ThrowsAnyAsync<Exception>(() => call);
            // HttpClient reports its 30-second timeout as a TaskCanceledException, so this type
            // would mean that the call had hung.
            Assert.IsNotType<TaskCanceledException>(error); // refused or reset, not timed out
        }
        finally
        {
            File.Delete(blocked);
        }
    }

    /// <summary>
    /// A version equal to the minimum passes, and 1.10.0 passes as its middle number 10 is above 1.
    /// The older 1.0.9 and a text that is not a version are both refused.
    /// </summary>
    [Theory]
    [InlineData("1.1.0", 1001001, 1002001)]
    [InlineData("1.10.0", 1001001, 1002001)]
    [InlineData("1.0.9", 2001004, 2002004)]
    [InlineData("not a version", 2001004, 2002004)]
    public async Task A_minimum_app_version_sends_older_apps_to_the_update(string appVersion, int registerStatus, int loginStatus)
    {
        await using var h = await ServerHarness.StartAsync(configure: o => o.MinimumAppVersion = "1.1.0");
        var client = new GameClient(h);
        await client.SyncClockAsync();

        var register = await client.PostSignedAsync(HttpApiEndpoint.UserRegister,
            KestruneJson.Serialize(new UserRegisterRequest(DeviceType.Android, "device", appVersion, "Desktop", "Linux")));
        // Registered with 2.0.0, above the minimum, so there is a valid session for the login even
        // when appVersion itself is refused.
        var current = KestruneJson.Deserialize<Api.ResponseSchema.UserRegisterResponse>((await client.PostSignedAsync(HttpApiEndpoint.UserRegister,
            KestruneJson.Serialize(new UserRegisterRequest(DeviceType.Android, "device", "2.0.0", "Desktop", "Linux")))).Body);
        var login = await client.PostSignedAsync(HttpApiEndpoint.UserLogin,
            KestruneJson.Serialize(new UserLoginRequest(appVersion, "Desktop", "Linux") { session_id = current.session_id! }));

        Assert.Equal(registerStatus, GameClient.Status(register.Body));
        Assert.Equal(loginStatus, GameClient.Status(login.Body));

        // The body's version is read before the session, but a call that fails both is answered for its session.
        var stranger = await client.PostSignedAsync(HttpApiEndpoint.UserLogin,
            KestruneJson.Serialize(new UserLoginRequest(appVersion, "Desktop", "Linux") { session_id = new string('A', 44) }));
        // The same status is expected for all four versions, 1.1.0 as well as 1.0.9, so the
        // unknown session decides the answer and not the version.
        Assert.Equal(2002003, GameClient.Status(stranger.Body));
    }
}
