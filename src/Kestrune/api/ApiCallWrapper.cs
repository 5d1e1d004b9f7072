using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune.Api;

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
