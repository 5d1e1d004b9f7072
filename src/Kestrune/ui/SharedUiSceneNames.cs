namespace Kestrune;

/// <summary>The shared game UI's scene names: the level-up popup and the common dialogs (the gems-missing and unlock
/// dialogs and the gem shop keep the shell's names, which these replace or stand in for).</summary>
public static class SharedUiSceneNames
{
    public const string LevelUpScene = "LevelUpScene";
    public const string CommonDialogAchievedItems = "CommonDialogAchievedItems";
    public const string CommonDialogSalesLevelUpdate = "CommonDialogSalesLevelUpdate";
    public const string CommonDialogCurrencyMissing = "CommonDialogCurrencyMissing";
    public const string CommonDialogCurrencyUse = "CommonDialogCurrencyUse";
    public const string CommonDialogItemDetail = "CommonDialogItemDetail";
    public const string CommonDialogItemUse = "CommonDialogItemUse";
    public const string CommonDialogItemRatingChange = "CommonDialogItemRatingChange";
    public const string CommonDialogInstantSell = "CommonDialogInstantSell";
    public const string CommonDialogPortrait = "CommonDialogPortrait";
}
