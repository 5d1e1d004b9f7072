using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The twice-daily home gacha: the window (and so the video category and its daily limit) is the one of the Japan
/// time at which the shop opened; the gacha character stands in the shop while tries are left. A watched video draws
/// with "shop/gacha"; the rewards show in the acquired-items dialog once the receive animation has played. A failed
/// draw goes through the standard handling like every other request of the shop.
/// </summary>
public sealed class HomeGachaModel
{
    public HomeGachaModel()
    {
        var hour = (ServerTime.CurrentTimeJpn ?? DateTime.UtcNow.AddHours(9)).Hour;
        VideoAdProcessor = HomeGachaWindow.IsMorning(hour) ? new HomeGachaAmVideoAdProcessor() : new HomeGachaPmVideoAdProcessor();
        ResetTime = HomeGachaWindow.ResetTimeText(hour);
    }

    public HomeGachaVideoAdProcessor VideoAdProcessor { get; }
    public string ResetTime { get; }

    public Action<bool>? OnUpdateGachaAvailable { get; set; }
    public Action? OnRequestUpdateHeader { get; set; }
    public Action<Action>? OnPlayReceiveAnimation { get; set; }

    /// <summary>The last draw's acquired items (for the window's tests).</summary>
    public IReadOnlyList<AcquiredItemInfo> LastAcquired { get; private set; } = [];

    public bool CheckIfGachaAvailable()
    {
        if (MasterData.Instance is null || !FeatureService.CreateDefault().IsFeatureAvailable(LockedFeature.Type.Gacha)) return false;
        var available = VideoAdProcessor.GetTriesLeftCount() > 0;
        OnUpdateGachaAvailable?.Invoke(available);
        return available;
    }

    public void OpenGachaDialog() =>
        HomeNeighbours.ShowTutorialCardIfNotSeenDelayed(117, () =>
            SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogPortrait, LoadSceneMode.Additive, model =>
            {
                var dialog = (CommonDialogPortraitModel)model;
                dialog.OnWatchAd = OnSelectWatchAd;
                dialog.ResetTime = ResetTime;
                dialog.RemainingTryCount = VideoAdProcessor.GetTriesLeftCount();
            }));

    public void OnSelectWatchAd()
    {
        VideoAdProcessor.OnVideoSuccess = () => SendGachaVideoCompleteRequestAsync().LogExceptionsFromTaskAsync();
        VideoAdProcessor.OnVideoFailOrCanceled = () => { };
        VideoAdProcessor.TryDisplayVideoAdDialog().LogExceptionsFromTaskAsync();
    }

    public async Task SendGachaVideoCompleteRequestAsync()
    {
        var response = await ApiCallWrapper.Transport.SendAsync<HomeGachaResponse>(new HomeGachaRequest { session_id = GameSetting.SessionId });
        if (response is null) return;
        if (response.IsFatalError)
        {
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        var items = (UserData.Instance?.items ?? []).Select(i => i.item_id).ToHashSet();
        var decorations = (UserData.Instance?.decoitems ?? []).Select(d => d.decoitem_id).ToHashSet();
        UserData.UpdateUserData(response.user_data);
        LastAcquired = (response.rewards ?? []).Select(r => new AcquiredItemInfo(r.type, r.target_id, r.value, IsNew(r, items, decorations))).ToList();
        var acquired = LastAcquired;
        void Show() => CommonDialogAchievedItemsModel.DisplayDialog(acquired, () => HandleApiResultAsync(response).LogExceptionsFromTaskAsync());
        if (OnPlayReceiveAnimation is { } play) play(Show);
        else Show();
        CheckIfGachaAvailable();
    }

    public static bool IsNew(GachaReward reward, IReadOnlySet<int> ownedItems, IReadOnlySet<int> ownedDecorations)
    {
        ArgumentNullException.ThrowIfNull(reward);
        return reward.type switch
        {
            BaseItemType.Gold or BaseItemType.GemsFree or BaseItemType.Experience or BaseItemType.GemsPaid => false,
            BaseItemType.Item => !ownedItems.Contains(reward.target_id),
            BaseItemType.DecorationItem => !ownedDecorations.Contains(reward.target_id),
            _ => throw new ArgumentOutOfRangeException(nameof(reward), reward.type, "unknown reward kind"),
        };
    }

    private async Task HandleApiResultAsync(HomeGachaResponse response)
    {
        OnRequestUpdateHeader?.Invoke();
        await ApiResponseHandler.HandleApiState(response);
    }
}
