using Kestrune.Api.ResponseSchema;

namespace Kestrune.Settings;

/// <summary>The settings tab, the fifth main scene "Settings": the menu and its received-items history.</summary>
public sealed class SettingsModel : MainSceneModel
{
    /// <summary>The card set shown the first time the tab opens.</summary>
    public const int TutorialCardId = 120;

    public Action<IReadOnlyList<ReceivedItemsHistoryResponse.ReceivedItem>>? OnDisplayReceivedItemsHistory { get; set; }

    protected override void Init()
    {
    }

    /// <summary>The settings' card set, the first time only.</summary>
    public void ShowFirstMeetingCard() => Tutorials.TutorialCardService.ShowIfNotSeenDelayed(TutorialCardId);

    public void DisplayReceivedItems() =>
        SettingsMenuActions.DisplayReceivedItemsAsync(list => OnDisplayReceivedItemsHistory?.Invoke(list)).LogExceptionsFromTaskAsync();

    public void DisplayReturnToTitleDialog() => SettingsMenuActions.DisplayReturnToTitleDialog();

    public void OnConfirmReturnToTitle() => SettingsMenuActions.OnConfirmReturnToTitle();
}
