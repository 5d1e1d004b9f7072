using System.Globalization;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The home's delivery quest, one per visit of the shop. The server decides the quest; this keeps a small state over it
/// (<see cref="DeliveryQuestState"/>): it asks for the next quest once its start time has passed, expires the quest at
/// its deadline, brings one delivery character in while the quest runs (through the <see cref="IDeliveryCharacterStage"/>
/// of whatever walks customers in), reports whether an open order can be filled now, opens the order dialog when the
/// waiting character is tapped and hands each delivery's reward to the home. Every way out of the order dialog (the
/// return button, the last delivery, the countdown, going to craft, a failed pooling sale or shelf update) lets the
/// home's stock recount run again.
/// </summary>
public sealed class DeliveryQuestModel
{
    public const string StateLogFormat = "currentTime: {0}, expiredAt: {1}, nextQuestStartsAt: {2}";

    private readonly IDeliveryCharacterStage _stage;
    private DeliveryQuestState _state = DeliveryQuestState.Undecided;
    private bool _isPreventCharacterSpawn;

    public DeliveryQuestModel(IDeliveryCharacterStage stage)
    {
        _stage = stage ?? throw new ArgumentNullException(nameof(stage));
        _stage.OnTapped = args => DisplayDeliveryQuestDialogAsync(args).LogExceptionsFromTaskAsync();
    }

    public DeliveryQuestState State => _state;

    // ---- What the model reads and calls (the home's and the server's by default; tests put their own) ----

    public Func<double?> Clock { get; init; } = () => ServerTime.CurrentTimeUtcSecs;
    public Func<UserData?> Data { get; init; } = () => UserData.Instance;
    public Func<bool> IsUnlocked { get; init; } = () =>
        MasterData.Instance is not null && FeatureService.CreateDefault().IsFeatureAvailable(LockedFeature.Type.DeliveryQuest);
    public Func<Task<bool>> RequestNextQuest { get; init; } = DeliveryQuestApi.RequestNextDeliveryQuestAsync;
    public Action<int> ScheduleStartNotification { get; init; } = LocalNotificationService.ScheduleDeliveryQuestNotification;

    /// <summary>The orders as the dialog shows them, read when it loads.</summary>
    public Func<IReadOnlyList<(CommonDialogDeliveryQuestDeliverItemData Order, bool IsClaimed)>> ReadOrders { get; init; } =
        DeliveryQuestService.GetDeliveryQuestOrders;

    /// <summary>The pooling sale before the dialog opens (the home's "shop/sale"); true when it succeeded.</summary>
    public Func<Task<bool>> PoolingSale { get; set; } = () => Task.FromResult(true);

    /// <summary>The shelf update after the return button; true on success.</summary>
    public Func<Task<bool>> ShelfUpdate { get; init; } = PostStoredShelvesAsync;

    /// <summary>Opens the order dialog with the body built when it loads and the return callback; false when it cannot open.</summary>
    public Func<Func<CommonDialogDeliveryQuestData>, Action, bool> OpenDialog { get; init; } = CommonDialogDeliveryQuestModel.Display;

    // ---- Events, each bound once by the home ----

    public Action<(bool IsEntering, int CharacterId)>? OnAppearCharacter { get; set; }
    public Action? OnSendCharacterHomeAfterExpired { get; set; }
    public Action<DeliverAllItemsArgs>? OnGiveAllItem { get; set; }
    public Action<bool>? OnUpdateAnyItemCanBeDelivered { get; set; }
    public Action<ReceiveRegisterArgs>? OnCompleteSingleReceiveRegister { get; set; }
    public Action<bool>? OnSetShopPooling { get; set; }
    public Action? OnCloseDialogManual { get; set; }

    // ---- State ----

    /// <summary>Re-decides the state from the server clock and the player's quest; <paramref name="onComplete"/> always runs.</summary>
    public async Task UpdateStateAsync(Action? onComplete)
    {
        try
        {
            if (!IsUnlocked()) return;
            var now = Clock() ?? throw new InvalidOperationException("The server clock is not known yet.");
            var quest = Data()?.delivery_quest;
            long expiredAt = quest?.expired_at ?? 0, nextQuestStartAt = quest?.next_quest_start_at ?? 0;
            Log.Info(string.Format(CultureInfo.InvariantCulture, StateLogFormat, now, expiredAt, nextQuestStartAt));
            UpdateStateCheckIfOngoingQuestExpired(now, expiredAt);
            if (await UpdateStateRequestNewDeliveryQuestIfAvailableAsync(now, nextQuestStartAt))
            {
                ResetDeliveryQuestCharacter();
            }
            else
            {
                UpdateStateCheckIfOngoingQuestCompleted();
            }
        }
        finally
        {
            onComplete?.Invoke();
        }
    }

    private void UpdateStateCheckIfOngoingQuestExpired(double now, long expiredAt)
    {
        if (_state is DeliveryQuestState.Undecided or DeliveryQuestState.Ongoing && expiredAt > 0 && now > expiredAt)
        {
            SetExpired();
            ResetDeliveryQuestCharacter();
        }
    }

    private async Task<bool> UpdateStateRequestNewDeliveryQuestIfAvailableAsync(double now, long nextQuestStartAt)
    {
        if (_state == DeliveryQuestState.Ongoing || nextQuestStartAt <= 0 || now <= nextQuestStartAt) return false;
        if (!await RequestNextQuest()) return false;
        // The delay is read after the new quest was merged: it is the start of the quest after this one.
        var following = Data()?.delivery_quest?.next_quest_start_at ?? 0;
        var clock = Clock() ?? now;
        ScheduleStartNotification((int)Math.Clamp(Math.Truncate(following - clock), int.MinValue, int.MaxValue));
        _state = DeliveryQuestState.Ongoing;
        return true;
    }

