namespace Kestrune.Home;

/// <summary>The delivery dialogs' scenes.</summary>
public static class DeliverySceneNames
{
    /// <summary>The order dialog over the shop.</summary>
    public const string CommonDialogDeliveryQuest = "CommonDialogDeliveryQuest";

    /// <summary>One order's deliver dialog, over the order dialog.</summary>
    public const string CommonDialogDeliveryQuestDeliverItem = "CommonDialogDeliveryQuestDeliverItem";
}
