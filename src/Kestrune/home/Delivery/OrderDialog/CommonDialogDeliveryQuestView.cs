using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune.Home;

/// <summary>The order dialog's body: the customer figure and line, the time left and two rows of two order buttons.</summary>
public sealed class CommonDialogDeliveryQuestView : CommonDialogView<CommonDialogDeliveryQuestData>
{
    public const string RemainingTimeFormatKey = "delivery_quest_remaining_time_format";
    public const float ThankLineSecs = 1.5f;

    /// <summary>The gratitude clips a thanked customer plays, one at random.</summary>
    public static readonly string[] GratitudeAnimations = ["gratitude"];

    public SkeletonCharacter? SkeletonCharacter { get; set; }
    public Text CustomerMessageText { get; set; } = null!;
    public Text RemainingTimeText { get; set; } = null!;
    public GameObject ButtonRowFirst { get; set; } = null!;
    public GameObject ButtonRowSecond { get; set; } = null!;
    public Func<GameObject, int, CommonDialogDeliveryQuestDeliverButtonView> ButtonPrefab { get; set; } = null!;

    private readonly CommonDialogDeliveryQuestDeliverButtonView?[] _giveItemButtons = new CommonDialogDeliveryQuestDeliverButtonView?[DeliveryRules.MaxOrders];
    private CustomerGender _customerGender;

    public Action<DeliveryQuestDeliverItemResponse>? OnDeliverItem { get; set; }

    /// <summary>Leaves for the alchemy tab (the model closes the dialog first).</summary>
    public Action<Action>? OnLeaveForAlchemy { get; set; }

    public IReadOnlyList<CommonDialogDeliveryQuestDeliverButtonView?> GiveItemButtons => _giveItemButtons;

    public override void DisplayBody(CommonDialogDeliveryQuestData? body)
    {
        if (body is null) return;
        try
        {
            SkeletonCharacter?.SetSkeletonGraphicOnce(body.CharacterId);
            SkeletonCharacter?.PlayAnimationLoop("idle");
        }
        catch (KeyNotFoundException exception)
        {
            // A figure without its skin is drawn plain: the orders still show and can be delivered.
            Log.Exception(exception);
        }
        var row = MasterData.Instance?.characterList.FirstOrDefault(c => c.id == body.CharacterId)
                  ?? throw new KeyNotFoundException($"characterList has no character {body.CharacterId}");
        _customerGender = row.gender;
        CustomerMessageText.Value = GetCustomerMessage(_customerGender, false);
        UpdateRemainingTime((int)body.RemainingTimeSecs);
        DisplayGiveItemButtons(body.GiveItemRequests);
    }

    public static string GetCustomerMessage(CustomerGender gender, bool isThanking) =>
        TextProvider.Default.GetTextRandomized("delivery_quest_" + (isThanking ? "thank" : "normal") + "_"
                                               + (gender == CustomerGender.Masculine ? "male" : "female") + "_");

    /// <summary>h:mm:ss; a zero or negative time leaves the last text.</summary>
    public void UpdateRemainingTime(int remainingSecs)
    {
        if (remainingSecs <= 0 || !EngineObject.IsAlive(RemainingTimeText)) return;
        RemainingTimeText.Value = Texts.Format(RemainingTimeFormatKey, remainingSecs / 3600, remainingSecs % 3600 / 60, remainingSecs % 60);
    }

    public void DisplayGiveItemButtons(IReadOnlyList<(CommonDialogDeliveryQuestDeliverItemData Order, bool IsClaimed)> requests)
    {
        ArgumentNullException.ThrowIfNull(requests);
        ClearAllGiveItemButtons();
        ButtonRowSecond.SetActive(requests.Count > 2);
        for (var i = 0; i < requests.Count && i < _giveItemButtons.Length; i++)
        {
            var (order, claimed) = requests[i];
            var position = i;
            var button = ButtonPrefab(i < 2 ? ButtonRowFirst : ButtonRowSecond, i % 2);
            _giveItemButtons[i] = button;
            button.Display(order, claimed, claimed ? null : () =>
                CommonDialogDeliveryQuestDeliverItemModel.DisplayDialog(order, LeaveForAlchemy, DeliverItemHandler(position)));
        }
    }

    public void ClearAllGiveItemButtons()
    {
        foreach (var row in new[] { ButtonRowFirst, ButtonRowSecond })
        {
            foreach (var child in row.Transform.Children.ToList()) Destroy(child.GameObject);
        }
        Array.Clear(_giveItemButtons);
    }

    /// <summary>What a delivery the server accepted does: shown here while the dialog stands, and handed to the model
    /// (which merges and pays) also when the dialog has gone meanwhile.</summary>
    private Action<DeliveryQuestDeliverItemResponse> DeliverItemHandler(int position)
    {
        var handOver = OnDeliverItem;
        return response =>
        {
            if (EngineObject.IsAlive(this)) DeliverItem(position, response);
            else handOver?.Invoke(response);
        };
    }

    public void DeliverItem(int slotId, DeliveryQuestDeliverItemResponse response)
    {
        SetGiveItemButtonAsClaimed(slotId);
        DisplayCustomerGratitude();
        OnDeliverItem?.Invoke(response);
    }

    public void SetGiveItemButtonAsClaimed(int slotId)
    {
        if (slotId >= 0 && slotId < _giveItemButtons.Length) _giveItemButtons[slotId]?.SetAsClaimed();
    }

    public void DisplayCustomerGratitude()
    {
        var animation = GratitudeAnimations[Random.Shared.Next(GratitudeAnimations.Length)];
        SkeletonCharacter?.PlayAnimationOnce(animation).LogExceptionsFromTaskAsync();
        var motion = MasterData.Instance?.customerMotionList.FirstOrDefault(m => m.motion_name == animation)
                     ?? throw new KeyNotFoundException($"customerMotionList has no motion {animation}");
        CustomerMessageText.Value = GetCustomerMessage(_customerGender, true);
        PlayAnimationIdle(motion.motion_seconds / 10000f).LogExceptionsFromTaskAsync();
        RestoreNormalCustomerMessage(ThankLineSecs).LogExceptionsFromTaskAsync();
    }

    private async Task PlayAnimationIdle(float delaySecs)
    {
        await GameDelay.Seconds(delaySecs);
        if (SkeletonCharacter is { } figure && EngineObject.IsAlive(figure)) figure.PlayAnimationLoop("idle");
    }

    private async Task RestoreNormalCustomerMessage(float delaySecs)
    {
        await GameDelay.Seconds(delaySecs);
        if (EngineObject.IsAlive(CustomerMessageText)) CustomerMessageText.Value = GetCustomerMessage(_customerGender, false);
    }

    private void LeaveForAlchemy(Action transitionToAlchemy) => OnLeaveForAlchemy?.Invoke(transitionToAlchemy);

}
