using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>The two delivery calls. Status 2040010 ("no quest now") is an ordinary answer and shows no dialog.</summary>
public static class DeliveryQuestApi
{
    public const int NoQuestAvailableStatus = 2040010;

    /// <summary>Asks for the next quest; true once it is merged into the player's state.</summary>
    public static async Task<bool> RequestNextDeliveryQuestAsync()
    {
        var response = await ApiCallWrapper.Transport.SendAsync<DeliveryQuestOrderResponse>(
            new DeliveryQuestOrderRequest { session_id = GameSetting.SessionId });
        if (response is null || response.common_param?.status == NoQuestAvailableStatus)
        {
            return false;
        }
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            await ApiResponseHandler.HandleApiState(response);
            return false;
        }
        UserData.UpdateUserData(response.user_data);
        return true;
    }

    /// <summary>Delivers one order; the answer is not merged here (the caller merges it), none on failure.</summary>
    public static async Task<DeliveryQuestDeliverItemResponse?> DeliverItemAsync(int slotId)
    {
        var response = await ApiCallWrapper.Transport.SendAsync<DeliveryQuestDeliverItemResponse>(
            new DeliveryQuestDeliverItemRequest(slotId) { session_id = GameSetting.SessionId });
        if (response is null) return null;
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            await ApiResponseHandler.HandleApiState(response);
            return null;
        }
        return response;
    }
}
