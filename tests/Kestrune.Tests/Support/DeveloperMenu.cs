using Kestrune.DevTools;
using Kestrune.Engine;
using Kestrune.Login;

namespace Kestrune.Tests;

/// <summary>Opens the developer menu "Debug" over the title of a game started with the developer tools, as a developer
/// does: the title's developer button once its set-up has ended.</summary>
public static class DeveloperMenu
{
    public static GameHost OverTitle(LocalServer server, string dataFolder, bool registered = false)
    {
        var game = new GameHost(new GameHostOptions
        {
            Server = server, DataFolder = dataFolder, FirstScene = LoginSceneNames.Login, DeveloperTools = true,
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        if (registered) game.RegisterQuietly();
        game.TapAndSettle(game.TitleView!.OpenDebugButton!);
        game.WaitUntil(() => EngineObject.FindObjectOfType<DebugModel>()?.IsLive == true, "the developer menu");
        game.Settle();
        return game;
    }
}
