namespace Kestrune.Masterdata;

/// <summary>A localization file: the texts of one language and the file's version stamp.</summary>
public sealed class LocalizationJson
{
    public List<LocalizationEntry>? localizationDataList { get; set; }
    public long updatedAt { get; set; }
}

/// <summary>One text; the value may hold text tags, {0}-style placeholders and the two characters \n for a line break.</summary>
public sealed class LocalizationEntry
{
    public string key { get; set; } = "";
    public string value { get; set; } = "";
}

public enum QuestTargetType
{
    ItemId = 0,
    RecipeId = 1,
    ExplorationLocationId = 2,
}

/// <summary>What the target id of a quest condition names; conditions without a target have no entry.</summary>
public static class QuestTargetTypeDatabase
{
    public static readonly IReadOnlyDictionary<QuestConditionType, QuestTargetType> Map =
        new Dictionary<QuestConditionType, QuestTargetType>
        {
            [QuestConditionType.SellItemCount] = QuestTargetType.ItemId,
            [QuestConditionType.GatherItemCount] = QuestTargetType.ItemId,
            [QuestConditionType.IncreaseItemSellingLevel] = QuestTargetType.ItemId,
            [QuestConditionType.CraftRecipeCount] = QuestTargetType.RecipeId,
            [QuestConditionType.ExploreLocationCount] = QuestTargetType.ExplorationLocationId,
        };

    public static bool TryGetTargetType(QuestConditionType condition, out QuestTargetType type) =>
        Map.TryGetValue(condition, out type);
}
