using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Api;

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
