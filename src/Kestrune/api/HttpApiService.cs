using System.Globalization;
using System.Text.Json;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using EngineLog = Kestrune.Engine.Log;

namespace Kestrune.Api;

/// <summary>
/// The one road from a feature to the game server: sends a request record to its endpoint, reads the answer
/// into the named response record, sets the server clock and gives the answer a state. Every caller gets a
/// response with a state (except during the first-run tutorial, when nothing is sent and none is returned);
/// the fatal ones go to the standard handling.
/// </summary>
public static class HttpApiService
{
    /// <summary>The game day starts at 05:00 Japan time.</summary>
    public const int NewDayStartHour = 5;

    /// <summary>Whether the first-run tutorial runs; calls are refused meanwhile. The tutorials install it.</summary>
    public static Func<bool> IsTutorialRunning { get; set; } = () => Tutorials.TutorialService.IsTutorialRunning;

    /// <summary>Receives every answer's asset stamp (the remote image cache installs it).</summary>
    public static Action<int> AssetStampReceived { get; set; } = _ => { };

    /// <summary>Posts a leaderboard score (leaderboard id, value); the social helper installs it.</summary>
    public static Action<string, long> PostLeaderboardScore { get; set; } = (_, _) => { };

    /// <summary>The master-data stamp check; true when the device's master data is outdated.</summary>
    public static Func<CommonParams, bool> MasterDataShouldUpdate { get; set; } =
        p => MasterData.ShouldUpdate(p.masterdata_updated_at);

    /// <summary>The text-file stamp check, asked only when the master data is current.</summary>
    public static Func<CommonParams, bool> LocalizationShouldUpdate { get; set; } =
        p => Localization.ShouldUpdate(p.LocalizationUpdatedAt);

        [ResetOnRun]
        private static void ResetRunState()
        {
            IsTutorialRunning = () => Tutorials.TutorialService.IsTutorialRunning;
            AssetStampReceived = _ => { };
            PostLeaderboardScore = (_, _) => { };
            MasterDataShouldUpdate = p => MasterData.ShouldUpdate(p.masterdata_updated_at);
            LocalizationShouldUpdate = p => Localization.ShouldUpdate(p.LocalizationUpdatedAt);
        }

