using System.Numerics;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// "CommonDialogDeliveryQuest": the customer, the time left and up to four orders. It counts down each second and,
/// when the time is up, closes itself and the deliver-item dialog over it (a delivery sent meanwhile is refused by the
/// server as expired). A delivery that leaves orders open plays its reward under a tap block and keeps the dialog
/// open; the last one closes it and hands the reward to the home. Only the first close counts.
/// </summary>
public sealed class CommonDialogDeliveryQuestModel : CommonDialogModel<CommonDialogDeliveryQuestData>
{
    public const int TutorialCardId = 110;
    public static readonly Vector2 SingleRewardFlightStart = new(-350, 691);
    public const float RewardFlightHoldSecs = 1.2f;

    private bool _isClosingDialog;
    private readonly CancellationTokenSource _countdown = new();

    public override string UnloadSceneName => DeliverySceneNames.CommonDialogDeliveryQuest;

    public Action<int>? OnUpdateRemainingTime { get; set; }

    public bool IsClosing => _isClosingDialog;

    /// <summary>Opens the dialog; the body is built when it loads (after the pooling sale was merged).</summary>
    public static bool Display(Func<CommonDialogDeliveryQuestData> body, Action onReturn)
    {
        ArgumentNullException.ThrowIfNull(body);
        return SceneLoader.TryTransitionToScene(DeliverySceneNames.CommonDialogDeliveryQuest, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogDeliveryQuestModel)model;
            dialog.IsReturnButtonActive = true;
            dialog.TitleText = Texts.Get("delivery_quest_header");
            dialog.IsCloseDialogByTappingOutside = false;
            dialog.OnReturn = onReturn;
            dialog.Body = body();
        });
    }

    protected override void Init()
    {
        IsReturnButtonActive = true;
        CountDownRemainingTimeAsync(_countdown.Token).LogExceptionsFromTaskAsync();
        HomeNeighbours.ShowTutorialCardIfNotSeenDelayed(TutorialCardId, null);
    }

    protected override void OnDestroy() => _countdown.Cancel();

    private async Task CountDownRemainingTimeAsync(CancellationToken token)
    {
        var remaining = DeliveryQuestService.GetSecondsUntilExpired();
        while (remaining > 0)
        {
            // To the moment the whole seconds left change: a second on from the opening showed each one late by
            // the opening's fraction of a second, and closed the orders as late after their deadline.
            var untilNextSecond = remaining - Math.Floor(remaining);
            var wait = (untilNextSecond > 0 ? untilNextSecond : 1) + Time.CountdownMargin;
            if (!await GameDelay.Seconds((float)wait, token).SuppressCancellation()) return;
            // Read again from the deadline and the server's clock: taking the wait asked for off the time left added
            // every frame's overshoot to it, a few milliseconds a second, and the deadline came that much late.
            remaining = DeliveryQuestService.GetSecondsUntilExpired();
            OnUpdateRemainingTime?.Invoke((int)Math.Max(0, remaining));
        }
        CloseDeliverItemDialog();
        CloseDialog(Body?.OnTimeUp);
    }

    private static void CloseDeliverItemDialog()
    {
        foreach (var dialog in EngineObject.FindObjectsOfType<CommonDialogDeliveryQuestDeliverItemModel>())
        {
            dialog.CloseWithoutAction();
        }
    }

    protected override void CloseDialog(Action? onClose)
    {
        if (_isClosingDialog) return;
        _isClosingDialog = true;
        DeactivateButtons();
        _countdown.Cancel();
        base.CloseDialog(onClose);
    }

    /// <summary>Closes this dialog (the deliver-item one has closed itself) and then switches to the alchemy tab.</summary>
    public void LeaveForAlchemy(Action transitionToAlchemy)
    {
        var leave = Body?.OnLeaveForAlchemy;
        CloseDialog(() =>
        {
            leave?.Invoke();
            transitionToAlchemy();
        });
    }

    /// <summary>A delivery the server accepted: merged, then the reward of one order or of the whole quest.</summary>
    public void HandleGiveItem(DeliveryQuestDeliverItemResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        UserData.UpdateUserData(response.user_data);
        // Done only when the orders are known and every one is cleared: an answer without its orders is never "all".
        var orders = response.user_data?.delivery_quest_orders ?? UserData.Instance?.delivery_quest_orders;
        if (orders is { Count: > 0 } && orders.All(o => o.is_clear))
        {
            HandleAllItemRequestsComplete(response);
        }
        else
        {
            HandleSingleItemRequestComplete(response);
        }
    }

    private void HandleSingleItemRequestComplete(DeliveryQuestDeliverItemResponse response)
    {
        var scope = TapBlocker.CreateScope();
        var result = response.deliver_result;
        Body?.OnDeliverSingleItem(new ReceiveRegisterArgs(result?.deliver_free_gold_obtained ?? 0, result?.deliver_shop_exp_obtained ?? 0, 0, () =>
        {
            scope.Dispose();
            // The header is the persistent one: it redraws also when the dialog has closed meanwhile.
            UpdateHeader(response);
        }, false, SingleRewardFlightStart, RewardFlightHoldSecs));
    }

    private void HandleAllItemRequestsComplete(DeliveryQuestDeliverItemResponse response)
    {
        var scope = TapBlocker.CreateScope();
        var body = Body;
        void HandOver() => body?.OnDeliverAllItems(new DeliveryQuestDeliverItemArgs(response, scope));
        if (_isClosingDialog)
        {
            // Closed meanwhile (the time ran out as the answer came): the reward is shown all the same.
            HandOver();
            return;
        }
        CloseDialog(HandOver);
    }
}
