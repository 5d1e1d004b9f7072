/*
 * Drives the dialog from opening to its single close. Init loads the location's master row, the
 * player's record, the video tries and the opening price; AfterSubscription then sends the tries
 * to the view. Update follows the falling price, reports only changes of it, and asks for a frame
 * at the next moment something will differ. Every way out, whether a tap or a price of zero, goes
 * through Close, whose flag also stops Update.
 */
using Kestrune.UserDatas;
using ExplorationRow = Kestrune.Masterdata.Exploration;

namespace Kestrune;

/// <summary>
/// "Finish now": the gem price, recomputed every frame from the time left by the server clock, and the video
/// offer while tries are left (greyed out once too little time remains). A tap closes the dialog first, then
/// runs its choice; the dialog closes by itself when the price reaches zero.
/// </summary>
public sealed class ExplorationInstaCompleteDialogModel : Model, IExplorationInstaCompleteDialogModel
{
    /// <summary>
    /// Must be set before Init, which looks up both the master row and the player's record by it
    /// and throws if either is missing.
    /// </summary>
    public int Location { get; set; }
    public Action? OnRequestWatchAd { get; set; }
    public Action? OnRequestUseGem { get; set; }

    public Action<string>? OnUpdateGemUseText { get; set; }
    public Action? OnSetVideoAdNotAvailableNotEnoughTime { get; set; }
    public Action<int?>? OnSetVideoTries { get; set; }
    public Action<bool>? OnSetButtonsActive { get; set; }

    private ExplorationRow? _explorationMasterData;
    private Exploration? _explorationUserData;
    private int _currentGemsNeeded;
    private bool _isGemsNeededCountReachedZero;
    private bool _isClosing;
    private int _useGemCount;
    private bool _canUseGem;

    public int VideoTries { get; private set; }
    public int CurrentGemsNeeded => _currentGemsNeeded;

    protected override void Init()
    {
        ExplorationNeighbours.ShowTutorialCardIfNotSeen(116);
        VideoTries = new ExplorationInstantCompleteVideoAdProcessor().GetTriesLeftCount();
        _explorationMasterData = ExplorationService.GetMaster(Location);
        _explorationUserData = ExplorationService.FindRecord(Location) ?? throw new InvalidOperationException("No exploration record for " + Location);
        _useGemCount = GetHowManyGemsAreNeeded();
        _canUseGem = TotalGems() >= _useGemCount;
    }

    /// <summary>
    /// Has to run once the callback is assigned, since an unassigned one drops the count silently.
    /// No tries left is sent as null, not as 0.
    /// </summary>
    public void AfterSubscription() => OnSetVideoTries?.Invoke(VideoTries > 0 ? VideoTries : null);

    /// <summary>
    /// The cast makes the addition a long one, so two large balances cannot overflow. A missing
    /// user counts as no gems.
    /// </summary>
    private static long TotalGems() => (UserData.Instance?.user?.free_gem ?? 0) + (long)(UserData.Instance?.user?.paid_gem ?? 0);

    public static int CalculateNumberOfGems(ExplorationRow exploration, double expectedComplete, double now) =>
        ExplorationRules.InstantCompleteGems(expectedComplete, now, ExplorationRules.DurationSeconds(DecorationEffectService.Current, exploration),
            exploration.exploration_base_gem);

    public int GetHowManyGemsAreNeeded()
    {
        // The fallbacks let the price be asked before Init, as long as Location is set. An unknown
        // server clock throws here, because no price can be worked out without it.
        var master = _explorationMasterData ?? ExplorationService.GetMaster(Location);
        var record = _explorationUserData ?? ExplorationService.FindRecord(Location) ?? throw new InvalidOperationException("No exploration record.");
        double now = ServerTime.CurrentTimeUtcSecs ?? throw new InvalidOperationException("The server clock is not known.");
        return CalculateNumberOfGems(master, record.complete_at, now);
    }

    /// <summary>
    /// Needs the record loaded by Init; Update checks for it before coming here.
    /// </summary>
    public bool IsEnoughTimeForVideoAd() =>
        ExplorationRules.IsEnoughTimeForVideo(_explorationUserData!.complete_at, ServerTime.CurrentTimeUtcSecs ?? 0,
            MasterData.Instance?.ExplorationConfig.ad_available_min_remaining_time_secs ?? 0);

    public string BuildGemsNeededString(int useGemCount) => Texts.Format("complete_use_gems", useGemCount);

    protected override void Update()
    {
        if (_isGemsNeededCountReachedZero || _isClosing || _explorationUserData is null) return;
        int gems = GetHowManyGemsAreNeeded();
        if (gems <= 0)
        {
            // The buttons are switched off before the unload starts, and Close gets no follow-up,
            // so neither choice runs once the price is gone.
            _isGemsNeededCountReachedZero = true;
            OnSetButtonsActive?.Invoke(false);
            Close(null);
            return;
        }
        // The stored price starts at 0 and prices of 0 or less have returned above, so the first
        // update always writes the text.
        if (gems != _currentGemsNeeded)
        {
            OnUpdateGemUseText?.Invoke(BuildGemsNeededString(gems));
            _currentGemsNeeded = gems;
        }
        // Sent on every update once the time is too short, so the handler has to tolerate repeats.
        if (!IsEnoughTimeForVideoAd()) OnSetVideoAdNotAvailableNotEnoughTime?.Invoke();
        // Asked for anew on each update, because every price step has its own next change time.
        RequestFrameOfNextChange();
    }

    // The frames where the gems needed fall or the video's time runs out: a still dialog sleeps between them.
    private void RequestFrameOfNextChange()
    {
        if (ServerTime.CurrentTimeUtcSecs is not { } now) return;
        var master = _explorationMasterData ?? ExplorationService.GetMaster(Location);
        var completeAt = _explorationUserData!.complete_at;
        if (ExplorationRules.InstantCompleteGemsChangeAt(completeAt, now,
                ExplorationRules.DurationSeconds(DecorationEffectService.Current, master), master.exploration_base_gem) is { } change)
        {
            ServerTime.RequestFrameAt(change);
        }
        // With completion at 10000 and a minimum of 300 seconds, the frame is requested for 9700.
        ServerTime.RequestFrameAt(completeAt - (MasterData.Instance?.ExplorationConfig.ad_available_min_remaining_time_secs ?? 0));
    }

    public void WatchVideo() => Close(OnRequestWatchAd);

    public void UseGems()
    {
        if (_canUseGem)
        {
            Close(OnRequestUseGem);
            return;
        }
        // The balance is read again here and may have grown since Init, so the amount shown is
        // held to at least 1. With a price of 30 and 12 gems, the popup says 18.
        long shortfall = _useGemCount - TotalGems();
        Close(() => Popup.ShowNotEnoughGemsDialog((int)Math.Max(1, shortfall), null));
    }

    public void Return() => Close(null);

    private void Close(Action? then)
    {
        if (_isClosing) return;
        // Set before the unload, so a second tap or a later update cannot unload again or run a
        // second choice; the first call wins.
        _isClosing = true;
        SceneLoader.UnloadScene(ExplorationSceneNames.ExplorationInstaCompleteDialog, then);
    }
}