    /// <summary>Sends one request and returns its answer with a state; none while the tutorial runs.</summary>
    public static async Task<T?> HandleHttpRequest<T>(BaseRequest request) where T : BaseResponse, new()
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsTutorialRunning())
        {
            EngineLog.Error("Calling API during tutorial.");
            return null;
        }
        T response;
        try
        {
            response = await ServerTimeService.SetTimeWithApiAsync(() => ApiRequestAsync<T>(request));
        }
        catch (WebRequestException)
        {
            return GetConnectionError<T>();
        }
        catch (ApiResponseFormatException e)
        {
            EngineLog.Error($"Unreadable answer from {request.EndPoint}: {e.Message}");
            var unreadable = new T();
            unreadable.SetResponseState(ApiResponseState.ApiError);
            return unreadable;
        }
        if (response.common_param is not { } param)
        {
            // An answer without its envelope has no status to map; the client cannot continue from it.
            EngineLog.Error($"Answer from {request.EndPoint} has no common_param.");
            response.SetResponseState(ApiResponseState.ApiError);
            return response;
        }
        response.SetResponseState(GetApiState(param));
        AssetStampReceived(param.s3_asset_updated_at);
        HttpApiClient.Instance.SetLastApiConnectionDateTime(ServerTime.CurrentTimeJpn);
        if (!response.IsFatalError && response is IUserDataContainer container)
        {
            if (container.user_data is not null)
            {
                ReportUserDataToLeaderBoards(response);
            }
            else
            {
                response.SetResponseState(ApiResponseState.UserDataNotFound);
            }
        }
        return response;
    }

    /// <summary>Maps a <c>common_param</c> block to a state; the first matching rule decides.</summary>
    public static ApiResponseState GetApiState(CommonParams parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var s = parameters.status;
        var r = s % 1000;
        if (s is >= 3000000 and <= 3999999)
        {
            return r == 1 ? ApiResponseState.Maintenance : ApiResponseState.ApiError;
        }
        if (s is >= 2000000 and <= 2999999)
        {
            return r == 4 ? ApiResponseState.AppUpdateNeeded : ApiResponseState.ApiError;
        }
        if (s >= 4000000)
        {
            return ApiResponseState.ApiError;
        }
        if (MasterDataShouldUpdate(parameters) || LocalizationShouldUpdate(parameters))
        {
            return ApiResponseState.MasterdataOrLocalizationUpdateNeeded;
        }
        return IsDateChanged() ? ApiResponseState.DateChanged : ApiResponseState.StateOk;
    }

    /// <summary>A new, empty answer in state ConnectionError (no <c>common_param</c>, no contents).</summary>
    public static T GetConnectionError<T>() where T : BaseResponse, new()
    {
        var response = new T();
        response.SetResponseState(ApiResponseState.ConnectionError);
        return response;
    }

    /// <summary>Whether the first 05:00 Japan time after the previous answer has passed.</summary>
    public static bool IsDateChanged() =>
        HttpApiClient.Instance.LastApiConnectionDateTime is { } last && ServerTime.CurrentTimeJpn is { } now
        && IsDateChanged(last, now);

    /// <summary>The game-day rule for two Japan-time moments.</summary>
    public static bool IsDateChanged(DateTime lastJpn, DateTime nowJpn)
    {
        var day = lastJpn.Date;
        if (lastJpn.Hour >= NewDayStartHour)
        {
            day = day.AddDays(1);
        }
        return nowJpn >= day.AddHours(NewDayStartHour);
    }

    /// <summary>Posts the gold and the day's sales to their leaderboards; a missing link skips the post.</summary>
    public static void ReportUserDataToLeaderBoards(BaseResponse response)
    {
        var leaderboards = KestruneSettings.Current.Leaderboards;
        if (response is IUserDataContainer { user_data.user: { } user })
        {
            PostLeaderboardScore(leaderboards.GoldId, user.free_gold);
        }
        if (response is PostLoginResponse { shop.last_login_day_info.total_sales: { } sales })
        {
            PostLeaderboardScore(leaderboards.SalesId, sales.sales);
        }
    }

    internal static async Task<T> ApiRequestAsync<T>(BaseRequest request) where T : BaseResponse, new()
    {
        var url = GameSetting.JsonApiBaseUrl + request.EndPoint;
        EngineLog.Info($"Request URL ({request.HttpMethod}): {url}");
        var text = request.HttpMethod switch
        {
            HttpMethod.Get => await GetAsync(url),
            HttpMethod.Post => await PostAsync(request, url),
            _ => throw new NotSupportedException($"HTTP Method {request.HttpMethod} not supported."),
        };
        try
        {
            return KestruneJson.Deserialize<T>(text);
        }
        catch (JsonException e)
        {
            throw new ApiResponseFormatException(e.Message, e);
        }
    }

    // Bodies hold the whole player state (and, masked, its credentials): a maintainer reads the call and its
    // size at the information level, the bodies only at the debug level, which the log file leaves out by default.
    internal static async Task<string> PostAsync(BaseRequest request, string apiUrl)
    {
        var json = KestruneJson.Serialize(request);
        if (AreBodiesLogged) EngineLog.Debug("Body:" + SecretRedactor.RedactJson(json));
        var text = await HttpApiClient.Instance.RequestJsonPostAsync(apiUrl, json);
        LogAnswer(request.EndPoint, text);
        return text;
    }

    internal static async Task<string> GetAsync(string apiUrl)
    {
        var text = await HttpApiClient.Instance.RequestJsonGetAsync(apiUrl);
        LogAnswer(apiUrl, text);
        return text;
    }

    private static bool AreBodiesLogged => EngineLog.MinimumLevel <= Kestrune.Engine.LogLevel.Debug;

    private static void LogAnswer(string what, string text)
    {
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Answer from {what}: {text.Length} characters"));
        if (AreBodiesLogged) DebugUtils.LogLongMessage("response:" + SecretRedactor.RedactJson(text), level: Kestrune.Engine.LogLevel.Debug);
    }
}

/// <summary>An answer that does not read as the expected record (no JSON object, or a member of the wrong type).</summary>
public sealed class ApiResponseFormatException(string message, Exception inner) : Exception(message, inner);
