using Kestrune.Api;
using Kestrune.Protocol;
using Kestrune.Platform;

namespace Kestrune;

/// <summary>Asks the store's in-app review service for its rating sheet and tells the caller when the attempt is
/// over, whatever its outcome.</summary>
public static class AppRatingHelper
{
    public const string NotDoneMessage = "[REVIEW] Could not finish review operation, result.IsDone or result.IsSuccessful were false!";

    private static IInAppReview? ReviewManager => PlatformServices.Current.InAppReview;

    /// <summary><paramref name="onComplete"/> runs exactly once: after the sheet closed, or as soon as the
    /// request failed.</summary>
    public static void RequestAppRating(Action? onComplete = null) => RequestAppRatingAsync(onComplete).LogExceptionsFromTaskAsync();

    internal static async Task RequestAppRatingAsync(Action? onComplete)
    {
        bool completed = false;
        void Complete()
        {
            if (completed) return;
            completed = true;
            onComplete?.Invoke();
        }
        try
        {
            var manager = ReviewManager;
            if (manager is null)
            {
                Log.Info("[REVIEW] no review service");
                return;
            }
            var result = await manager.RequestReviewFlowAsync();
            await DisplayReviewDialog(manager, result, Complete);
        }
        finally
        {
            // A failing service must not leave the caller's spinner showing.
            Complete();
        }
    }

    private static async Task DisplayReviewDialog(IInAppReview manager, ReviewFlowResult result, Action onComplete)
    {
        Log.Info("[REVIEW] state on load flow: " + result.Error);
        if (result.Error == ReviewErrorCode.NoError && result.IsDone && result.IsSuccessful)
        {
            var error = await manager.LaunchReviewFlowAsync(result.ReviewInfo);
            FinishDisplayingReviewDialog(error, onComplete);
            return;
        }
        if (result.Error == ReviewErrorCode.NoError)
        {
            Log.Error(NotDoneMessage);
        }
        onComplete();
    }

    private static void FinishDisplayingReviewDialog(ReviewErrorCode error, Action onComplete)
    {
        Log.Info("[REVIEW] state on finish: " + error);
        onComplete();
    }
}
