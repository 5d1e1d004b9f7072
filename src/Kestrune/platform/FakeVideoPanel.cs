using System.Numerics;

namespace Kestrune.Platform;

/// <summary>The full-window fake video: its placement, a countdown to the reward, and a close button.</summary>
public sealed class FakeVideoPanel : IFakeVideoView
{
    public const string TitleKey = "video_standin_title";
    public const string RewardFormatKey = "video_standin_reward_format";

    /// <summary>What the video earns, by its placement ("video_standin_reward_" + the placement in lower case); a
    /// placement without its own words says that watching to the end earns the reward.</summary>
    public const string RewardKeyPrefix = "video_standin_reward_";
    public const string AnyRewardKey = "video_standin_reward";
    public const string CountdownFormatKey = "video_standin_countdown_format";
    public const string DoneKey = "video_standin_done";


    public static GameObject? Current { get; private set; }

    [ResetOnRun]
    private static void ResetRunState() => Current = null;

    public static string RewardText(string placementName)
    {
        // A null name counts as empty, leaving the bare prefix as key; "Shop" gives
        // "video_standin_reward_shop" whatever the system's culture.
        var key = RewardKeyPrefix + (placementName ?? "").ToLowerInvariant();
        return Texts.Find(key) ?? Texts.Get(AnyRewardKey);
    }

    public Task<bool> PlayAsync(string placementName, int seconds)
    {
        // Continuations run asynchronously, so the awaiting caller does not run inside the click
        // handler before the panel is destroyed.
        var closed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var root = ScreenCanvas.Build("FakeVideo", StandInLayer.SortingOrder).Root;
        EngineObject.DontDestroyOnLoad(root);
        Current = root;
        Ui.Image(Ui.Stretched(root, "Black"), Theme.Platform.VideoBlack);
        var screen = Ui.Rect(root, "Screen", new Vector2(540f, 900f), new Vector2(1000f, 620f));
        Ui.Image(screen, Theme.Platform.VideoPicture);
        Ui.TextLabel(Ui.Rect(screen, "Title", new Vector2(500f, 200f), new Vector2(900f, 110f)), TitleKey, Theme.FontSize.Title, Theme.OnButton).Bold = true;
        // The player reads what the video is for, never the placement's code name.
        Ui.FormattedLabel(Ui.Rect(screen, "Reward", new Vector2(500f, 320f), new Vector2(900f, 80f)), RewardFormatKey,
            Theme.FontSize.Caption, Theme.Platform.VideoPictureInk).SetArgs(RewardText(placementName));
        var countdown = Ui.FormattedLabel(Ui.Rect(root, "Countdown", new Vector2(540f, 1330f), new Vector2(1000f, 100f)), CountdownFormatKey,
            Theme.FontSize.Body, Theme.OnButton);
        // A negative duration counts as zero: the done text shows at once and closing returns
        // true.
        var left = Math.Max(0, seconds);
        ShowLeft();
        Ui.FixedTextButton(root, "Close", new Vector2(960f, 140f), new Vector2(150f, 150f), ButtonStyle.Neutral, "×")
            .AsBackTarget().OnClick.AddListener(() =>
            {
                // Closing with 3 seconds left gives false, with 0 true; a repeated click finds the
                // task completed and stops here.
                if (!closed.TrySetResult(left == 0)) return;
                // A later panel may have taken over Current, so only this panel's own entry is
                // cleared.
                if (Current == root) Current = null;
                EngineObject.Destroy(root);
            });
        TickAsync().LogExceptionsFromTaskAsync();
        return closed.Task;

        void ShowLeft()
        {
            if (left > 0)
            {
                countdown.SetArgs(left);
            }
            else
            {
                countdown.Key = DoneKey;
            }
        }

        async Task TickAsync()
        {
            while (left > 0 && !closed.Task.IsCompleted)
            {
                await GameDelay.Seconds(1f, realtime: true);
                // The panel can be closed during the wait; returning here keeps ShowLeft off the
                // destroyed label.
                if (closed.Task.IsCompleted) return;
                left--;
                ShowLeft();
            }
        }
    }
}
