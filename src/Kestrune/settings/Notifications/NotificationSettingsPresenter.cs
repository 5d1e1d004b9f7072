/*
 * Connects the notification settings model and view in both directions. A switch the player turns
 * goes through the view's callback to the model's setter for that kind of notice, and a value the
 * model reports goes back to the matching switch. Once these callbacks are assigned, the model is
 * told that the subscription is complete.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Settings;

public sealed class NotificationSettingsPresenter : StackedScenePresenter<NotificationSettingsModel, NotificationSettingsView>
{
    protected override void BindModelStacked()
    {
        Model.OnUpdateReceiveServiceNotifications = View.UpdateReceiveServiceNotifications;
        Model.OnUpdateReceiveSoldOutNotifications = View.UpdateReceiveSoldOutNotifications;
        Model.OnUpdateReceiveSearchCompleteNotifications = View.UpdateReceiveSearchCompleteNotifications;
        Model.OnUpdateReceiveDeliveryQuestStartNotifications = View.UpdateReceiveDeliveryQuestStartNotifications;
        Model.OnUpdateReceiveComeBackNotifications = View.UpdateComeBackNotifications;
    }

    protected override void BindView()
    {
        View.OnUpdateReceiveServiceNotificationValue = Model.SetReceiveServiceNotifications;
        View.OnUpdateReceiveSoldOutNotificationValue = Model.SetReceiveSoldOutNotifications;
        View.OnUpdateReceiveSearchCompleteNotificationValue = Model.SetReceiveSearchCompleteNotifications;
        View.OnUpdateReceiveDeliveryQuestStartNotificationValue = Model.SetReceiveDeliveryQuestStartNotifications;
        View.OnUpdateReceiveComeBackNotificationValue = Model.SetReceiveComeBackNotifications;
        View.ReturnButton?.OnClick.AddListener(Model.ReturnToSettings);
    }

    protected override Task PostBindStackedAsync()
    {
        // Belongs after the binding steps: a value the model reported while its callbacks were
        // still unset would not reach a switch.
        Model.OnCompleteSubscription();
        return Task.CompletedTask;
    }
}
