/*
 * Opens dialogs on a game host and checks that each button carries the expected style mark and
 * shows the colour Theme gives that style. Each theory row brings an action that opens its dialog;
 * the test runs it, and OpenDialogStyles then steps the host and reads the buttons. The transfer
 * row takes a detour, because its action opens a screen whose cancel button must be tapped before
 * the dialog exists.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Migration;

namespace Kestrune.Tests.Settings;

/// <summary>A button looks like what it does: the way on is primary, the safe way out neutral, what cannot be
/// undone dangerous.</summary>
public sealed class ButtonStyleTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });


    public void Dispose() => _host.Dispose();

    /// <summary>The styles of the open message dialog's buttons, left to right, and whether each shows its style's colour.</summary>
    private List<ButtonStyle> OpenDialogStyles()
    {
        // The step gives the dialog time to open; Single then throws unless exactly one dialog is
        // there, so a leftover one cannot be read by mistake.
        _host.Host.Step(0.8f);
        var layout = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().Single();
        return layout.Buttons.Select(b =>
        {
            // The colour assertion sits inside the projection and runs only because ToList
            // enumerates it.
            var style = b.GetComponent<ButtonStyleMark>()!.Style;
            Assert.Equal(Theme.ButtonColor(style), b.GetComponent<Image>()!.Color);
            return style;
        }).ToList();
    }

    /// <summary>
    /// The rows hold actions, not open dialogs: they run in the test body, when the instance's host
    /// already exists.
    /// </summary>
    public static TheoryData<string, Action, ButtonStyle[]> Dialogs => new()
    {
        { "first deletion check", () => DeleteAccountService.DisplayFirstConfirmationDialog(), [ButtonStyle.Neutral, ButtonStyle.Danger] },
        { "second deletion check", () => DeleteAccountService.DisplaySecondConfirmationDialog(), [ButtonStyle.Neutral, ButtonStyle.Danger] },
        {
            "transfer cancel check",
            () => SceneLoader.TransitionToScene(MigrationSceneNames.DisplayCode, LoadSceneMode.Additive,
                m => ((IDialogMigrationDisplayCodeModel)m).Body = new MigrationDisplayCodeData(new MigrationCredentials("1234567890", "CODE"), true)),
            [ButtonStyle.Neutral, ButtonStyle.Danger]
        },
        {
            "connection retry",
            () => Kestrune.Api.HttpApiClient.ConnectionUi.ShowRetryDialog(new Kestrune.Api.RetryDialogTexts("Network", "503", "Title", "Retry")),
            [ButtonStyle.Neutral, ButtonStyle.Primary]
        },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void DialogButtonsShowWhatTheyDo(string dialog, Action open, ButtonStyle[] expected)
    {
        open();
        if (dialog == "transfer cancel check")
        {
            _host.Host.Step(0.8f);
            var view = EngineObject.FindObjectOfType<CommonDialogMigrationDisplayCodeView>()!;
            Assert.Equal(ButtonStyle.Danger, view.CancelMigrationButton!.GetComponent<ButtonStyleMark>()!.Style);
            _host.Tap(view.CancelMigrationButton);
            _host.Host.Step(1.5f);
        }
        Assert.Equal(expected, OpenDialogStyles());
    }
}
