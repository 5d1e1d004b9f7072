namespace Kestrune.Home;

/// <summary>The waiting delivery character was tapped: who it is, and how its visit goes on once the dialog is done.</summary>
public sealed record DisplayDeliveryQuestDialogArgs(int CharacterId, Action? OnComplete);
