/*
 * Runs the game inside the test through GameHost and looks up the live build label in it. The
 * cases cover the text itself, a label cut to its corner whose button opens the full text, a box
 * with room for everything, and a game without the developer tools, which has no label. Button,
 * dialog and corner are compared with the label's own full text, so only the first test spells the
 * lines out.
 */
using System.Numerics;
using Kestrune.DevTools;
using Kestrune.Engine;
using Kestrune.Login;

namespace Kestrune.Tests.DevTools;

/// <summary>The build label: on the title of a run with the developer tools only; what does not fit its corner is
/// behind its details button, which shows the whole text in "Build Info".</summary>
public sealed class BuildInfoTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// xUnit makes the fixture once for the class but a new instance of the class for each case, so
    /// Fresh is called before every case.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void TheTextNamesTheBuildThePackageTheVersionsAndThePlatformOneLineEach()
    {
        using var game = new GameHost(new GameHostOptions { DeveloperTools = true });
        var lines = BuildInfo.BuildText().Split('\n');
        // The text ends with a line break, so Split gives an empty last entry: five lines make six
        // entries. The other tests trim that break before they compare.
        Assert.Equal(
            ["<b>Local Build</b>", "jp.kestrune.atelier", "App Ver: " + LoginModel.AppVersion(), "Engine Ver: " + BuildInfo.EngineVersion(),
                "Running on: " + Application.Platform, ""],
            lines);
    }

    /// <summary>The details button reads in the run's language (it was Japanese in an English run too) and fits.</summary>
    [Theory]
    [InlineData(LanguageType.English, "Details")]
    [InlineData(LanguageType.Japanese, "詳細")]
    public void OnTheTitleTheCutLabelsButtonShowsTheWholeTextAndTheBackKeyClosesOnlyTheDialog(LanguageType language, string details)
    {
        using var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login, DeveloperTools = true, Language = language,
        });
        // The label is looked up only when the title has finished its set-up and the curtain is
        // gone; before that the lookup could find nothing.
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        var info = EngineObject.FindObjectOfType<BuildInfo>()!;
        Assert.True(info.IsCut);
        Assert.True(info.Button!.GameObject.ActiveInHierarchy);
        var label = info.Button.GetComponentInChildren<Text>()!;
        Assert.Equal(details, label.Value);
        // One unit of tolerance keeps rounding in the text measurement from failing a label that
        // fits.
        Assert.True(label.PreferredWidth <= label.RectTransform.Rect.Width + 1f, $"\"{label.Value}\" runs out of its button");
        game.Settle(2f);
        game.Screenshot($"devtools-build-info-{language}");
        // The corner keeps whole lines only, and nothing it shows runs past it.
        Assert.StartsWith(info.Text!.Value, info.Info, StringComparison.Ordinal);
        Assert.True(info.Text.GetPreferredHeight(info.Text.RectTransform.Rect.Width) <= info.Text.RectTransform.Rect.Height + 1f);
        Assert.Empty(ControlOverlaps.Find());

        game.TapAndSettle(info.Button);
        Assert.Equal(BuildInfo.DialogTitle, game.Dialog!.TitleText);
        Assert.Equal(BuildInfo.PlainText(info.Info).TrimEnd('\n'), game.Dialog.Body);
        // Not implied by the comparison above, which would also hold if PlainText left the tags
        // in.
        Assert.DoesNotContain("<b>", game.Dialog.Body, StringComparison.Ordinal);
        game.Screenshot("devtools-build-info-dialog");
        var message = EngineObject.FindObjectOfType<CommonDialogMessageView>()!.Message!;
        Assert.True(message.GetPreferredHeight(message.RectTransform.Rect.Width) <= message.RectTransform.Rect.Height + 1f,
            "the build text runs out of the dialog");

        // The key must be used up by the dialog: the title stays loaded and the same label object
        // is still alive.
        game.Host.PressKey(Key.Escape);
        game.Settle();
        Assert.Null(game.Dialog);
        Assert.True(game.IsLoaded(LoginSceneNames.Login));
        Assert.True(EngineObject.IsAlive(info));
    }

    [Fact]
    public void AWholeTextThatFitsItsBoxLeavesTheButtonHidden()
    {
        using var game = new GameHost(new GameHostOptions { DeveloperTools = true });
        BuildInfo? info = null;
        GameHost.Scene("BuildInfoRoomy", _ =>
        {
            var root = ScreenCanvas.Build("BuildInfoRoomy", Theme.Order.StackedScreen).Root;
            // Runs only when the scene is opened, so info stays null until the Open call below.
            info = BuildInfo.Build(root, new Vector2(540f, 600f), new Vector2(1000f, 600f));
        });
        game.Open("BuildInfoRoomy");
        game.Settle();
        Assert.False(info!.IsCut);
        Assert.False(info.Button!.GameObject.ActiveInHierarchy);
        // Uncut, the box shows the full text except for its closing line break.
        Assert.Equal(info.Info.TrimEnd('\n'), info.Text!.Value);
    }

    [Fact]
    public void AReleasedGamesTitleHasNoBuildLabel()
    {
        using var game = new GameHost();
        game.Open(LoginSceneNames.Login);
        game.Settle();
        // Checked after the scene has settled, so a label added late in the set-up would be found
        // too.
        Assert.Null(EngineObject.FindObjectOfType<BuildInfo>());
    }
}
