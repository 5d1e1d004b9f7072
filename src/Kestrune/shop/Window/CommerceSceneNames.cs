namespace Kestrune.PackageSaleWindow;

/// <summary>The scene names of the store layer (the gem shop's is the app shell's <see cref="SceneName.PurchaseGems"/>).</summary>
public static class CommerceSceneNames
{
    public const string PackageSaleWindow = "PackageSaleWindow";
}
