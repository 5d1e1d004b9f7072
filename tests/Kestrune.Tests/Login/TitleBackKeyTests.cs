/*
 * Opens the title's menu and then its consent view, and presses Escape after each. After each
 * press the view must be closed with no message dialog loaded; only the third press, with both
 * closed, may load one.
 */
using Kestrune.Engine;
using Kestrune.Login;

namespace Kestrune.Tests.Login;

/// <summary>On the title the back key closes the menu and the consent view; with nothing open it asks to quit.</summary>
public sealed class TitleBackKeyTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
    }

    /// <summary>
    /// Counts loaded dialog scenes by name: 0 means the key was used up by closing a view, 1 that a
    /// single dialog came up. The dialog's text is not checked.
    /// </summary>
    private static int MessageDialogs => SceneManager.LoadedScenes.Count(s => s.Name == SceneName.CommonDialogMessageSceneName);

    private static void Back(GameHost game)
    {
        game.Host.PressKey(Key.Escape);
        game.Settle(1f);
    }

    [Fact]
    public void TheBackKeyClosesTheTitleMenuAndTheConsentView()
    {
        using var game = new GameHost(_server, _device.Path);
        var view = game.TitleView!;
        game.TapAndSettle(view.OpenMenuButton!);
        Assert.True(view.LoginMenu.GameObject.ActiveSelf);
        game.Screenshot("title-menu-open");
        Back(game);
        Assert.False(view.LoginMenu.GameObject.ActiveSelf);
        Assert.Equal(0, MessageDialogs);

        // The consent view is reached only through the new-player buttons, which the tap brings up
        // on an unregistered folder.
        game.TapStart();
        game.WaitUntil(() => view.IsNewUserMenuShown, "the new-player buttons");
        game.TapAndSettle(view.RegisterButton!);
        game.WaitUntil(() => view.GdprView.IsShown, "the consent view");
        game.Settle();
        Back(game);
        Assert.False(view.GdprView.IsShown);
        Assert.Equal(0, MessageDialogs);

        Back(game);
        Assert.Equal(1, MessageDialogs);
    }
}
