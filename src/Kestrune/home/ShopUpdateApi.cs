/*
 * Posts a shop update and returns only the wrapper's success flag, judged with IsStateOk; the
 * response is dropped.
 */
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Api;

public static class ShopUpdateApi
{
    public static async Task<bool> PostAsync(ShopUpdateRequest request)
    {
        var (_, success, _) = await ApiCallWrapper.SendAsync<ShopUpdateResponse>(request, ApiCallWrapper.IsStateOk);
        return success;
    }
}
