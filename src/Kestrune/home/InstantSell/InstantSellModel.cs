using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The instant sell-out of the home shop: the button's state, the offer (free the first time, else a video or
/// gems), "shop/sale/instantly", the result dialog and, on its button, the per-shelf sold animations, the register
/// flight and the header. The offer works on a copy of the shelves taken when it opens, so units that sell while the
/// player watches the video or reads the dialog change nothing of it; the recount stays off from the request until
/// the result's button, and comes back on whatever the answer.
/// </summary>
public sealed class InstantSellModel
{
    private HomeSellOutInstantlyResponse? _lastResponse;

    public Action? OnRefreshShelves { get; set; }
    public Action<IUnlockedContentContainer>? OnUpdateHeader { get; set; }
    public Action? OnHideRegisterSalesIcon { get; set; }
    public Action<bool>? OnSetSoldOutEnabled { get; set; }
    public Action<bool>? OnSetSoldOutAvailable { get; set; }
    public Action<HomeModel.DisplayRegisterReceiveArgs>? OnReceiveRegister { get; set; }
    public Action<(int ShelfIndex, int Gold)>? OnPlaySellItemAnimation { get; set; }
    public Action<bool>? OnSetItemShelfCalculateEnabled { get; set; }
    public Action? OnUpdateHomeNotifications { get; set; }

    /// <summary>Which button the offer showed last (for the window's tests): the free one or the video and gem ones.</summary>
    public CommonDialogButtonData[]? LastOfferButtons { get; private set; }

