namespace Kestrune.PackageSaleWindow;

/// <summary>
/// Plays one rewarded video for one placement: the connection indicator covers the screen and the game's
/// audio is muted while it runs; after its outcome the next video is asked for.
/// </summary>
public sealed class VideoAdPlayer : ScriptBehaviour
{
    public const string PrefabName = "VideoAdPlayer";

    public Action? OnVideoCompleted { get; set; }
    public Action? OnVideoCanceled { get; set; }

    /// <summary>Picks how videos are played; the ad service's player in this build.</summary>
    public static Func<IVideoAdPlayer> PlayerFactory { get; set; } = () => new SmartPhoneVideoAdPlayer();

    public void Show(string placementName) => PlayerFactory().Show(placementName, OnVideoCompleted, OnVideoCanceled);

    public interface IVideoAdPlayer
    {
        void Show(string placementName, Action? onComplete, Action? onCanceled);
    }

    /// <summary>Plays through the ad service.</summary>
    public sealed class SmartPhoneVideoAdPlayer : IVideoAdPlayer
    {
        public void Show(string placementName, Action? onComplete, Action? onCanceled)
        {
            PersistentView.Instance.ShowConnection();
            SoundManager.Instance.MuteAllAudioSources();
            RewardedAdManager.ShowWhenReady(placementName,
                () => Finish(onComplete),
                () => Finish(onCanceled));
        }

        private static void Finish(Action? outcome)
        {
            PersistentView.Instance.HideConnection();
            try
            {
                outcome?.Invoke();
            }
            finally
            {
                RewardedAdManager.Load();
            }
        }
    }

    /// <summary>Plays nothing: asks in a message dialog whether the video counts as watched. Not used by this build.</summary>
    public sealed class EditorVideoAdPlayer : IVideoAdPlayer
    {
        public void Show(string placementName, Action? onComplete, Action? onCanceled) =>
            Model.DisplaySimpleDialog("Video Emulation", "（テスト）動画再生を完了させますか。",
            [
                CommonDialogButtonData.Cancel("キャンセル", onCanceled),
                CommonDialogButtonData.Ok("完了させる", onComplete),
            ], displayReturnButton: false);
    }

    /// <summary>Registers the player's template (the commerce start hook does).</summary>
    public static void RegisterPrefab() => Prefabs.Register(PrefabName, go => go.AddComponent<VideoAdPlayer>());

    [ResetOnRun]
    private static void ResetRunState() => PlayerFactory = () => new SmartPhoneVideoAdPlayer();
}
