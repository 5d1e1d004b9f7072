/*
 * Sends the request to finish an exploration instantly and hands its task to the exception logger,
 * so the caller can neither await it nor catch its errors. The callback is the only signal back,
 * and it stays silent on failure.
 */
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Api;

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
