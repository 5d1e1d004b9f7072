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
        SceneManager.RegisterScene(DevToolsSceneNames.Debug, DebugScene.Build);
        SceneManager.RegisterScene(DevToolsSceneNames.DebugUserLog, DebugUserLogScene.Build);
        SceneManager.RegisterScene(DevToolsSceneNames.GlobalDebug, GlobalDebugScene.Build);
        SceneManager.RegisterScene(DevToolsSceneNames.StoryDebug, StoryDebugScene.Build);
        SceneManager.RegisterScene(DevToolsSceneNames.SkeletonDebug, SkeletonDebugScene.Build);
        SceneManager.RegisterScene(DevToolsSceneNames.DebugMusicPlayer, DebugMusicPlayerScene.Build);
        SceneManager.RegisterScene(DevToolsSceneNames.PagingViewSandbox, PagingViewSandboxScene.Build);
        SceneManager.RegisterScene(DevToolsSceneNames.ScrollViewSandbox, ScrollViewSandboxScene.Build);
        GlobalDebugKey.Install();
    }
}
