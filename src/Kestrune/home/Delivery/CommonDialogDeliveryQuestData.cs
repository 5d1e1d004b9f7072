namespace Kestrune.Home;

/// <summary>The body of the order dialog: the customer, the seconds left, the orders with their claimed flags, and
/// what happens after a delivery that leaves orders open and after the last one.</summary>
public sealed record CommonDialogDeliveryQuestData(int CharacterId, double RemainingTimeSecs,
    IReadOnlyList<(CommonDialogDeliveryQuestDeliverItemData Order, bool IsClaimed)> GiveItemRequests,
    Action<ReceiveRegisterArgs> OnDeliverSingleItem, Action<DeliveryQuestDeliverItemArgs> OnDeliverAllItems)
{
    /// <summary>The dialog closed itself because the time ran out (the way out that pays nothing).</summary>
    public Action? OnTimeUp { get; init; }

    /// <summary>The player chose to go crafting: the order dialog is gone and the footer switches tabs next.</summary>
    public Action? OnLeaveForAlchemy { get; init; }
}
