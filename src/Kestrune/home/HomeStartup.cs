using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>The home shop's start hook: it puts the shop on the Home tab.</summary>
public static class HomeStartup
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Home)]
    public static void RegisterAll() => MainSceneBuilder.RegisterTab(MainScenes.Home, _ => HomeScene.Build());
}
