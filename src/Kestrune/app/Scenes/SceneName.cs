namespace Kestrune;

/// <summary>The app shell's scene names: the footer's main scenes and the shell's dialogs. Every other subsystem
/// declares its own in one class of its own (LoginSceneNames, SettingsSceneNames, MigrationSceneNames, ...).</summary>
public static class SceneName
{
    public const string Town = "Town";
    public const string Exploration = "Exploration";
    public const string Home = "Home";
    public const string AlchemyTop = "AlchemyTop";
    public const string Settings = "Settings";

    public const string CommonDialogMessageSceneName = "CommonDialogMessage";
    public const string CommonDialogOrbsMissingSceneName = "CommonDialogOrbsMissing";
    public const string CommonDialogUnlockContentSceneName = "CommonDialogUnlockContent";
    public const string PurchaseGems = "PurchaseGems";
}
