/*
 * Joins model and view both ways: a received-items answer goes from the model to the view, and the
 * menu's history button calls the model.
 */
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Settings;

public sealed class SettingsPresenter : MainScenePresenter<SettingsModel, SettingsView>
{
    protected override void BindModelInner() => Model.OnDisplayReceivedItemsHistory = View.DisplayReceivedItemHistory;

    protected override void BindView() => View.Menu?.BindButtons(Model.DisplayReceivedItems);

    protected override Task PostBindInnerAsync()
    {
        Model.ShowFirstMeetingCard();
        return Task.CompletedTask;
    }
}
