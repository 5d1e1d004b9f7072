using Kestrune.Api.ResponseSchema;

namespace Kestrune.Settings;

/// <summary>The settings tab, the fifth main scene "Settings": the menu and its received-items history.</summary>
public sealed class SettingsModel : MainSceneModel
{
    public Action<IReadOnlyList<ReceivedItemsHistoryResponse.ReceivedItem>>? OnDisplayReceivedItemsHistory { get; set; }

    protected override void Init()
    {
    }

    public void DisplayReceivedItems() =>
        SettingsMenuActions.DisplayReceivedItemsAsync(list => OnDisplayReceivedItemsHistory?.Invoke(list)).LogExceptionsFromTaskAsync();

    public void DisplayReturnToTitleDialog() => SettingsMenuActions.DisplayReturnToTitleDialog();

    public void OnConfirmReturnToTitle() => SettingsMenuActions.OnConfirmReturnToTitle();
}
