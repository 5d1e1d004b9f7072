/*
 * Puts the notification settings screen together in code. Build adds the model and view to the
 * frame's root, makes the rows, hands their switches to the view and adds the presenter last, when
 * the parts it binds are in place. The two switch sounds load in the background, so the screen
 * does not wait for them.
 */
using System.Numerics;
using Kestrune.Engine.Audio;

namespace Kestrune.Settings;

/// <summary>Builds the scene "NotificationSettings": the stacked-screen frame with a switch row per kind of notice.</summary>
public static class NotificationSettingsScene
{
    public static void Build()
    {
        var frame = StackedScreenFrame.Build(SettingsSceneNames.NotificationSettings, "ui_settings_notifications");
        frame.Root.AddComponent<NotificationSettingsModel>();
        var view = frame.Root.AddComponent<NotificationSettingsView>();
        var body = frame.Body.Transform.SizeDelta;
        var column = Ui.Column(frame.Body, "Rows", body / 2f, body);
        Toggle Row(string name, string key)
        {
            var row = Ui.ListRow(column.GameObject, name);
            var caption = Ui.RowPart(row, "Caption", Theme.Space.Edge, SwitchView.Size.X + 2f * Theme.Space.Edge);
            Ui.TextLabel(caption, key, Theme.FontSize.Body, Theme.Ink, TextAnchor.MiddleLeft);
            // The position is the switch's centre, which leaves one edge space to its right. With
            // a body 1000 wide, an edge of 40 and a switch 120 wide, the centre is at 900 and the
            // switch spans 840 to 960.
            return Ui.Switch(row, "Switch", new Vector2(body.X - Theme.Space.Edge - SwitchView.Size.X / 2f, Theme.Space.RowHeight / 2f));
        }
        view.ReceiveServiceNotificationsToggle = Row("Service", "ui_notification_service");
        view.ReceiveSoldOutNotificationsToggle = Row("SoldOut", "ui_notification_sold_out");
        view.ReceiveSearchCompleteNotificationsToggle = Row("Exploration", "ui_notification_exploration");
        view.ReceiveDeliveryQuestStartNotificationToggle = Row("DeliveryQuest", "ui_notification_delivery");
        view.ReceiveComeBackNotificationToggle = Row("ComeBack", "ui_notification_come_back");
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<NotificationSettingsPresenter>();
        LoadClipsAsync(view).LogExceptionsFromTaskAsync();
    }

    private static async Task LoadClipsAsync(NotificationSettingsView view)
    {
        var select = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(KSButtonAssetDatabase.AudioEffectAssetName.Select);
        var unselect = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(KSButtonAssetDatabase.AudioEffectAssetName.Return);
        // The screen may have been closed during the two loads, so the view is checked before it
        // is given the clips.
        if (EngineObject.IsAlive(view))
        {
            view.SelectSoundEffect = select;
            view.UnselectSoundEffect = unselect;
        }
    }
}
