/*
 * Runs the data set-up against a real local server instead of a fake host. InitializeAsync points
 * the static cache and URL hooks at that server, the test fetches the stamps, loads master data
 * and texts by them, and then loads both again from the cache alone. The class fixture shares one
 * server among the tests, while the cache folder and HTTP client are made anew for each.
 */
using System.Text;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server;

namespace Kestrune.Tests.Data;

/// <summary>The data set-up against the local game server: its stamps and its files agree, so a start loads once.</summary>
[Collection(GameDataCollection.Name)]
public sealed class LocalServerDataTests(LocalServer local) : IAsyncLifetime, IClassFixture<LocalServer>
{
    private readonly GameDataEnvironment _env = new();
    private readonly HttpClient _http = new();
    private ServerUrls _urls = new();

    public Task InitializeAsync()
    {
        _urls = local.Settings.GetServer(ServerType.Production);
        CachedServerDataLoader.Cache = new EncryptedDataCache(_env.Folder, _http, GameDataEnvironment.CreateCipher);
        // Both hooks work out their URL when called, not here, so the language a test sets after
        // this method still decides which localization file is fetched.
        GameDataHooks.MasterDataUrl = () => _urls.MasterDataUrl;
        GameDataHooks.LocalizationDataUrl = () => GameDataHooks.MakeLocalizationUrl(_urls.LocalizationDatabaseUrl, GameDataHooks.DeviceLanguage());
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        _http.Dispose();
        _env.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>The title's first, unsigned call: the server clock and the data stamps.</summary>
    private async Task<CommonParams> FetchCommonParams()
    {
        using var body = new StringContent("{\"session_id\": \"\"}", Encoding.UTF8, "application/json");
        using var answer = await _http.PostAsync(_urls.JsonApiBase + "common/param", body);
        return KestruneJson.Deserialize<BaseResponse>(await answer.Content.ReadAsStringAsync()).common_param!;
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public async Task TheServersStampsMatchItsFilesSoTheNextStartNeedsNoDownload(LanguageType language)
    {
        GameDataHooks.DeviceLanguage = () => language;
        // The language is read through two separate static hooks, one for the file's URL and one
        // for choosing the stamp. They have to agree, or the stamp of one language would be
        // compared with the file of the other.
        var previousLanguage = CommonParams.DeviceLanguageProvider;
        CommonParams.DeviceLanguageProvider = () => language;
        try
        {
            var param = await FetchCommonParams();

            await Task.WhenAll(MasterData.LoadOrUpdateAsync(param), Localization.LoadOrUpdateAsync(param));

            Assert.False(MasterData.ShouldUpdate(param));
            Assert.False(Localization.ShouldUpdate(param));
            // A missing key comes back as itself, so a different text proves that the file was
            // loaded and holds the key.
            Assert.NotEqual("common_dialog_ok", Localization.Instance!.GetLocalizedValue("common_dialog_ok"));

            // The next start reads both from the cache and finds them current.
            MasterData.Instance = null;
            // With both instances cleared, only the cache files can fill them again.
            Localization.Instance = null;
            Assert.True(await MasterData.LoadAsync());
            Assert.True(await Localization.LoadAsync());
            Assert.False(MasterData.ShouldUpdate(param) || Localization.ShouldUpdate(param));
        }
        finally
        {
            CommonParams.DeviceLanguageProvider = previousLanguage;
        }
    }
}
