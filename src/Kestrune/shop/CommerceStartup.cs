using Kestrune.PurchaseGems;

namespace Kestrune.PackageSaleWindow;

/// <summary>The start hook of the store, package sale and video-ad layer: its prefab, its screens and the footer
/// banner the unlock dialog shows for a newly opened sale.</summary>
public static class CommerceStartup
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Commerce)]
    public static void BeforeFirstScene()
    {
        VideoAdPlayer.RegisterPrefab();
        SceneManager.RegisterScene(SceneName.PurchaseGems, PurchaseGemsScene.Build);
        SceneManager.RegisterScene(CommerceSceneNames.PackageSaleWindow, PackageSaleScene.Build);
        // Without it the unlock dialog showed a new sale's title over an empty picture.
        CommonDialogUnlockContentPackageSaleView.LoadFooterBannerAsync = async id =>
            await RemoteImageService.PackageSale.LoadFooterBannerAsync(id) is { } banner ? Sprite.Create(banner, name: "package_footer_banner_" + id) : null;
    }
}