    private void UpdateStateCheckIfOngoingQuestCompleted()
    {
        if (_state is not (DeliveryQuestState.Undecided or DeliveryQuestState.Ongoing)) return;
        _state = Data()?.delivery_quest_orders?.Any(o => !o.is_clear) == true ? DeliveryQuestState.Ongoing : DeliveryQuestState.Completed;
    }

    private void ResetDeliveryQuestCharacter()
    {
        _isPreventCharacterSpawn = false;
        _stage.ForgetStoredCharacter();
    }

    /// <summary>The per-frame test: the running quest's deadline has passed.</summary>
    public bool IsExpiredAtPassed()
    {
        if (_state != DeliveryQuestState.Ongoing || Clock() is not { } now)
        {
            return false;
        }
        var expiredAt = Data()?.delivery_quest?.expired_at ?? 0;
        // Not yet: the frame just past the deadline is asked for (a still shop sleeps until then).
        ServerTime.RequestFrameAt(expiredAt);
        return now > expiredAt;
    }

    public void SetExpired()
    {
        _state = DeliveryQuestState.Expired;
        if (_stage.StoredCharacterId != 0)
        {
            OnSendCharacterHomeAfterExpired?.Invoke();
        }
    }

    public void SetCompleted() => _state = DeliveryQuestState.Completed;

    // ---- The character ----

    public void CheckAnyItemCanBeDelivered()
    {
        if (_state != DeliveryQuestState.Ongoing) return;
        var data = Data();
        var now = Clock() ?? 0;
        OnUpdateAnyItemCanBeDelivered?.Invoke(data?.delivery_quest_orders?.Any(o => CanBeCompleted(data, o, now)) == true);
    }

    /// <summary>An open order the player holds enough units for, counting the first shelf holding the item.</summary>
    public static bool CanBeCompleted(UserData data, DeliveryQuestOrder order, double now)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(order);
        return !order.is_clear && DeliveryRules.DeliverableCount(data.items, data.shelves, order.item_id, now) >= order.quantity;
    }

    /// <summary>Shows the delivery character when one is due: the one that stood in the shop, or a new one walking in.</summary>
    public void SpawnCharacter()
    {
        if (_isPreventCharacterSpawn || _state != DeliveryQuestState.Ongoing) return;
        var stored = _stage.StoredCharacterId;
        if (stored != 0)
        {
            SpawnCharacter(false, stored);
        }
        else
        {
            SpawnCharacter(true, _stage.DrawNewCharacterId());
        }
    }

    private void SpawnCharacter(bool isEntering, int customerId)
    {
        // Set before the event: a later update's spawn shows nothing.
        _isPreventCharacterSpawn = true;
        OnAppearCharacter?.Invoke((isEntering, customerId));
        CheckAnyItemCanBeDelivered();
    }

    // ---- The order dialog ----

    public async Task DisplayDeliveryQuestDialogAsync(DisplayDeliveryQuestDialogArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (_state != DeliveryQuestState.Ongoing) return;
        var now = Clock();
        if (now is null) return;
        var remaining = (Data()?.delivery_quest?.expired_at ?? 0) - now.Value;
        if (remaining <= 0) return;
        OnSetShopPooling?.Invoke(true);
        bool pooled;
        try
        {
            pooled = await PoolingSale();
        }
        catch
        {
            OnSetShopPooling?.Invoke(false);
            throw;
        }
        if (!pooled)
        {
            OnSetShopPooling?.Invoke(false);
            return;
        }
        var opened = OpenDialog(() => new CommonDialogDeliveryQuestData(args.CharacterId, remaining, ReadOrders(),
            single =>
            {
                CheckAnyItemCanBeDelivered();
                OnCompleteSingleReceiveRegister?.Invoke(single);
            },
            all => HandleClearAllQuests(args.OnComplete, all))
        {
            OnTimeUp = () => OnSetShopPooling?.Invoke(false),
            OnLeaveForAlchemy = () => OnSetShopPooling?.Invoke(false),
        }, OnUserCloseDialog);
        if (!opened)
        {
            OnSetShopPooling?.Invoke(false);
        }
    }

    /// <summary>The return button: the shelves as stored go back to the server, then the shop refreshes.</summary>
    public void OnUserCloseDialog() => CloseManuallyAsync().LogExceptionsFromTaskAsync();

    private async Task CloseManuallyAsync()
    {
        var updated = false;
        try
        {
            updated = await ShelfUpdate();
        }
        finally
        {
            // The recount comes back also when the update failed: the standard handling has told the player already.
            OnSetShopPooling?.Invoke(false);
        }
        if (updated)
        {
            OnCloseDialogManual?.Invoke();
        }
    }

    private void HandleClearAllQuests(Action? customerOnComplete, DeliveryQuestDeliverItemArgs args)
    {
        UserData.UpdateUserData(args.DeliverItemApiResponse.user_data);
        OnGiveAllItem?.Invoke(new DeliverAllItemsArgs(args.DeliverItemApiResponse, customerOnComplete, args.ReceiveRewardAnimationTapBlockScope));
        OnSetShopPooling?.Invoke(false);
    }

    private static async Task<bool> PostStoredShelvesAsync()
    {
        var shelves = (UserData.Instance?.shelves ?? []).Select(s => new ShopUpdateRequest.Shelf(s.shelf_id, s.item_id, s.stock)).ToArray();
        return await ShopUpdateApi.PostAsync(new ShopUpdateRequest(shelves, updateQuests: false) { session_id = GameSetting.SessionId });
    }
}
