namespace Kestrune;

/// <summary>The scene names of the dialogs.</summary>
public static partial class SceneName
{
    public const string CommonDialogMessageSceneName = "CommonDialogMessage";
    public const string CommonDialogOrbsMissingSceneName = "CommonDialogOrbsMissing";
    public const string CommonDialogUnlockContentSceneName = "CommonDialogUnlockContent";
    public const string PurchaseGems = "PurchaseGems";
}
