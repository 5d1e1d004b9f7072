/*
 * Points the process-wide game-data hooks, cache and log event at a temporary folder and an
 * in-memory data host for as long as one instance lives. The field initialisers save the current
 * hooks, the constructor replaces them, and Dispose puts them back. In between, a test scripts
 * answers on Host, lets the stores load through Cache, and reads what was logged from Errors and
 * Warnings. Because the state is static, two instances alive at once would overwrite each other's
 * set-up.
 */
using System.Net;
using System.Text;
using Kestrune.Engine;
using Kestrune.Protocol;

namespace Kestrune.Tests;

/// <summary>A data folder, a scripted data host and the stores pointed at them; restores everything afterwards.</summary>
public sealed class GameDataEnvironment : IDisposable
{
    public const string DataHost = "http://data.test/";
    public const string MasterDataUrl = DataHost + "masterdata.json";
    public const string LocalizationUrl = DataHost + "localization_en.json";

    public static readonly byte[] TestSalt = [1, 2, 3, 4, 5, 6, 7, 8];
    public const string TestKey = "TestKeyPassPhrase-0123456789abcd";
    public const string TestIv = "TestIvPassPhrase-0123456789abcde";

    private readonly TempFolder _folder = new();
    private readonly List<(string message, LogLevel type)> _log = [];

    /// <summary>
    /// Field initialisers run before the constructor body, so these four hold the hooks as they
    /// were before it replaces them. Moving the captures below the assignments would make Dispose
    /// restore the test's own hooks.
    /// </summary>
    private readonly Func<LanguageType> _language = GameDataHooks.DeviceLanguage;
    private readonly Func<bool> _dummy = GameDataHooks.IsUseDummyText;
    private readonly Func<string> _masterUrl = GameDataHooks.MasterDataUrl;
    private readonly Func<string> _textUrl = GameDataHooks.LocalizationDataUrl;
    public GameDataEnvironment()
    {
        Host = new FakeDataHost();
        Cache = new EncryptedDataCache(_folder.Path, new HttpClient(Host), CreateCipher);
        CachedServerDataLoader.Cache = Cache;
        GameDataHooks.MasterDataUrl = () => MasterDataUrl;
        GameDataHooks.LocalizationDataUrl = () => LocalizationUrl;
        GameDataHooks.DeviceLanguage = () => LanguageType.English;
        GameDataHooks.IsUseDummyText = () => false;
        // Dropping the current instances keeps data loaded before this point from being taken for
        // what the scripted host serves.
        MasterData.Instance = null;
        Localization.Instance = null;
        Localization.RandomSource = null;
        Log.MessageLogged += OnLog;
    }

    public FakeDataHost Host { get; }

    public EncryptedDataCache Cache { get; }

    public string Folder => _folder.Path;

    public static CryptographyHelper CreateCipher() => new(TestKey, TestIv, TestSalt);

    /// <summary>
    /// Filters the log anew at each call and returns a separate list, so a result already taken
    /// does not change with later messages or ClearLog.
    /// </summary>
    public IReadOnlyList<string> Errors => _log.Where(l => l.type is LogLevel.Error or LogLevel.Exception).Select(l => l.message).ToList();

    public IReadOnlyList<string> Warnings => _log.Where(l => l.type == LogLevel.Warning).Select(l => l.message).ToList();

    public void ClearLog() => _log.Clear();

    private void OnLog(LogMessage message)
    {
        lock (_log) _log.Add((message.Message, message.Level));
    }

    public void Dispose()
    {
        // Unsubscribing comes first, so messages raised by the rest of the teardown are not
        // recorded. The store instances are set to null, not put back to what they were before.
        Log.MessageLogged -= OnLog;
        MasterData.Instance = null;
        Localization.Instance = null;
        Localization.RandomSource = null;
        GameDataHooks.IsUseDummyText = _dummy;
        GameDataHooks.DeviceLanguage = _language;
        GameDataHooks.MasterDataUrl = _masterUrl;
        GameDataHooks.LocalizationDataUrl = _textUrl;
        CachedServerDataLoader.ResetToDefault();
        _folder.Dispose();
    }

    /// <summary>
    /// A missing fixture throws. MasterDataWithStamp replaces an exact piece of this text, spacing
    /// included, so a fixture formatted otherwise would come back with its stamp unchanged and no
    /// error.
    /// </summary>
    public static string FixtureText(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>The fixture master data with another stamp.</summary>
    public static string MasterDataWithStamp(long stamp) =>
        FixtureText("masterdata.fixture.json").Replace("\"updatedAt\": 1735000000", $"\"updatedAt\": {stamp}");

    public static string LocalizationFile(long stamp, params (string key, string value)[] entries)
    {
        var list = string.Join(",", entries.Select(e => $"{{\"key\":{Quote(e.key)},\"value\":{Quote(e.value)}}}"));
        return $"{{\"localizationDataList\":[{list}],\"updatedAt\":{stamp}}}";
    }

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
