using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The base of every watch-a-video offer. A subclass names its category, placement and when it is offered;
/// the base offers or refuses, plays the video under the dark overlay and reports exactly one outcome:
/// <see cref="OnVideoSuccess"/>, or <see cref="OnVideoFailOrCanceled"/> (after the failure dialog when the
/// video failed). Crediting the reward is the owner's: its success action calls its endpoint with the
/// video flag, and the server counts the video. The tries left come from the master limits and the counts
/// the server sends; a category without a limit row has no videos.
/// </summary>
public abstract class VideoAdProcessor
{
    public Action? OnConfirmWatchVideo { get; set; }
    public Action? OnVideoSuccess { get; set; }
    public Action? OnVideoFailOrCanceled { get; set; }

    /// <summary>Shows the failure dialog (title, body, action of its OK); the game's message dialog by default.</summary>
    public static Action<string, string, Action> ShowFailDialog { get; set; } = DisplayMessageDialog;

    /// <summary>The limits and counts read; the current master data and player state by default.</summary>
    public static Func<IReadOnlyList<AdLimit>> Limits { get; set; } = () => MasterData.Instance?.adLimitList ?? [];
    public static Func<IReadOnlyList<MovieReward>?> Counts { get; set; } = () => UserData.Instance?.movie_rewards;

    public abstract MovieRewardCategory VideoCategory { get; }
    public abstract string PlacementName { get; }
    public abstract bool IsVideoAdAvailable();

    public virtual bool IsVideoAdButtonAvailable() => IsVideoAdAvailable();

    /// <summary>Asks the player first; the base accepts at once.</summary>
    public virtual void DisplayOfferDialog(Action onConfirm, Action onDecline) => onConfirm();

    public int GetTriesLeftCount()
    {
        var limits = Limits();
        if (MovieRewardLimits.FindLimit(limits, VideoCategory) is null)
        {
            Log.Warning($"No video limit for category {(int)VideoCategory}: no videos are offered.");
            return 0;
        }
        return MovieRewardLimits.TriesLeft(limits, Counts(), VideoCategory);
    }

    /// <summary>Offers the video, or reports it unavailable; completes once the offer is made.</summary>
    public Task TryDisplayVideoAdDialog()
    {
        bool available;
        try
        {
            available = IsVideoAdAvailable();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The video offer could not tell whether it is available");
            available = false;
        }
        if (!available)
        {
            OnVideoFailOrCanceled?.Invoke();
            return Task.CompletedTask;
        }
        DisplayOfferDialog(ConfirmWatchVideo, DeclineWatchVideo);
        return Task.CompletedTask;
    }

    protected void DeclineWatchVideo() => OnVideoFailOrCanceled?.Invoke();

    protected void ConfirmWatchVideo()
    {
        AddBlocker();
        try
        {
            OnConfirmWatchVideo?.Invoke();
            VideoAdClient.Instance.Initialize(PlacementName, HandleVideoSuccess, HandleVideoFail);
        }
        catch (Exception e)
        {
            // Whatever broke, the offer still ends: the player sees the failure and the owner hears it.
            Log.Exception(e, "The video could not start");
            HandleVideoFail();
        }
    }

    private void HandleVideoSuccess()
    {
        ReduceBlocker();
        VideoAdClient.Instance.Close();
        OnVideoSuccess?.Invoke();
    }

    private void HandleVideoFail()
    {
        ReduceBlocker();
        VideoAdClient.Instance.Close();
        DisplayVideoFailDialog();
    }

    protected void DisplayVideoFailDialog() =>
        ShowFailDialog(Text("video_ad_fail_header"), Text("video_ad_fail_text"), () => OnVideoFailOrCanceled?.Invoke());

    private static void AddBlocker() => PersistentView.Instance.SetDarkConnection(true);

    private static void ReduceBlocker() => PersistentView.Instance.SetDarkConnection(false);

    private static string Text(string key) => Texts.Get(key);

    private static void DisplayMessageDialog(string title, string body, Action onOk) =>
        Model.DisplaySimpleDialog(title, body, [CommonDialogButtonData.Ok(onClickCallback: onOk)], displayReturnButton: false);

    [ResetOnRun]
    private static void ResetRunState()
    {
        ShowFailDialog = DisplayMessageDialog;
        Limits = () => MasterData.Instance?.adLimitList ?? [];
        Counts = () => UserData.Instance?.movie_rewards;
    }
}