    /// <summary>Whether any shelf holds stock; asked every frame, so without a query.</summary>
    public static bool IsConditionsMet(IReadOnlyList<HomeShelfInfo> shelves)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        for (var i = 0; i < shelves.Count; i++)
        {
            if (shelves[i].Stock > 0)
                return true;
        }
        return false;
    }

    public void CheckIsInstallSellAvailable(IReadOnlyList<HomeShelfInfo> shelves)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        // A shop opened before the master data is loaded (a bare tab in tests) offers no sell-out.
        if (MasterData.Instance is not { } master || !FeatureService.IsFeatureAvailable(master, UserData.Instance, LockedFeature.Type.HomeInstantSell))
        {
            _shownAvailable = false;
            OnSetSoldOutEnabled?.Invoke(false);
            return;
        }
        if (IsConditionsMet(shelves))
        {
            // Shown greys the button until it is available: asked every frame, showing it again when it already shows
            // available only greyed and lit it again within the frame (its veil shown and hidden, the drawn tree
            // restructured, every frame). Available is still told every frame.
            if (!_shownAvailable)
                OnSetSoldOutEnabled?.Invoke(true);
            _shownAvailable = true;
            OnSetSoldOutAvailable?.Invoke(true);
            return;
        }
        _shownAvailable = false;
        OnSetSoldOutEnabled?.Invoke(!KSPlayerPrefs.HasDoneSellOutOnce.Value);
    }

    // The last check showed the button and made it available (nothing else shows or hides it).
    private bool _shownAvailable;

    /// <summary>The button's tap: the offer, or the toast when nothing stands on the shelves.</summary>
    public void OnTap(IReadOnlyList<HomeShelfInfo> shelves)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        if (!IsConditionsMet(shelves))
        {
            PersistentView.Instance.DisplayOperationErrorLocalized("home_sellout_not_active");
            return;
        }
        DisplaySellOutDialog(shelves);
    }

    public void DisplaySellOutDialog(IReadOnlyList<HomeShelfInfo> shelves)
    {
        var snapshot = shelves.ToArray();
        HomeNeighbours.ShowTutorialCardIfNotSeenDelayed(101, null);
        CommonDialogButtonData[] buttons;
        string body;
        if (UserData.Instance?.shop?.IsFreeAdvertisementAvailable == true)
        {
            // The button that sells: it looks like one (a Cancel look reads as the way out).
            var free = CommonDialogButtonData.Ok(Texts.Get("home_sell_out_free_btn"), () => OnSelectSellOutFree(snapshot));
            free.TopRibbonText = Texts.Get("home_sell_out_first_time_free");
            buttons = [free];
            body = Texts.Get("home_sell_out_text_first_time");
        }
        else
        {
            var video = new InstantSellVideoAdProcessor();
            var tries = video.GetTriesLeftCount();
            var price = MasterData.Instance?.SystemProperties.HomeSellOutGemNum ?? 0;
            var watch = new CommonDialogButtonData(CommonDialogButtonStyle.Ok, Texts.Get("video_ad_watch"), () => OnSelectWatchAd(video, snapshot),
                tries > 0);
            watch.TopBubbleText = Localization.SafeFormat(Texts.Get("video_ad_tries_left"), tries);
            var gems = CommonDialogButtonData.Ok(Localization.SafeFormat(Texts.Get("home_sell_out_use_gems"), price), () => OnSelectUseGems(snapshot, price));
            gems.BottomText = Texts.Get("home_sell_out_use_gems_details");
            buttons = [watch, gems];
            body = Texts.Get("home_sell_out_text");
        }
        LastOfferButtons = buttons;
        Model.DisplaySimpleDialog(Texts.Get("home_sell_out_header"), body, buttons, displayReturnButton: true);
    }

    public void OnSelectSellOutFree(IReadOnlyList<HomeShelfInfo> shelves) =>
        SendSellOutRequestAsync(shelves, HomeSellOutInstantlyType.Trial).LogExceptionsFromTaskAsync();

    private void OnSelectWatchAd(VideoAdProcessor video, IReadOnlyList<HomeShelfInfo> shelves)
    {
        video.OnVideoSuccess = () => SendSellOutRequestAsync(shelves, HomeSellOutInstantlyType.VideoAd).LogExceptionsFromTaskAsync();
        video.OnVideoFailOrCanceled = () => { };
        video.TryDisplayVideoAdDialog().LogExceptionsFromTaskAsync();
    }

    private void OnSelectUseGems(IReadOnlyList<HomeShelfInfo> shelves, int price)
    {
        var total = UserData.Instance?.user?.TotalGems ?? 0;
        if (total < price)
        {
            Popup.ShowNotEnoughGemsDialog(price - total, null);
            return;
        }
        CommonDialogCurrencyUseModel.DisplayConfirmGemUseDialog(price,
            () => SendSellOutRequestAsync(shelves, HomeSellOutInstantlyType.Gems).LogExceptionsFromTaskAsync());
    }

    public async Task SendSellOutRequestAsync(IReadOnlyList<HomeShelfInfo> shelves, HomeSellOutInstantlyType paymentType)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        OnSetItemShelfCalculateEnabled?.Invoke(false);
        var previousLevel = UserData.Instance?.user?.shop_level ?? 0;
        HomeSellOutInstantlyResponse? response = null;
        try
        {
            response = await ApiCallWrapper.Transport.SendAsync<HomeSellOutInstantlyResponse>(
                new HomeSellOutInstantlyRequest(paymentType) { session_id = GameSetting.SessionId });
        }
        finally
        {
            if (response is null) OnSetItemShelfCalculateEnabled?.Invoke(true);
        }
        if (response is null) return;
        if (response.IsFatalError)
        {
            OnSetItemShelfCalculateEnabled?.Invoke(true);
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        _lastResponse = response;
        var didLevelUp = (response.user_data?.user?.shop_level ?? previousLevel) > previousLevel || response.unlock?.IsEmpty() == false;
        UserData.UpdateUserData(response.user_data);
        KSPlayerPrefs.HasDoneSellOutOnce.Value = true;

        // The result shows what stood on the shelves when the offer opened; with nothing left there (sold while the
        // video played) it shows the sale without customers rather than failing after the payment.
        var stocked = shelves.Where(s => s.Stock > 0).Select(s => new Kestrune.HomeShelfInfo(s.Stock, s.ItemId)).ToList();
        if (stocked.Count == 0)
        {
            OnConfirmReward(shelves, didLevelUp, response);
            return;
        }
        CommonDialogInstantSellModel.Display(new CommonDialogInstantSellArgs(stocked, response.free_gold, response.shop_exp),
            () => OnConfirmReward(shelves, didLevelUp, response));
    }

    private void OnConfirmReward(IReadOnlyList<HomeShelfInfo> shelves, bool didLevelUp, HomeSellOutInstantlyResponse response) =>
        OnConfirmRewardAsync(shelves, didLevelUp, response).LogExceptionsFromTaskAsync();

    private async Task OnConfirmRewardAsync(IReadOnlyList<HomeShelfInfo> shelves, bool didLevelUp, HomeSellOutInstantlyResponse response)
    {
        UpdateHome(shelves);
        OnReceiveRegister?.Invoke(new HomeModel.DisplayRegisterReceiveArgs(didLevelUp, response, () => OnUpdateHeader?.Invoke(response)));
        OnSetItemShelfCalculateEnabled?.Invoke(true);
        if (_lastResponse?.ResponseState == ApiResponseState.StateOk)
        {
            OnUpdateHomeNotifications?.Invoke();
        }
        else if (_lastResponse is not null)
        {
            await ApiResponseHandler.HandleApiState(_lastResponse);
        }
    }

    private void UpdateHome(IReadOnlyList<HomeShelfInfo> shelves)
    {
        var merged = (UserData.Instance?.shelves ?? []).OrderBy(s => s.shelf_id).ToList();
        for (var i = 0; i < merged.Count; i++)
        {
            if (i >= shelves.Count)
            {
                Log.Error($"UserData shelf array (newShelfInfo) was longer than array (shelvesBefore). Index {i} is out of range.");
                break;
            }
            if (merged[i].stock < shelves[i].Stock)
            {
                OnPlaySellItemAnimation?.Invoke((i, (shelves[i].Stock - merged[i].stock) * DecorationEffectService.GetItemSellPrice(merged[i].item_id)));
            }
        }
        OnRefreshShelves?.Invoke();
        OnHideRegisterSalesIcon?.Invoke();
    }
}
