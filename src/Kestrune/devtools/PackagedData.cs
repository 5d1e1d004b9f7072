namespace Kestrune.DevTools;

/// <summary>
/// The master data and texts packaged with the program (data/), for a developer screen that is the run's first scene
/// (<c>--scene Debug</c>): the title, which loads them otherwise, has not run, so the kit's keyed labels (a switch's
/// "On"/"Off") showed their keys and the previews found no characters. What the title loads later replaces them.
/// </summary>
public static class PackagedData
{
    public static void EnsureLoaded()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "data");
        try
        {
            var master = Path.Combine(folder, "masterdata.json");
            if (MasterData.Instance is null && File.Exists(master))
            {
                using var reader = File.OpenText(master);
                MasterData.Instance = MasterData.DeserializeFile(reader);
            }
            var texts = Path.Combine(folder, GameDataHooks.DeviceLanguage() == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json");
            if (Localization.Instance is null && File.Exists(texts))
            {
                using var reader = File.OpenText(texts);
                Localization.Instance = new Localization(reader);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Warning("The packaged master data or texts could not be read for the developer screen: " + exception.Message);
        }
    }

    /// <summary>A developer screen's builder that makes sure of them first.</summary>
    public static Action<Scene> First(Action<Scene> build) => scene =>
    {
        EnsureLoaded();
        build(scene);
    };
}
