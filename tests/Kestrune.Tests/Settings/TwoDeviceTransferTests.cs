using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Settings;

/// <summary>An account moving between two installs (two data folders) through the local server, by the game's own
/// records, stores and the transfer's safe replacement of the new device's data.</summary>
public sealed class TwoDeviceTransferTests(LocalServer local) : IAsyncLifetime, IClassFixture<LocalServer>
{
    private readonly TempFolder _deviceA = new();
    private readonly TempFolder _deviceB = new();
    private LocalServerSession _server = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalServerSession.StartAsync(local);
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
    }

    public Task DisposeAsync()
    {
        _server.Dispose();
        _deviceA.Dispose();
        _deviceB.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>Switches to a device: its own preferences file, read anew as a fresh start would.</summary>
    private static void UseDevice(TempFolder device)
    {
        var store = new PreferenceStore(Path.Combine(device.Path, "prefs.json"));
        LocalDataWrapper.Store = () => store;
        UserData.ResetInstance();
    }

    [Fact]
    public async Task CodesIssuedOnAMoveTheAccountToBAndAsCancelAnswersMovedAway()
    {
        // Device A: a player with a setting of its own issues transfer codes.
        UseDevice(_deviceA);
        var userCode = await _server.RegisterAsync("device-a");
        var sessionA = GameSetting.SessionId;
        LocalDataWrapper.SetInt(PrefsKey.MusicVolumeKey, 3);
        LocalDataWrapper.SetBool(PrefsKey.ReceiveSoldOutNotificationsKey, true);
        // A's first visit of the game day, kept under A's own install key.
        var firstVisit = new DateTime(2026, 12, 27, 9, 30, 0);
        LocalDataWrapper.SetStringEncrypted(PrefsKey.PreviousLoginEncryptedKey, firstVisit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var issued = await HttpApiService.HandleHttpRequest<MigrationGenerateCodeResponse>(new MigrationGenerateCodeRequest());
        Assert.False(issued!.IsFatalError, $"issue status {issued.common_param?.status}");
        var code = issued.migration_code!;
        KSPlayerPrefs.MigrationCredentials.Save(new MigrationCredentials(userCode, code));
        LocalDataWrapper.Save();

        // Device B: its own leftovers, then the two codes typed in.
        UseDevice(_deviceB);
        LocalDataWrapper.SetInt(PrefsKey.MusicVolumeKey, 10);
        LocalDataWrapper.SetInt(PrefsKey.ApiType, 2);
        var taken = await HttpApiService.HandleHttpRequest<MigrationSendCodeResponse>(new MigrationSendCodeRequest(userCode, code));
        Assert.False(taken!.IsFatalError, $"take-over status {taken.common_param?.status}");
        LocalDataWrapper.ReplaceWithTransferredData(taken.local_data, taken.session_id!, code);
        LocalDataWrapper.Save();
        Assert.Equal(3, LocalDataWrapper.GetInt(PrefsKey.MusicVolumeKey));
        Assert.True(LocalDataWrapper.GetBool(PrefsKey.ReceiveSoldOutNotificationsKey));
        Assert.Equal(2, LocalDataWrapper.GetInt(PrefsKey.ApiType));
        Assert.False(KSPlayerPrefs.MigrationCredentials.HasCredentials);
        // What only A's key opens came over in a form B reads, and B keeps it under its own key.
        Assert.Equal(firstVisit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            LocalDataWrapper.GetStringDecrypted(PrefsKey.PreviousLoginEncryptedKey));
        Assert.True(InstallKey.IsSealed(LocalDataWrapper.GetString(PrefsKey.PreviousLoginEncryptedKey)!));

        // B's next start confirms the transfer, then logs in as A's player.
        var confirmed = await HttpApiService.HandleHttpRequest<MigrationConfirmationResponse>(
            new MigrationConfirmationRequest(GameSetting.MigrationCodeForConfirmation));
        Assert.False(confirmed!.IsFatalError, $"confirm status {confirmed.common_param?.status}");
        GameSetting.MigrationCodeForConfirmation = string.Empty;
        var loginB = await _server.LoginAsync();
        Assert.Equal(ApiResponseState.StateOk, loginB.ResponseState);
        Assert.Equal(userCode, loginB.user_data!.user!.user_code);

        // Device A, started again: its session has ended and its cancel learns the account moved away.
        UseDevice(_deviceA);
        Assert.Equal(sessionA, GameSetting.SessionId);
        Assert.True(KSPlayerPrefs.MigrationCredentials.HasCredentials);
        var cancel = await HttpApiService.HandleHttpRequest<MigrationCancelResponse>(new MigrationCancelRequest());
        Assert.True(cancel!.IsFatalError);
        Assert.Equal(MigrationCancelResponse.MigrationCompletedCode, cancel.common_param!.status);
        var loginA = await _server.LoginAsync();
        Assert.NotEqual(ApiResponseState.StateOk, loginA.ResponseState);

        // Neither device reported a fault: nothing failed to open, nothing failed at all.
        Assert.DoesNotContain(_server.Env.Logs, l => l.Level >= LogLevel.Error);

        // Neither the code nor a session reached the log.
        var log = _server.Env.AllLogText;
        Assert.DoesNotContain(code, log);
        Assert.DoesNotContain(taken.session_id!, log);
        Assert.DoesNotContain(sessionA, log);
    }

    [Fact]
    public async Task ACancelBeforeTheTakeOverWithdrawsTheCodeAndTheCodeNoLongerWorks()
    {
        UseDevice(_deviceA);
        var userCode = await _server.RegisterAsync("device-a");
        var issued = await HttpApiService.HandleHttpRequest<MigrationGenerateCodeResponse>(new MigrationGenerateCodeRequest());
        var cancel = await HttpApiService.HandleHttpRequest<MigrationCancelResponse>(new MigrationCancelRequest());
        Assert.False(cancel!.IsFatalError, $"cancel status {cancel.common_param?.status}");

        UseDevice(_deviceB);
        LocalDataWrapper.SetInt(PrefsKey.MusicVolumeKey, 10);
        var taken = await HttpApiService.HandleHttpRequest<MigrationSendCodeResponse>(new MigrationSendCodeRequest(userCode, issued!.migration_code!));
        Assert.Equal(ApiResponseState.ApiError, taken!.ResponseState);
        Assert.Equal(2006010, taken.common_param!.status);
        Assert.Equal(10, LocalDataWrapper.GetInt(PrefsKey.MusicVolumeKey));
    }
}

/// <summary>What the server does with a deleted account, as the deletion flow relies on it.</summary>
public sealed class AccountDeletionServerTests(LocalServer local) : IAsyncLifetime, IClassFixture<LocalServer>
{
    private LocalServerSession _server = null!;

    public async Task InitializeAsync() => _server = await LocalServerSession.StartAsync(local);

    public Task DisposeAsync()
    {
        _server.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task ADeletedAccountsSessionIsRefusedItsCodeCannotBeTakenOverAndANewRegistrationGetsANewPlayer()
    {
        MasterData.Instance = new MasterData();
        var oldUserCode = await _server.RegisterAsync("deleting-device");
        var issued = await HttpApiService.HandleHttpRequest<MigrationGenerateCodeResponse>(new MigrationGenerateCodeRequest());

        var deleted = await UsersDeleteApi.PostAsync();
        Assert.Equal(ApiResponseState.StateOk, deleted!.ResponseState);

        var login = await _server.LoginAsync();
        Assert.Equal(2002003, login.common_param!.status);
        var taken = await HttpApiService.HandleHttpRequest<MigrationSendCodeResponse>(
            new MigrationSendCodeRequest(oldUserCode, issued!.migration_code!));
        Assert.Equal(ApiResponseState.ApiError, taken!.ResponseState);

        var newUserCode = await _server.RegisterAsync("deleting-device");
        Assert.NotEqual(oldUserCode, newUserCode);
        Assert.Equal(ApiResponseState.StateOk, (await _server.LoginAsync()).ResponseState);
    }
}
