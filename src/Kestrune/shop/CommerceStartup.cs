namespace Kestrune.PackageSaleWindow;

/// <summary>The start hook of the store, package sale and video-ad layer.</summary>
public static class CommerceStartup
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Commerce)]
    public static void BeforeFirstScene() => VideoAdPlayer.RegisterPrefab();
}
