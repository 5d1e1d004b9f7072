using Kestrune.Api;

namespace Kestrune;

public sealed class ShellDialogService : IDialogService
{
    public void ShowMessage(string title, string body, IReadOnlyList<DialogButton> buttons) =>
        ShellServices.ShowButtonOnlyMessage(title, body,
            buttons.Select(b => CommonDialogButtonData.Ok(b.Text, b.OnClick)).ToArray(),
            onFailed: () =>
            {
                // A one-button notice that cannot open still leads where its button would (the title, as a rule).
                Log.Error("Message dialog could not open: " + title);
                if (buttons.Count == 1)
                {
                    buttons[0].OnClick?.Invoke();
                }
            });

    public void ShowUnlockContent(UnlockedContentData data, Action onConfirm) =>
        SceneLoader.TransitionToSceneWhenFree(SceneName.CommonDialogUnlockContentSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogUnlockContentModel)model;
            dialog.Body = data;
            dialog.ButtonArray = [CommonDialogButtonData.Ok(onClickCallback: onConfirm)];
        }, onFailed: () =>
        {
            // The chain goes on to the next unlock and calls its caller back.
            Log.Error("Unlock dialog could not open.");
            onConfirm();
        });
}
