using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>
/// "CommonDialogDeliveryQuestDeliverItem": one order over the order dialog: the item, its reward and the units before
/// and after. With enough units its button delivers ("delivery/deliver", after this dialog has closed); with too few
/// it offers only the alchemy tab. The order dialog closes it without any action when the time runs out.
/// </summary>
public sealed class CommonDialogDeliveryQuestDeliverItemModel : CommonDialogModel<CommonDialogDeliveryQuestDeliverItemData>
{
    public override string UnloadSceneName => DeliverySceneNames.CommonDialogDeliveryQuestDeliverItem;

    /// <summary>Closes the order dialog and then runs the action (the footer's alchemy tab).</summary>
    public Action<Action>? ClosePreviousDialogAndTransitionToAlchemy { get; set; }

    /// <summary>How the deliver call is sent (the server's by default).</summary>
    public static Func<int, Task<DeliveryQuestDeliverItemResponse?>> DeliverItem { get; set; } = DeliveryQuestApi.DeliverItemAsync;

    [ResetOnRun]
    private static void ResetRunState() => DeliverItem = DeliveryQuestApi.DeliverItemAsync;

    public static void DisplayDialog(CommonDialogDeliveryQuestDeliverItemData giveItemData, Action<Action> onTransitionToAlchemy,
        Action<DeliveryQuestDeliverItemResponse> onGiveItemSuccess)
    {
        ArgumentNullException.ThrowIfNull(giveItemData);
        SceneLoader.TransitionToScene(DeliverySceneNames.CommonDialogDeliveryQuestDeliverItem, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogDeliveryQuestDeliverItemModel)model;
            dialog.ButtonArray = giveItemData.IsSufficientItemCountOwned
                ? [CommonDialogButtonData.Ok(Texts.Get("give_item_confirm_btn"), () => dialog.OnCloseGiveItemAsync(onGiveItemSuccess).LogExceptionsFromTaskAsync())]
                : [CommonDialogButtonData.Cancel(Texts.Get("give_item_go_to_alchemy"), dialog.CloseDialogAndTransitionToAlchemy)];
            dialog.ClosePreviousDialogAndTransitionToAlchemy = onTransitionToAlchemy;
            dialog.Body = giveItemData;
        });
    }

    protected override void Init()
    {
        IsReturnButtonActive = true;
        TitleText = Texts.Get("give_item_header");
    }

    public void CloseDialogAndTransitionToAlchemy() =>
        ClosePreviousDialogAndTransitionToAlchemy?.Invoke(() => PersistentView.Instance.Footer?.SimulateClickAlchemyButton());

    public async Task OnCloseGiveItemAsync(Action<DeliveryQuestDeliverItemResponse> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (Body is null) return;
        var response = await DeliverItem(Body.SlotId);
        if (response is not null) onComplete(response);
    }

    /// <summary>Closes with no button's action (the order dialog's time ran out).</summary>
    public void CloseWithoutAction()
    {
        if (!IsButtonsActive) return;
        DeactivateButtons();
        CloseDialog(null);
    }
}
