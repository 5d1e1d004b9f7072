using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>The master rows the story steps read beside their own row: the loaded master data unless a test
/// sets its own.</summary>
public static class StoryMasterRows
{
    public static Func<IReadOnlyList<StoryEmotionName>> EmotionRows { get; set; } = LoadedEmotionRows;

    [ResetOnRun]
    private static void ResetRunState() => EmotionRows = LoadedEmotionRows;

    private static IReadOnlyList<StoryEmotionName> LoadedEmotionRows() =>
        MasterData.Instance?.storyEmotionNameList ?? throw new InvalidOperationException("The master data is not loaded.");
}
