namespace Kestrune;

/// <summary>The local history of crafted recipes. Start-up loads it; a transfer to a new device resets it.
/// Only the loading and the reset live here until the alchemy screens bring the history's contents.</summary>
public static class RecipeHistoryService
{
    public const string FileName = "alchemyHistory.dat";
    public const string BackupFileName = "alchemyHistory.dat.bak";

    /// <summary>The folder the history files live in; the app points it at its data folder.</summary>
    public static string? DataFolder { get; set; }

    public static bool IsLoaded { get; private set; }

    [ResetOnRun]
    private static void ResetRunState()
    {
        DataFolder = null;
        IsLoaded = false;
    }

    public static void Init() => IsLoaded = true;

    public static void ResetAllHistory()
    {
        if (DataFolder is null)
        {
            return;
        }
        foreach (string name in new[] { FileName, BackupFileName })
        {
            string path = Path.Combine(DataFolder, name);
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
    }
}
