using Kestrune.Api;

namespace Kestrune.Login;

/// <summary>Deletes the account after two confirmations: "users/delete", then every local preference, then the
/// mark that this install's account was deleted, and back to the title.</summary>
public static class DeleteAccountService
{
    public const float SecondAcceptDisableSecs = 2f;

    public static bool DidDeleteAccount => KSPlayerPrefs.DidDeleteAccount.Value;

    public static async Task Run()
    {
        if (string.IsNullOrWhiteSpace(GameSetting.UserCode))
        {
            Model.DisplaySimpleDialog("", Texts.Get("account_doesnt_exist"), [CommonDialogButtonData.Ok()], displayReturnButton: false);
            return;
        }
        if (DidDeleteAccount)
        {
            DisplayDidDeleteAccountDialog();
            return;
        }
        if (!await DisplayFirstConfirmationDialog())
        {
            return;
        }
        if (!await DisplaySecondConfirmationDialog())
        {
            return;
        }
        Kestrune.Api.ResponseSchema.UsersDeleteResponse? response;
        using (TapBlocker.CreateScope())
        {
            response = await UsersDeleteApi.PostAsync();
        }
        if (response is null || response.ResponseState != ApiResponseState.StateOk)
        {
            return;
        }
        LocalDataWrapper.Store().DeleteAll();
        KSPlayerPrefs.DidDeleteAccount.Value = true;
        LocalDataWrapper.Save();
        await DisplayDeletionCompleteDialog();
        SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single);
    }

    /// <summary>The notice that this install's account was deleted. Its OK lets a new game begin on this install, as
    /// the notice says: the mark is cleared and <paramref name="onNewGame"/> runs (the title shows its new-player
    /// buttons).</summary>
    public static void DisplayDidDeleteAccountDialog(Action? onNewGame = null) =>
        Model.DisplaySimpleDialog(Texts.Get("account_deleted_header"), Texts.Get("account_deleted_body"),
            [CommonDialogButtonData.Ok(onClickCallback: () =>
            {
                KSPlayerPrefs.DidDeleteAccount.Value = false;
                LocalDataWrapper.Save();
                onNewGame?.Invoke();
            })], displayReturnButton: false);

    public static Task<bool> DisplayFirstConfirmationDialog() =>
        Ask("delete_account_check_header_1", "delete_account_check_body_1", "delete_account_cancel_1", "delete_account_accept_1", 0f);

    public static Task<bool> DisplaySecondConfirmationDialog() =>
        Ask("delete_account_check_header_2", "delete_account_check_body_2", "delete_account_cancel_2", "delete_account_accept_2",
            SecondAcceptDisableSecs);

    public static Task DisplayDeletionCompleteDialog()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Model.DisplaySimpleDialog(Texts.Get("delete_account_complete_header"), Texts.Get("delete_account_complete_body"),
            [CommonDialogButtonData.Ok(onClickCallback: () => done.TrySetResult(true))], displayReturnButton: false);
        return done.Task;
    }

    private static Task<bool> Ask(string headerKey, string bodyKey, string cancelKey, string acceptKey, float acceptDisableSecs)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Model.DisplaySimpleDialog(Texts.Get(headerKey), Texts.Get(bodyKey),
        [
            CommonDialogButtonData.Cancel(Texts.Get(cancelKey), () => answer.TrySetResult(false)),
            // Deleting cannot be undone: it looks dangerous, and keeping the account is the back key's choice.
            CommonDialogButtonData.Danger(Texts.Get(acceptKey), () => answer.TrySetResult(true), disableSeconds: acceptDisableSecs),
        ], displayReturnButton: false);
        return answer.Task;
    }
}
