/*
 * Swaps static hooks of the API client, preferences, clock, settings and user data for test
 * doubles on construction, and puts defaults back on disposal. Most doubles are lambdas that read
 * this object's properties at call time, so a test changes the clock, reachability or data
 * staleness by setting a property. UseServer is called afterwards, once the base address is known.
 * Only the settings and the culture return to their earlier values; the other hooks get fixed
 * defaults, so two environments must not overlap in one process.
 */
using System.Collections;
using System.Collections.Concurrent;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrune.Tests;

/// <summary>
/// Points every process-wide seam of the wire at test doubles: a preference file of its own, the test cipher,
/// a manual real-time counter, a scripted connection UI, and data stamps that are always current.
/// Restores the defaults afterwards.
/// </summary>
public sealed class WireTestEnvironment : IDisposable
{
    public const string Secret = "testsecret";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body replaces Current.
    /// </summary>
    private readonly KestruneSettings _previousSettings = KestruneSettings.Current;
    private readonly Func<System.Globalization.CultureInfo> _previousCulture;

    public WireTestEnvironment()
    {
        Preferences = new PreferenceStore(Path.Combine(_folder.Path, "prefs.json"));
        LocalDataWrapper.Store = () => Preferences;
        LocalDataWrapper.CreateCipher = () => new CryptographyHelper(CipherKey, CipherIv, CipherSalt);
        Settings = KestruneSettings.Current with { SecretKey = Secret };
        KestruneSettings.Current = Settings;
        ServerTime.Reset();
        // Read anew on each call: the clock stands at 100 until a test sets RealTime, and setting
        // it to 160 makes 60 pass at once.
        ServerTime.RealTimeSource = () => RealTime;
        Ui = new ScriptedConnectionUi();
        HttpApiClient.ConnectionUi = Ui;
        HttpApiClient.IsNetworkReachable = () => NetworkReachable;
        HttpApiClient.SecretKeyProvider = () => Secret;
        HttpApiClient.Instance = new HttpApiClient();
        // The stamps in the response are ignored; the flag alone decides, so a test can turn it on
        // midway to have later answers call for a master data update.
        HttpApiService.MasterDataShouldUpdate = _ => MasterDataOutdated;
        HttpApiService.LocalizationShouldUpdate = _ => false;
        HttpApiService.IsTutorialRunning = () => false;
        // English whatever the machine's language, so the texts the tests read are the same everywhere.
        _previousCulture = GameSetting.OperatingSystemCulture;
        GameSetting.OperatingSystemCulture = () => System.Globalization.CultureInfo.GetCultureInfo("en-US");
        GameSetting.InstallProviders();
        UserData.ResetInstance();
        UserData.MergeHooks = null;
        MasterData.Instance = null;
        // The static event keeps this object referenced until Dispose unsubscribes it.
        Kestrune.Engine.Log.MessageLogged += OnLog;
    }

    public const string CipherKey = "WireTestKey-0123456789abcdefghij";
    public const string CipherIv = "WireTestIv-0123456789abcdefghijk";
    public static readonly byte[] CipherSalt = [9, 8, 7, 6, 5, 4, 3, 2];

    public PreferenceStore Preferences { get; }

    public KestruneSettings Settings { get; private set; }

    public ScriptedConnectionUi Ui { get; }

    public double RealTime { get; set; } = 100;

    public bool NetworkReachable { get; set; } = true;

    public bool MasterDataOutdated { get; set; }

    /// <summary>
    /// A concurrent queue, so messages logged from pool threads can be added while the test reads.
    /// </summary>
    public ConcurrentQueue<LogMessage> Logs { get; } = new();

    public string AllLogText => string.Join("\n", Logs.Select(l => l.Message));

    /// <summary>Points the production server at <paramref name="baseUrl"/> and selects it.</summary>
    public void UseServer(string baseUrl)
    {
        // Builds on this environment's own settings, so the test secret stays in place, and a
        // second call replaces the production server again.
        Settings = Settings.WithServer(ServerType.Production, ServerUrls.ForSingleHost(baseUrl));
        KestruneSettings.Current = Settings;
        GameSetting.SwitchApiBaseUrl(ServerType.Production);
    }

    private void OnLog(LogMessage message) => Logs.Enqueue(message);

    public void Dispose()
    {
        // Detached first, so messages logged during the resets below do not reach Logs.
        Kestrune.Engine.Log.MessageLogged -= OnLog;
        LocalDataWrapper.Store = () => PreferenceStore.Default;
        // Looks up Current when a cipher is made, so it follows the settings restored on the next
        // line.
        LocalDataWrapper.CreateCipher = () => KestruneSettings.Current.CreateCipher();
        KestruneSettings.Current = _previousSettings;
        GameSetting.OperatingSystemCulture = _previousCulture;
        ServerTime.Reset();
        ServerTime.RealTimeSource = ServerTime.DefaultRealTime;
        HttpApiClient.ConnectionUi = HeadlessConnectionUi.Instance;
        HttpApiClient.IsNetworkReachable = () => true;
        HttpApiClient.SecretKeyProvider = () => KestruneSettings.Current.SecretKey;
        HttpApiClient.Instance = new HttpApiClient();
        HttpApiService.MasterDataShouldUpdate = p => MasterData.ShouldUpdate(p.masterdata_updated_at);
        HttpApiService.LocalizationShouldUpdate = p => Localization.ShouldUpdate(p.LocalizationUpdatedAt);
        RequestContext.SessionIdProvider = () => string.Empty;
        RequestContext.LocalDataExportProvider = () => string.Empty;
        RequestContext.DeviceLanguageProvider = () => LanguageType.English;
        CommonParams.DeviceLanguageProvider = () => LanguageType.English;
        UserData.ResetInstance();
        UserData.MergeHooks = null;
        MasterData.Instance = null;
        // Deleted last, when Store no longer hands out the preference file inside it.
        _folder.Dispose();
    }
}
