/*
 * Loads the presents into PresentList, then claims one or several of them and applies the answer
 * to the user data. The two claim entry points do the filtering and both go through
 * OpenPresentsAsync. That method marks the presents, updates the user data, raises the callbacks
 * and opens the reward dialog, in that order. The answer's state is handled only when that dialog
 * closes, through _lastPresentOpenResponse. The void methods start the async ones without waiting
 * and log their exceptions.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The present box: lists the presents ("presents"), claims one or every claimable one ("presents/open"), shows
/// what came in the acquired-items dialog and counts the header up. Expired presents are refused here with the
/// expired toast and never sent.
/// </summary>
public sealed class PresentBoxModel
{
    private PresentOpenResponse? _lastPresentOpenResponse;

    public List<PresentData> PresentList { get; } = [];

    public Action<IReadOnlyList<PresentData>>? OnDisplayPresentBoxDialog { get; set; }
    public Action<PresentData>? OnPresentReceived { get; set; }
    public Action? OnUpdateHeader { get; set; }
    public Action? OnUpdatePresentBoxShortcut { get; set; }
    public Action? OnAfterCloseRewardDialog { get; set; }

    public void RequestPresentList() => RequestPresentListAsync().LogExceptionsFromTaskAsync();

    public async Task RequestPresentListAsync()
    {
        var response = await ApiCallWrapper.Transport.SendAsync<PresentListResponse>(new PresentListRequest { session_id = GameSetting.SessionId });
        if (response is null) return;
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        // Emptied only after a good answer, so a failed request leaves the earlier list in place.
        PresentList.Clear();
        PresentList.AddRange((response.presents ?? []).Where(p => p is not null).Select(p => new PresentData(p)));
        OnDisplayPresentBoxDialog?.Invoke(PresentList);
        // The header's number is counted from the list: of 5 presents with 2 received and 1 other
        // expired, 2 remain claimable.
        var claimable = PresentList.Count(p => !p.IsReceived && !p.IsExpired());
        UserData.UpdateUserData(Protocol.KestruneJson.Deserialize<UserData>($"{{\"available_present_num\": {claimable}}}"));
        OnUpdatePresentBoxShortcut?.Invoke();
    }

    public void RequestOpenSinglePresent(PresentData present) => RequestOpenSinglePresentAsync(present).LogExceptionsFromTaskAsync();

    public Task RequestOpenSinglePresentAsync(PresentData present)
    {
        ArgumentNullException.ThrowIfNull(present);
        // A present already received gets the same expired toast, and no request goes out.
        if (present.IsExpired() || present.IsReceived)
        {
            PersistentView.Instance.DisplayOperationError(Localization.Present.ExpiredErrorMsg);
            return Task.CompletedTask;
        }
        return OpenPresentsAsync([present]);
    }

    public void RequestOpenAllPresents() => RequestOpenAllPresentsAsync().LogExceptionsFromTaskAsync();

    public Task RequestOpenAllPresentsAsync()
    {
        // A separate list, so a reload of PresentList during the request does not change which
        // presents are sent and then marked.
        var open = PresentList.Where(p => !p.IsReceived && !p.IsExpired()).ToList();
        if (open.Count == 0)
        {
            PersistentView.Instance.DisplayOperationError(Localization.Present.ExpiredErrorMsg);
            return Task.CompletedTask;
        }
        return OpenPresentsAsync(open);
    }

    /// <summary>
    /// Sends whatever it is given; the received and expiry checks are made by the two callers.
    /// </summary>
    public async Task OpenPresentsAsync(IReadOnlyList<PresentData> presents)
    {
        ArgumentNullException.ThrowIfNull(presents);
        var response = await ApiCallWrapper.Transport.SendAsync<PresentOpenResponse>(
            new PresentOpenRequest(presents.Select(p => p.PresentId).ToArray()) { session_id = GameSetting.SessionId });
        if (response is null) return;
        // Only a fatal answer stops here, with no present marked; other states go on to the reward
        // dialog and are handled after it.
        if (response.IsFatalError)
        {
            Log.Error($"Fatal Error opening the present: {response.common_param?.status}");
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        foreach (var present in presents)
        {
            // Set before the callback, so a listener that reads IsReceived already sees the new
            // state.
            present.PresentStatus = PresentListResponse.PresentStatus.Received;
            OnPresentReceived?.Invoke(present);
        }
        // Must be taken before UpdateUserData applies the answer, because the dialog is given the
        // items held before the claim.
        var oldItems = (UserData.Instance?.items ?? []).ToList();
        UserData.UpdateUserData(response.user_data);
        OnUpdateHeader?.Invoke();
        OnUpdatePresentBoxShortcut?.Invoke();
        _lastPresentOpenResponse = response;
        CommonDialogAchievedItemsModel.DisplayDialog(response.presents ?? new Reward(), oldItems, OnCloseRewardDialog);
    }

    private void OnCloseRewardDialog()
    {
        // Not awaited: OnAfterCloseRewardDialog is raised without waiting for the state handling
        // to finish.
        if (_lastPresentOpenResponse is { } last) ApiResponseHandler.HandleApiState(last).LogExceptionsFromTaskAsync();
        OnAfterCloseRewardDialog?.Invoke();
    }
}
