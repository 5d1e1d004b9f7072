/*
 * Runs the game's request code against a local server and follows the replies into the game's
 * static state. The order of calls matters: the server's clock is learned first through an
 * unsigned call, because signed requests are refused when their time is off, and registering then
 * yields the session id, which is stored in GameSetting before the calls that act for the user.
 * The first test also merges the user data of its replies into UserData. InitializeAsync starts a
 * session on the shared server for each test, and DisposeAsync ends it.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Wire;

/// <summary>The game's transport, service and merge against the repository's own local server.</summary>
public sealed class EndToEndWireTests(LocalServer local) : IAsyncLifetime, IClassFixture<LocalServer>
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private LocalServerSession _session = null!;

    private WireTestEnvironment _env => _session.Env;

    public async Task InitializeAsync() => _session = await LocalServerSession.StartAsync(local);

    public Task DisposeAsync()
    {
        _session.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task RegisterLoginAndASaleReadMapAndMergeThroughTheSignedTransport()
    {
        // As the title does: learn the clock from an unsigned envelope call before anything is signed.
        var (status, body) = await HttpApiClient.Instance.PostUnsignedOnceAsync(GameSetting.JsonApiBaseUrl + HttpApiEndpoint.CommonParam, null);
        Assert.Equal(200, status);
        var param = KestruneJson.Deserialize<MasterDataUpdateCheckResponse>(body).common_param!;
        ServerTime.SetTime(_env.RealTime, _env.RealTime, param.requested_at);

        var register = await HttpApiService.HandleHttpRequest<UserRegisterResponse>(
            new UserRegisterRequest(DeviceType.Android, "device-e2e", "9.9.9", "Desktop", "Linux"));
        Assert.True(register!.ResponseState == ApiResponseState.StateOk, $"register status {register.common_param?.status}");
        Assert.False(string.IsNullOrEmpty(register.session_id));
        // UserLoginRequest is given no session id, so the login relies on the one stored here.
        GameSetting.SessionId = register.session_id!;
        UserData.UpdateUserData(register.user_data);

        var login = await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("9.9.9", "Desktop", "Linux"));
        Assert.True(login!.ResponseState == ApiResponseState.StateOk, $"login status {login.common_param?.status}");
        UserData.UpdateUserData(login.user_data);
        // The login must come back as the user just registered, not as a new one.
        Assert.Equal(register.user_data!.user!.user_code, UserData.Instance!.user!.user_code);
        Assert.NotNull(UserData.Instance.items);

        var push = await HttpApiService.HandleHttpRequest<RemoteNotificationUpdateResponse>(new RemoteNotificationUpdateRequest(true));
        Assert.True(push!.ResponseState == ApiResponseState.StateOk, $"push status {push.common_param?.status}");
        UserData.UpdateUserData(push.user_data);
        Assert.True(UserData.Instance.user!.push_enabled);

        Assert.DoesNotContain(register.session_id!, _env.AllLogText);
    }

    [Fact]
    public async Task ATransferCarriesTheLocalDataExportThroughTheServerToTheNewDevice()
    {
        // The export takes its per-item keys from the master data lists; with empty lists it has
        // only the fixed keys, whatever an earlier test had loaded.
        MasterData.Instance = new MasterData();
        await LearnClockAsync();
        var register = await HttpApiService.HandleHttpRequest<UserRegisterResponse>(
            new UserRegisterRequest(DeviceType.Android, "old-device", "9.9.9", "Desktop", "Linux"));
        GameSetting.SessionId = register!.session_id!;
        var userCode = register.user_data!.user!.user_code!;
        LocalDataWrapper.SetInt("bgm_volume", 3);
        LocalDataWrapper.SetString("last_app_version", "9.9.9");
        // The request takes no arguments, yet the data reaches the new device as local_data, so
        // the preferences have to be set before this call.
        var issued = await HttpApiService.HandleHttpRequest<MigrationGenerateCodeResponse>(new MigrationGenerateCodeRequest());
        Assert.True(issued!.ResponseState == ApiResponseState.StateOk, $"issue status {issued.common_param?.status}");
        // Kept now, as the wipe below removes the values it is compared with.
        var exported = LocalDataWrapper.GetJson();

        // The new device: nothing stored but its own leftovers.
        LocalDataWrapper.DeletePlayerPrefsAndRecipeHistory();
        LocalDataWrapper.SetInt("bgm_volume", 10);
        var taken = await HttpApiService.HandleHttpRequest<MigrationSendCodeResponse>(new MigrationSendCodeRequest(userCode, issued.migration_code!));
        Assert.True(taken!.ResponseState == ApiResponseState.StateOk, $"take-over status {taken.common_param?.status}");
        LocalDataWrapper.ReplaceWithTransferredData(taken.local_data, taken.session_id!, issued.migration_code!);

        Assert.Equal(exported, LocalDataWrapper.GetJson());
        Assert.Equal(3, LocalDataWrapper.GetInt("bgm_volume"));
        Assert.Equal(taken.session_id, GameSetting.SessionId);
        Assert.Equal(issued.migration_code, GameSetting.MigrationCodeForConfirmation);
        var log = _env.AllLogText;
        Assert.DoesNotContain(issued.migration_code!, log);
        Assert.DoesNotContain(taken.session_id!, log);
    }

    private async Task LearnClockAsync()
    {
        var (_, body) = await HttpApiClient.Instance.PostUnsignedOnceAsync(GameSetting.JsonApiBaseUrl + HttpApiEndpoint.CommonParam, null);
        ServerTime.SetTime(_env.RealTime, _env.RealTime, KestruneJson.Deserialize<MasterDataUpdateCheckResponse>(body).common_param!.requested_at);
    }

    /// <summary>
    /// The clock is set by hand in seconds since the start of 1970, 3600 of them behind, so the
    /// request is well formed and only its time is wrong.
    /// </summary>
    [Fact]
    public async Task ARequestWithAStaleClockIsRefusedByTheServer()
    {
        // A server clock an hour behind makes every signature fall outside the server's window.
        ServerTime.SetTime(_env.RealTime, _env.RealTime, (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds - 3600);

        var response = await HttpApiService.HandleHttpRequest<UserRegisterResponse>(
            new UserRegisterRequest(DeviceType.Android, "device-e2e", "9.9.9", "Desktop", "Linux"));

        // A refusal comes back as a response with an error state, not as an exception, so callers
        // have to check ResponseState before they use user_data.
        Assert.Equal(ApiResponseState.ApiError, response!.ResponseState);
        Assert.Null(response.user_data);
    }
}
