/*
 * Registers the developer screens' builders under their scene names and installs the object that
 * listens for the small menu's key. It does nothing unless DeveloperTools.Enabled is already true
 * when the start hook runs. Other code then opens the screens by name, or asks
 * SceneManager.IsRegistered whether to offer them.
 */
namespace Kestrune.DevTools;

/// <summary>Registers the developer screens, only in a run that carries the developer tools.</summary>
public static class DevToolsStartup
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.DevTools)]
    public static void RegisterAll()
    {
        if (!DeveloperTools.Enabled)
        {
            return;
        }
        SceneManager.RegisterScene(DevToolsSceneNames.Debug, PackagedData.First(DebugScene.Build));
        SceneManager.RegisterScene(DevToolsSceneNames.DebugUserLog, PackagedData.First(DebugUserLogScene.Build));
        SceneManager.RegisterScene(DevToolsSceneNames.GlobalDebug, PackagedData.First(GlobalDebugScene.Build));
        SceneManager.RegisterScene(DevToolsSceneNames.StoryDebug, PackagedData.First(StoryDebugScene.Build));
        SceneManager.RegisterScene(DevToolsSceneNames.SkeletonDebug, PackagedData.First(SkeletonDebugScene.Build));
        SceneManager.RegisterScene(DevToolsSceneNames.DebugMusicPlayer, PackagedData.First(DebugMusicPlayerScene.Build));
        SceneManager.RegisterScene(DevToolsSceneNames.PagingViewSandbox, PackagedData.First(PagingViewSandboxScene.Build));
        SceneManager.RegisterScene(DevToolsSceneNames.ScrollViewSandbox, PackagedData.First(ScrollViewSandboxScene.Build));
        // Installed after the guard, so a run without the tools has no key listener; the
        // GlobalDebug scene it opens is registered above.
        GlobalDebugKey.Install();
    }
}
