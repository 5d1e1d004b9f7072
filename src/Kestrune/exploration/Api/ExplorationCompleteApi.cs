/*
 * Posts the completion request without letting the caller wait: the running task goes to the
 * exception logger, so a failure, even one thrown by the callback, does not reach the caller, and
 * an unsuccessful answer skips the callback.
 */
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Api;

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
