/*
 * Serves the transport layer's connection scopes and its retry question, passing scopes to
 * PersistentView and the question to the shell's button-only message dialog.
 */
using Kestrune.Api;

namespace Kestrune;

public sealed class ShellConnectionUi : IConnectionUi
{
    public IDisposable CreateConnectionScope() => PersistentView.CreateConnectionScope();

    public void EmergencyForceDisableConnection() => PersistentView.Instance.EmergencyForceDisableConnection();

    public Task<bool> ShowRetryDialog(RetryDialogTexts texts)
    {
        // Cancel, or a dialog that cannot open, gives false and the retry button true; the first
        // answer stands.
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        ShellServices.ShowButtonOnlyMessage(texts.Title, texts.Body,
        [
            CommonDialogButtonData.Cancel(texts.CancelButton, () => answer.TrySetResult(false)),
            CommonDialogButtonData.Ok(texts.RetryButton, () => answer.TrySetResult(true)),
        ], onFailed: () => answer.TrySetResult(false));
        return answer.Task;
    }
}
