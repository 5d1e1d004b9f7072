/*
 * Keeps at most one VideoAdPlayer at a time. Initialize creates it, hands it the two outcomes and
 * starts the video; VideoAdProcessor calls Close on either outcome, which removes it.
 */
namespace Kestrune.PackageSaleWindow;

/// <summary>Makes a <see cref="VideoAdPlayer"/> for each video and removes it afterwards.</summary>
public sealed class VideoAdClient
{
    private static VideoAdClient? s_instance;
    private VideoAdPlayer? _adComponent;

    public static VideoAdClient Instance => s_instance ??= new VideoAdClient();

    public bool IsPlaying => _adComponent is not null;

    public void Initialize(string placementName, Action? onSuccess, Action? onFailure)
    {
        Log.Info("Initializing VideoAdClient...");
        if (_adComponent is not null) DestroyPlayer();
        var go = Prefabs.IsRegistered(VideoAdPlayer.PrefabName) ? Prefabs.Instantiate(VideoAdPlayer.PrefabName) : new GameObject(VideoAdPlayer.PrefabName);
        EngineObject.DontDestroyOnLoad(go);
        // Stored before Show, because a video can fail inside that call and the failure handler's
        // Close must find this player.
        _adComponent = go.GetComponent<VideoAdPlayer>() ?? go.AddComponent<VideoAdPlayer>();
        // Both callbacks must be set before Show, which passes on their current values.
        _adComponent.OnVideoCompleted = onSuccess;
        _adComponent.OnVideoCanceled = onFailure;
        _adComponent.Show(placementName);
    }

    /// <summary>Restores the audio and removes the current video's player.</summary>
    public void Close()
    {
        // SmartPhoneVideoAdPlayer mutes the audio but leaves unmuting to this call.
        SoundManager.Instance.UnmuteAllAudioSources();
        DestroyPlayer();
    }

    private void DestroyPlayer()
    {
        if (_adComponent is { } player) EngineObject.Destroy(player.GameObject);
        _adComponent = null;
    }

    [ResetOnRun]
    private static void ResetRunState() => s_instance = null;
}
