using System.Numerics;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune.Home;

/// <summary>The order dialog's body: the customer figure and line, the time left and the order buttons, two a row.</summary>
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

    /// <summary>The box the order rows share: the top of the first row and the bottom of the second (two rows of two).</summary>
    public const float OrdersTop = 435f;
    public const float OrdersBottom = 1055f;

    private readonly List<CommonDialogDeliveryQuestDeliverButtonView?> _giveItemButtons = [];
    private readonly List<GameObject> _extraRows = [];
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
        Texts.Pick("delivery_quest_" + (isThanking ? "thank" : "normal") + "_"
                                               + (gender == CustomerGender.Masculine ? "male" : "female") + "_");

    /// <summary>h:mm:ss; a zero or negative time leaves the last text.</summary>
    public void UpdateRemainingTime(int remainingSecs)
    {
        if (remainingSecs <= 0 || !EngineObject.IsAlive(RemainingTimeText)) return;
        RemainingTimeText.Value = Texts.Format(RemainingTimeFormatKey, remainingSecs / 3600, remainingSecs % 3600 / 60, remainingSecs % 60);
    }

    /// <summary>Two orders a row. Up to four stand in the two rows at full size; a quest with more (the server never
    /// sends one, another might) gets more rows, all made smaller to share the same box, so no order is left out.</summary>
    public void DisplayGiveItemButtons(IReadOnlyList<(CommonDialogDeliveryQuestDeliverItemData Order, bool IsClaimed)> requests)
    {
        ArgumentNullException.ThrowIfNull(requests);
        ClearAllGiveItemButtons();
        ButtonRowSecond.SetActive(requests.Count > 2);
        var rows = new List<GameObject> { ButtonRowFirst, ButtonRowSecond };
        var rowCount = (requests.Count + 1) / 2;
        if (rowCount > 2)
        {
            var pitch = (OrdersBottom - OrdersTop) / rowCount;
            var scale = pitch / ((OrdersBottom - OrdersTop) / 2f);
            for (var r = 2; r < rowCount; r++)
            {
                var extra = Ui.Rect(ButtonRowFirst.Transform.Parent!.GameObject, "Row" + (r + 1), Vector2.Zero, ButtonRowFirst.Transform.SizeDelta);
                _extraRows.Add(extra);
                rows.Add(extra);
            }
            for (var r = 0; r < rowCount; r++)
            {
                var t = rows[r].Transform;
                t.AnchoredPosition = new Vector2(ButtonRowFirst.Transform.AnchoredPosition.X, OrdersTop + pitch * (r + 0.5f));
                t.LocalScale = new Vector3(scale, scale, 1f);
            }
        }
        for (var i = 0; i < requests.Count; i++)
        {
            var (order, claimed) = requests[i];
            var position = i;
            var button = ButtonPrefab(rows[i / 2], i % 2);
            _giveItemButtons.Add(button);
            button.Display(order, claimed, claimed ? null : () =>
                CommonDialogDeliveryQuestDeliverItemModel.DisplayDialog(order, LeaveForAlchemy, DeliverItemHandler(position)));
        }
    }

    public void ClearAllGiveItemButtons()
    {
        foreach (var row in new[] { ButtonRowFirst, ButtonRowSecond })
        {
            foreach (var child in row.Transform.Children.ToList()) Destroy(child.GameObject);
            row.Transform.LocalScale = Vector3.One;
        }
        ButtonRowFirst.Transform.AnchoredPosition = ButtonRowFirst.Transform.AnchoredPosition with { Y = OrdersTop + (OrdersBottom - OrdersTop) / 4f };
        ButtonRowSecond.Transform.AnchoredPosition = ButtonRowSecond.Transform.AnchoredPosition with { Y = OrdersBottom - (OrdersBottom - OrdersTop) / 4f };
        foreach (var extra in _extraRows) Destroy(extra);
        _extraRows.Clear();
        _giveItemButtons.Clear();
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
        if (slotId >= 0 && slotId < _giveItemButtons.Count) _giveItemButtons[slotId]?.SetAsClaimed();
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
