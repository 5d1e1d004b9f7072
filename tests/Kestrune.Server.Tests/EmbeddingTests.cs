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
            foreach (var type in Enum.GetValues<ServerType>())
            {
                var urls = pointed.GetServer(type);
                Assert.Equal(server.BaseUrl, urls.JsonApiBase);
                Assert.Equal(server.AssetsUrl, urls.AssetsUrl);
            }
            var production = pointed.GetServer(ServerType.Production);
            var master = JsonNode.Parse(await http.GetStringAsync(production.MasterDataUrl))!;
            var english = JsonNode.Parse(await http.GetStringAsync(production.LocalizationDatabaseUrl + "localization_en.json"))!;
            using var page = await http.GetAsync(production.WebViewUrlDomain + "/help/index_en.html");
            using var banner = await http.GetAsync(production.AssetsUrl + "/package_detail_banner_" + (int)master["packageSaleList"]![0]!["id"]! + ".png");

            Assert.NotNull(master["updatedAt"]);
            Assert.NotNull(english["localizationDataList"]);
            Assert.True(page.IsSuccessStatusCode);
            Assert.True(banner.IsSuccessStatusCode);
            Assert.NotEqual(settings.GetServer(ServerType.Production).JsonApiBase, production.JsonApiBase);
            Assert.Equal(settings.SecretKey, pointed.SecretKey);
        }
        finally
        {
            await server.StopAsync();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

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
        var current = KestruneJson.Deserialize<Api.ResponseSchema.UserRegisterResponse>((await client.PostSignedAsync(HttpApiEndpoint.UserRegister,
            KestruneJson.Serialize(new UserRegisterRequest(DeviceType.Android, "device", "2.0.0", "Desktop", "Linux")))).Body);
        var login = await client.PostSignedAsync(HttpApiEndpoint.UserLogin,
            KestruneJson.Serialize(new UserLoginRequest(appVersion, "Desktop", "Linux") { session_id = current.session_id! }));

        Assert.Equal(registerStatus, GameClient.Status(register.Body));
        Assert.Equal(loginStatus, GameClient.Status(login.Body));
    }
}
