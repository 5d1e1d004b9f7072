using Kestrune.PurchaseGems;

namespace Kestrune.PackageSaleWindow;

/// <summary>The start hook of the store, package sale and video-ad layer: its prefab and its screens.</summary>
public static class CommerceStartup
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Commerce)]
    public static void BeforeFirstScene()
    {
        VideoAdPlayer.RegisterPrefab();
        SceneManager.RegisterScene(SceneName.PurchaseGems, PurchaseGemsScene.Build);
        SceneManager.RegisterScene(CommerceSceneNames.PackageSaleWindow, PackageSaleScene.Build);
    }
}
