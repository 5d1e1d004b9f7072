using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>
/// Reports the day to the server ("users/post_login"). Only a successful answer stores the day's first visit and
/// lets the queue go on; any other is shown by the standard handling (back to the title), and the day stays new, so
/// the next visit asks again and still shows the report, the sales levels and the refill.
/// </summary>
public sealed class HomeModelPostLoginState(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public override async Task Init()
    {
        var response = await ApiCallWrapper.Transport.SendAsync<PostLoginResponse>(new PostLoginRequest { session_id = GameSetting.SessionId });
        if (response is null)
        {
            // No call is made while a tutorial runs; the opening goes on without a report.
            Finish();
            return;
        }
        var ok = response.ResponseState == ApiResponseState.StateOk;
        if (ok)
        {
            DailyResetTimeService.UpdateFirstLoginTimeToday();
            Model.PostLoginResponse = response;
        }
        await ApiResponseHandler.HandleApiState(response);
        if (ok)
        {
            Finish();
        }
    }
}
