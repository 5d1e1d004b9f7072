namespace Kestrune;

/// <summary>The app shell's part of the package: the placeholders, the button effects and the button sounds.</summary>
public static class ShellAssets
{
    public static void RegisterInto(PackagedAssets package)
    {
        KSAssetLoader.FallbackAssetKeyDictionary[typeof(AudioClip)] = KSAssetLoader.MissingAudioClipKey;
        package.Register(KSAssetLoader.MissingSpriteKey, () => ShellArt.MissingAsset);
        package.Register(KSAssetLoader.MissingAudioClipKey, () => new AudioClip(KSAssetLoader.MissingAudioClipKey));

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

        foreach (var row in KSButtonAssetDatabase.AudioClipAssetList)
        {
            if (row.ClipAssetName is { } name)
            {
                package.Register(name, () => new AudioClip(name));
            }
        }
    }

    /// <summary>A package holding the shell's resources, installed as the loader's source.</summary>
    public static PackagedAssets InstallDefault()
    {
        var package = new PackagedAssets();
        RegisterInto(package);
        KSAssetLoader.Source = package;
        return package;
    }
}
