using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Home;
using Kestrune.UserDatas;

namespace Kestrune.Api;

/// <summary>How the call wrappers send a request; the API service by default, a script in tests.</summary>
public interface IApiTransport
{
    /// <summary>The answer with its state set, or none while the tutorial runs (no call is made then).</summary>
    Task<T?> SendAsync<T>(BaseRequest request) where T : BaseResponse, new();
}

public sealed class HttpApiTransport : IApiTransport
{
    public Task<T?> SendAsync<T>(BaseRequest request) where T : BaseResponse, new() => HttpApiService.HandleHttpRequest<T>(request);
}

/// <summary>
/// The usual sequence of a call in one place: send, let the standard handling show its dialogs, merge the
/// answer's player state on success and hand the answer back.
/// </summary>
public static class ApiCallWrapper
{
    public static IApiTransport Transport { get; set; } = new HttpApiTransport();

    [ResetOnRun]
    private static void ResetRunState() => Transport = new HttpApiTransport();

    /// <summary>Sends, hands the answer to the standard handling and merges it when <paramref name="isSuccess"/> holds.</summary>
    internal static async Task<(bool sent, bool success, T? response)> SendAsync<T>(BaseRequest request, Func<T, bool> isSuccess)
        where T : BaseResponse, IUserDataContainer, new()
    {
        var response = await Transport.SendAsync<T>(request);
        if (response == null) return (false, false, null);
        await ApiResponseHandler.HandleApiState(response);
        var success = isSuccess(response);
        if (success) UserData.UpdateUserData(response.user_data);
        return (true, success, response);
    }

    internal static bool IsStateOk(BaseResponse response) => response.ResponseState == ApiResponseState.StateOk;
}

/// <summary>One item an exploration found, as the exploration screen lists it.</summary>
public readonly record struct ExplorationResultItem(AcquiredItemInfo ItemInfo, bool IsRare);

public static class ExplorationStartApi
{
    /// <summary>Returns at once; <paramref name="onSuccess"/> runs after a successful answer has been merged.</summary>
    public static void PostAsync(ExplorationStartRequest request, Action<ExplorationStartResponse>? onSuccess) =>
        Run(request, onSuccess).LogExceptionsFromTaskAsync();

    private static async Task Run(ExplorationStartRequest request, Action<ExplorationStartResponse>? onSuccess)
    {
        var (_, success, response) = await ApiCallWrapper.SendAsync<ExplorationStartResponse>(request, ApiCallWrapper.IsStateOk);
        if (success) onSuccess?.Invoke(response!);
    }
}

public static class ExplorationCompleteApi
{
    /// <summary>Returns at once; <paramref name="onComplete"/> runs after a successful answer has been merged.</summary>
    public static void PostAsync(ExplorationCompleteRequest request, Action<ExplorationCompleteResponse>? onComplete) =>
        Run(request, onComplete).LogExceptionsFromTaskAsync();

    private static async Task Run(ExplorationCompleteRequest request, Action<ExplorationCompleteResponse>? onComplete)
    {
        var (_, success, response) = await ApiCallWrapper.SendAsync<ExplorationCompleteResponse>(request, ApiCallWrapper.IsStateOk);
        if (success) onComplete?.Invoke(response!);
    }
}

public static class ExplorationCompleteInstantlyApi
{
    /// <summary>Returns at once; <paramref name="onComplete"/> runs after a successful answer has been merged.</summary>
    public static void Post(ExplorationCompleteInstantlyRequest request, Action<ExplorationCompleteInstantlyResponse>? onComplete) =>
        Run(request, onComplete).LogExceptionsFromTaskAsync();

    private static async Task Run(ExplorationCompleteInstantlyRequest request, Action<ExplorationCompleteInstantlyResponse>? onComplete)
    {
        var (_, success, response) = await ApiCallWrapper.SendAsync<ExplorationCompleteInstantlyResponse>(request, ApiCallWrapper.IsStateOk);
        if (success) onComplete?.Invoke(response!);
    }
}

/// <summary>
/// The register's sale. Success is the sale's own status code, so an answer that also reports a new game
/// day still counts (and is merged) while the date-change dialog shows.
/// </summary>
public sealed class ShopSaleApi : IShopSaleApi
{
    public async Task<(bool success, ShopSaleResponse? response)> PostAsync(ShopSaleRequest request)
    {
        var (_, success, response) = await ApiCallWrapper.SendAsync<ShopSaleResponse>(request,
            r => r.common_param?.status == ShopSaleResponse.Success);
        return (success, response);
    }
}

public static class ShopUpdateApi
{
    public static async Task<bool> PostAsync(ShopUpdateRequest request)
    {
        var (_, success, _) = await ApiCallWrapper.SendAsync<ShopUpdateResponse>(request, ApiCallWrapper.IsStateOk);
        return success;
    }
}

public static class UsersDeleteApi
{
    /// <summary>The answer after the standard handling; none while the tutorial runs. Nothing is merged.</summary>
    public static async Task<UsersDeleteResponse?> PostAsync()
    {
        var response = await ApiCallWrapper.Transport.SendAsync<UsersDeleteResponse>(new UsersDeleteRequest());
        if (response == null) return null;
        await ApiResponseHandler.HandleApiState(response);
        return response;
    }
}
