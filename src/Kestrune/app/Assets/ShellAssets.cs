
namespace Kestrune;

/// <summary>The app shell's part of the package: the placeholders, the button effects and the button sounds.</summary>
public static class ShellAssets
{
    public static void RegisterInto(PackagedAssets package)
    {
        package.Register<KSButtonReversibleBaseEffect>(KSButton.GetResourcePath(KSButtonAssetDatabase.EffectAssetName.Squeeze),
            () => new KSButtonSqueeze());
        package.Register<KSButtonReversibleBaseEffect>(KSButton.GetResourcePath(KSButtonAssetDatabase.EffectAssetName.CommonDialogSqueeze),
            () => new KSButtonSqueeze { TargetScale = 0.95f, Elasticity = 1.03f });
        package.Register<KSButtonBaseEffect>(KSButton.GetResourcePath(KSButtonAssetDatabase.EffectAssetName.Punch),
            () => new KSButtonPunch());
        package.Register<KSButtonBaseEffect>(KSButton.GetResourcePath(KSButtonAssetDatabase.EffectAssetName.StampStart),
            () => new KSButtonChangeToStamp { StampAssetName = "stamp_start" });
        package.Register<KSButtonBaseEffect>(KSButton.GetResourcePath(KSButtonAssetDatabase.EffectAssetName.StampQuest),
            () => new KSButtonChangeToStamp { StampAssetName = "stamp_quest" });
    }

    /// <summary>The shell's resources in front of the engine's packaged ones, installed as the loader's source.</summary>
    public static PackagedAssets InstallDefault(IAssetSource? engineResources = null)
    {
        var package = new PackagedAssets();
        RegisterInto(package);
        KSAssetLoader.Source = new LayeredAssetSource(package, engineResources ?? new EngineResources());
        return package;
    }
}
