/*
 * Checks the static GameSetting over the preferences of a test environment: the defaults of a
 * first start, the move of an old session id, and the URLs, texts and number units chosen by
 * language and server. Tests arrange preferences, culture or settings first, then call Init,
 * SwitchApiBaseUrl or a property, and compare the outcome with the stored keys or URLs. The
 * culture source is static, so Dispose puts it back for the tests that follow.
 */
using System.Globalization;
using Kestrune.Protocol;

namespace Kestrune.Tests.Wire;

public sealed class GameSettingTests : IDisposable
{
    private readonly WireTestEnvironment _env = new();

    public void Dispose()
    {
        GameSetting.OperatingSystemCulture = () => CultureInfo.InstalledUICulture;
        _env.Dispose();
    }

    [Fact]
    public void TheFirstStartWritesTheDefaultSwitchesOnce()
    {
        GameSetting.Init();
        Assert.True(LocalDataWrapper.GetBool("INSTALL_COMPLETE"));
        Assert.True(LocalDataWrapper.GetBool("come_back_notifications_on"));

        // A switch turned off by hand has to survive the second Init, so the defaults may not be
        // written again.
        LocalDataWrapper.SetBool("sold_out_notifications_on", false);
        GameSetting.Init();
        Assert.False(LocalDataWrapper.GetBool("sold_out_notifications_on"));
    }

    [Fact]
    public void APlainSessionIdOfEarlierVersionsMovesIntoTheEncryptedKey()
    {
        Assert.Equal("", GameSetting.SessionId);
        Assert.Equal("", GameSetting.MigrationCodeForConfirmation);

        LocalDataWrapper.SetString("SESSION_ID", "old-session");
        Assert.Equal("old-session", GameSetting.SessionId);
        Assert.Equal("old-session", LocalDataWrapper.GetStringDecrypted("SID"));

        // The plain key counts only until SID has a value; the first read above filled SID, so
        // this change is ignored.
        LocalDataWrapper.SetString("SESSION_ID", "changed");
        Assert.Equal("old-session", GameSetting.SessionId);
    }

    /// <summary>
    /// A culture without its own texts, such as fr-FR, gets English. For 123,456 English counts in
    /// thousands (123K) and Japanese in units of 10,000 (12.3).
    /// </summary>
    [Theory]
    [InlineData("fr-FR", LanguageType.English, "localization_en.json", "index_en.html", "123K")]
    [InlineData("ja-JP", LanguageType.Japanese, "localization_jp.json", "index.html", "12.3万")]
    public void TheDeviceLanguagePicksTheTextFileThePageNamesAndTheDigitUnits(string culture,
        LanguageType language, string file, string page, string compactCount)
    {
        GameSetting.OperatingSystemCulture = () => CultureInfo.GetCultureInfo(culture);
        GameSetting.Init();
        GameSetting.SwitchApiBaseUrl(ServerType.Production);

        Assert.Equal(compactCount, DigitLimiter.TrimDigits(123_456));

        Assert.Equal(language, GameSetting.DeviceLanguage);
        Assert.EndsWith("/" + file, GameSetting.LocalizationDataUrl);
        Assert.EndsWith("/help/" + page, Constant.WebViewUrl.Help);
    }

    [Fact]
    public void SwitchingToStagingSetsItsUrlsButTheServerTypeReadsProduction()
    {
        var staging = ServerUrls.ForSingleHost("http://127.0.0.1:6001/");
        KestruneSettings.Current = KestruneSettings.Current.WithServer(ServerType.Staging, staging);

        GameSetting.SwitchApiBaseUrl(ServerType.Staging);

        // The staging choice shows in API_TYPE and the base URLs, while the ServerType property
        // and the notice page stay with production.
        Assert.Equal(ServerType.Production, GameSetting.ServerType);
        Assert.Equal(1, LocalDataWrapper.GetInt("API_TYPE"));
        Assert.Equal("http://127.0.0.1:6001/", GameSetting.JsonApiBaseUrl);
        Assert.Equal("http://127.0.0.1:6001", GameSetting.WebViewDomain);
        Assert.StartsWith(KestruneSettings.Current.Servers.Production.WebViewUrlDomain, Constant.WebViewUrl.Notice);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSetting.SwitchApiBaseUrl((ServerType)7));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSetting.MakeLocalizationUrl(ServerType.Develop, (LanguageType)4));
    }
}
