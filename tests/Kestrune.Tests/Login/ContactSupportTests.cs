/*
 * Runs the support-mail action on a headless host under three launcher behaviours and checks which
 * outcome follows: one launch, or a dialog carrying the address and the user code. The static
 * launcher is swapped after the host field has been built, so the theory row's choice is the one
 * in force when the posted action runs.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Platform;

namespace Kestrune.Tests.Login;

/// <summary>"Contact Us" always shows something: the mail program, or the address and the mail text.</summary>
public sealed class ContactSupportTests : IDisposable
{
    // The system's own opener, as the program has it.
    private readonly GameHost _shell = new(new GameHostOptions { SystemUrlOpener = true });

    public void Dispose() => _shell.Dispose();

    public static TheoryData<string, bool> Openers => new()
    {
        { "mail program opens", false },
        { "opener fails", true },
        { "headless system opener", true },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void WithoutAMailProgramTheAddressAndTheMailTextAreShown(string opener, bool dialogExpected)
    {
        var opened = new List<string>();
        SystemUrlOpener.Launcher = opener switch
        {
            "mail program opens" => opened.Add,
            "opener fails" => _ => throw new InvalidOperationException("no mail program"),
            _ => SystemUrlOpener.Launcher,
        };
        GameSetting.UserCode = "1234567890";
        MainThread.Post(AboutApplicationService.SendEmailToSupport);
        // The action was posted to the engine's main thread, so these frames let it run and its
        // dialog appear before the lookup.
        _shell.Host.Step(0.8f);

        var dialog = EngineObject.FindObjectOfType<CommonDialogMessageModel>();
        Assert.Equal(dialogExpected, dialog is not null);
        // In the other two rows the launcher never adds to the list, so it must stay empty.
        Assert.Equal(opener == "mail program opens", opened.Count == 1);
        if (dialog is not null)
        {
            Assert.Contains(Constant.SupportMailAddress, dialog.Body);
            Assert.Contains("1234567890", dialog.Body);
            Assert.False(string.IsNullOrWhiteSpace(dialog.TitleText));
        }
    }
}
