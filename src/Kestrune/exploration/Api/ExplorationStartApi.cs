/*
 * Sends the start request and leaves its task to the exception logger. Callers must put follow-up
 * work in the callback, because the method returns before the answer is known and reports no
 * failure to them.
 */
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Api;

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
