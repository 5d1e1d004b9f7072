/*
 * Passes start-up and the received-items list on to the menu, and does nothing while Menu is
 * unset.
 */
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Settings;

public sealed class SettingsView : MainSceneView
{
    public SettingsMenuView? Menu { get; set; }

    public override void Init() => Menu?.Init();

    public void DisplayReceivedItemHistory(IReadOnlyList<ReceivedItemsHistoryResponse.ReceivedItem> list) =>
        Menu?.DisplayReceivedItemHistory(list);
}
