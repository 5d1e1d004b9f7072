using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.Masterdata;
using ReceivedItem = Kestrune.Api.ResponseSchema.ReceivedItemsHistoryResponse.ReceivedItem;

namespace Kestrune.Settings;

/// <summary>What the settings menu's buttons do. Every screen but the received-items history is another scene.</summary>
public static class SettingsMenuActions
{
    public static void DisplayNews() => MenuUtils.DisplayNews();

    public static void DisplayHelp() => MenuUtils.DisplayHelp();

    /// <summary>The leaderboards for a signed-in player, else the "not signed in" notice.</summary>
    public static void OpenRankings() => SocialHelper.OpenRankings();

    public static void DisplayPurchaseOrbsScene() => LoadAdditive(SceneName.PurchaseGems);

    public static void TransitionToStoryReview() => LoadAdditive(SettingsSceneNames.StoryReview);

    public static void TransitionToTutorialReview() => LoadAdditive(SettingsSceneNames.TutorialReview);

    public static void TransitionToNotificationSettings() => LoadAdditive(SettingsSceneNames.NotificationSettings);

    public static void TransitionToSoundSettings() => LoadAdditive(SettingsSceneNames.SoundSettings);

    public static void TransitionToAboutApplication() => LoadAdditive(SettingsSceneNames.AboutApplication);

    public static void TransitionToMigration() => LoadAdditive(Migration.MigrationSceneNames.Start);

    private static void LoadAdditive(string sceneName) => SceneLoader.TransitionToScene(sceneName, LoadSceneMode.Additive);

    /// <summary>Asks the server for the history; shows it only for an answer in state OK, else the standard outcome.</summary>
    public static async Task DisplayReceivedItemsAsync(Action<IReadOnlyList<ReceivedItem>> show)
    {
        var response = await HttpApiService.HandleHttpRequest<ReceivedItemsHistoryResponse>(new ReceivedItemsHistoryRequest());
        if (response is null)
        {
            return;
        }
        if (response.ResponseState == ApiResponseState.StateOk)
        {
            show(response.received_items ?? []);
            return;
        }
        await ApiResponseHandler.HandleApiState(response);
    }

    public static void DisplayReturnToTitleDialog() =>
        ShowConfirmationDialog(
            Texts.Get("return_to_title_confirm_header", "Back to Title"),
            Texts.Get("return_to_title_confirm_text", "Are you sure?"),
            Localization.CommonDialogCancelText, Localization.CommonDialogOkText, OnConfirmReturnToTitle);

    public static void ShowConfirmationDialog(string dialogHeader, string dialogText, string cancel, string ok, Action result) =>
        Model.DisplaySimpleDialog(dialogHeader, dialogText,
            [CommonDialogButtonData.Cancel(cancel), CommonDialogButtonData.Ok(ok, result)], displayReturnButton: false);

    /// <summary>Forgets the last API connection, so the first answer at the title is never taken for a new game day,
    /// then leaves for the title behind the loading curtain.</summary>
    public static void OnConfirmReturnToTitle()
    {
        HttpApiClient.Instance.SetLastApiConnectionDateTime(null);
        PersistentView.Instance.AnimateLoadingCurtainVisible(() =>
            SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single,
                onComplete: () => PersistentView.Instance.AnimateLoadingCurtainHidden(0f)));
    }
}
