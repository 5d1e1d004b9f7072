using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.StoryScene;

namespace Kestrune.Sandbox;

/// <summary>
/// Plays each sample story in the story scene over this page, in Japanese or English. When the game's data is
/// not loaded yet (the sandbox opened without the title), the page reads the sample data shipped beside the
/// program. A developer screen, so its texts are fixed here.
/// </summary>
public static class StoriesPage
{
    public const string DataFolderName = "data";

    private static readonly Vector2 ButtonSize = new(190, 96);

    public static void Build(Scene scene)
    {
        var root = SandboxPages.Frame("Stories");
        var caption = SandboxPages.Label(root, "", new Vector2(540, 1650), new Vector2(1000, 90), 36);
        if (!EnsureData(LanguageType.Japanese, out string problem))
        {
            caption.Value = problem;
            return;
        }
        var language = SandboxPages.MakeButton(root, LanguageLabel(), new Vector2(540, 1780), new Vector2(280, 100), 36);
        var languageLabel = language.GetComponentInChildren<RichText>()!;
        language.OnClick.AddListener(() =>
        {
            var next = IsJapanese ? LanguageType.English : LanguageType.Japanese;
            if (LoadData(next, out string failure))
            {
                languageLabel.Value = LanguageLabel();
                caption.Value = "";
            }
            else
            {
                caption.Value = failure;
            }
        });
        var ids = SampleStoryIds();
        for (int i = 0; i < ids.Count; i++)
        {
            int id = ids[i];
            var centre = ButtonCenter(i);
            var button = SandboxPages.MakeButton(root, id.ToString(CultureInfo.InvariantCulture), centre, ButtonSize, 38);
            button.OnClick.AddListener(() =>
            {
                caption.Value = $"Playing story {id}";
                StoryPlayer.Start(id, false, 0, false, () => caption.Value = $"Story {id} finished", restoreMusic: true);
            });
        }
    }

    /// <summary>Centre of the button of the story at <paramref name="index"/> of <see cref="SampleStoryIds"/>.</summary>
    public static Vector2 ButtonCenter(int index) => new(130 + index % 5 * 205, 260 + index / 5 * 118);

    /// <summary>The story ids of the loaded master data, in order.</summary>
    public static IReadOnlyList<int> SampleStoryIds() =>
        MasterData.Instance?.storyList.Select(s => s.story_id).Distinct().Order().ToList() ?? [];

    private static bool IsJapanese => GameDataHooks.DeviceLanguage() == LanguageType.Japanese;

    private static string LanguageLabel() => IsJapanese ? "日本語" : "English";

    private static bool EnsureData(LanguageType language, out string problem)
    {
        problem = "";
        return (MasterData.Instance is not null && Localization.Instance is not null) || LoadData(language, out problem);
    }

    /// <summary>Reads the shipped sample data for one language.</summary>
    public static bool LoadData(LanguageType language, out string problem)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, DataFolderName);
        try
        {
            if (MasterData.Instance is null)
            {
                using var reader = File.OpenText(Path.Combine(folder, "masterdata.json"));
                MasterData.Instance = MasterData.DeserializeFile(reader);
            }
            string file = language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json";
            using (var reader = File.OpenText(Path.Combine(folder, file)))
            {
                Localization.Instance = new Localization(reader);
            }
            GameDataHooks.DeviceLanguage = () => language;
            problem = "";
            return MasterData.Instance is not null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            problem = "No sample data beside the program: " + exception.Message;
            Log.Warning(problem);
            return false;
        }
    }
}
