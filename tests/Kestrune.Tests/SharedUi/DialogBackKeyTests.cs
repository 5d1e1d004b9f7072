using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.Sandbox;
using Kestrune.UserDatas;

namespace Kestrune.Tests.SharedUi;

/// <summary>The back key on a dialog presses its way out (its Cancel, its return button, or its only button), closes
/// that dialog alone and never asks to quit over it.</summary>
[Collection(GameDataCollection.Name)]
public sealed class DialogBackKeyTests : IDisposable
{
    private readonly GameHost _shell = new();

    public DialogBackKeyTests()
    {
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        SharedUiPages.EnsureSampleData();
    }

    public void Dispose()
    {
        _shell.Dispose();
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
    }

    private static List<string> Dialogs => SceneManager.LoadedScenes.Select(s => s.Name)
        .Where(n => n.StartsWith("CommonDialog", StringComparison.Ordinal) || n == SceneName.PurchaseGems).ToList();

    public static TheoryData<string> Kinds() => new(SharedUiPages.DialogKinds.Select(k => k.Title));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheBackKeyClosesEveryCommonDialogAndAsksNothing(string kind)
    {
        SharedUiPages.DialogKinds.Single(k => k.Title == kind).Open();
        _shell.Host.Step(1.5f);
        // One press closes the top one (the gem shop brings the store's notice over it on a machine without one).
        for (var open = Dialogs; open.Count > 0; open = Dialogs)
        {
            _shell.Host.PressKey(Key.Escape);
            _shell.Host.Step(1.5f);
            Assert.False(BackButton.Instance!.IsCloseAppDialogOpen, "the back key asked to quit over " + string.Join(", ", open));
            Assert.Equal(open.SkipLast(1), Dialogs);
        }
    }

    /// <summary>A message dialog's buttons: the back key presses Cancel where there is one, the only button where it
    /// is alone, and with two buttons and no Cancel it presses none and leaves the choice to the player (it asked to quit
    /// over the dialog).</summary>
    [Theory]
    [InlineData("ok", "ok")]
    [InlineData("cancel ok", "cancel")]
    [InlineData("ok cancel", "cancel")]
    [InlineData("ok danger", "")]
    public void OnAMessageDialogTheBackKeyPressesCancelOrTheOnlyButton(string buttons, string pressed)
    {
        var presses = new List<string>();
        var data = buttons.Split(' ').Select(b => b switch
        {
            "ok" => CommonDialogButtonData.Ok(null, () => presses.Add("ok")),
            "cancel" => CommonDialogButtonData.Cancel(null, () => presses.Add("cancel")),
            _ => CommonDialogButtonData.Danger("Delete", () => presses.Add("danger")),
        }).ToArray();
        Model.DisplaySimpleDialog("Title", "Body", data, displayReturnButton: false);
        _shell.Host.Step(1.5f);
        _shell.Host.PressKey(Key.Escape);
        _shell.Host.Step(1.5f);
        Assert.Equal(pressed, string.Join(" ", presses));
        Assert.Equal(pressed.Length > 0 ? 0 : 1, SceneManager.LoadedScenes.Count(s => s.Name == SceneName.CommonDialogMessageSceneName));
        Assert.False(BackButton.Instance!.IsCloseAppDialogOpen);
    }
}
