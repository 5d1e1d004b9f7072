/*
 * Holds the tutorial rows and turns the raw configuration row into the form the program reads.
 * MasterDataTables hands the first tutorialConfigList row to the TutorialConfig constructor when
 * its property is first read, then keeps the result. Validate does not build it, so a malformed
 * column shows up at that first read. The result copies and parses the columns, so later changes
 * to the raw row do not reach it.
 */
using System.Text.Json;

namespace Kestrune.Masterdata;

public sealed class TutorialCard
{
    public int id { get; set; }
    public int number_of_cards { get; set; }
}

public sealed class TutorialGuide
{
    public int id { get; set; }
    public int character_id { get; set; }
    public string guide_text_key { get; set; } = "";
}

public sealed class EventTriggeredTutorialCard
{
    public int tutorial_card_id { get; set; }
    public int event_id { get; set; }
}

/// <summary>Starting gold and experience of a new player as the tutorials fabricate it.</summary>
public sealed class DefaultUserParam
{
    public int free_gold { get; set; }
    public int shop_exp { get; set; }
    public int alchemy_exp { get; set; }
}

/// <summary>The tutorial configuration row as the file holds it; three columns are JSON arrays in text.</summary>
public sealed class TutorialConfigJson
{
    public int start_crown { get; set; }
    /// <summary>
    /// Null means the column is missing and makes ParseIntArray throw; an array without elements,
    /// "[]", is valid and gives an empty list.
    /// </summary>
    public string? market_lineup_ids { get; set; }
    public int exploration_time_secs { get; set; }
    public string? exploration_item_ids { get; set; }
    public string? exploration_item_counts { get; set; }
    public int available_recipe_id { get; set; }
    public int? deco_tutorial_level { get; set; }
    public int? deco_tutorial_get_id { get; set; }
    public int? conditional_tutorial_delay_ms { get; set; }
    public int? quest_arrow_delay_ms { get; set; }
}

/// <summary>The tutorial configuration in the form the program reads.</summary>
public sealed class TutorialConfig
{
    /// <summary>
    /// Applies only when the column is null; a written 0 stays 0.
    /// </summary>
    public const int DefaultConditionalTutorialDelayMs = 1000;
    public const int DefaultQuestArrowDelayMs = 3000;

    /// <summary>
    /// A fault in an array column throws out of the constructor, so no partly filled configuration
    /// is handed out.
    /// </summary>
    public TutorialConfig(TutorialConfigJson json)
    {
        ArgumentNullException.ThrowIfNull(json);
        StartCrown = json.start_crown;
        MarketLineUpIds = ParseIntArray(json.market_lineup_ids, nameof(json.market_lineup_ids));
        // The column is an integer in ten-thousandths, the property a float after conversion: same
        // name, different scale.
        ExplorationTimeSecs = FixedPoint.FromTenThousandths(json.exploration_time_secs);
        ExplorationItems = BuildExplorationItemList(json);
        AvailableRecipeId = json.available_recipe_id;
        DecoTutorialLevel = json.deco_tutorial_level;
        DecoTutorialGetId = json.deco_tutorial_get_id;
        ConditionalTutorialDelayMs = json.conditional_tutorial_delay_ms ?? DefaultConditionalTutorialDelayMs;
        QuestArrowDelayMs = json.quest_arrow_delay_ms ?? DefaultQuestArrowDelayMs;
    }

    public int StartCrown { get; }
    public IReadOnlyList<int> MarketLineUpIds { get; }
    public float ExplorationTimeSecs { get; }
    public IReadOnlyList<ExplorationItem> ExplorationItems { get; }
    public int AvailableRecipeId { get; }
    public int? DecoTutorialLevel { get; }
    public int? DecoTutorialGetId { get; }
    public int ConditionalTutorialDelayMs { get; }
    public int QuestArrowDelayMs { get; }

    /// <summary>Pairs the i-th item id with the i-th count; extra counts are ignored, missing ones are a data fault.</summary>
    public static IReadOnlyList<ExplorationItem> BuildExplorationItemList(TutorialConfigJson json)
    {
        // Checked here as well because this method is public and can be called without the
        // constructor.
        ArgumentNullException.ThrowIfNull(json);
        var ids = ParseIntArray(json.exploration_item_ids, nameof(json.exploration_item_ids));
        var counts = ParseIntArray(json.exploration_item_counts, nameof(json.exploration_item_counts));
        if (counts.Count < ids.Count)
            throw new InvalidDataException(
                $"tutorialConfigList: exploration_item_counts has {counts.Count} values for {ids.Count} exploration_item_ids");
        // Sized by the ids; the check above ensures that counts[i] exists. Ids [5,6] with counts
        // [1,2,9] give (5,1) and (6,2).
        var items = new ExplorationItem[ids.Count];
        for (var i = 0; i < ids.Count; i++)
            items[i] = new ExplorationItem(ids[i], counts[i]);
        return items;
    }

    private static IReadOnlyList<int> ParseIntArray(string? text, string column)
    {
        // Thrown before the try, so a missing column keeps its own message instead of being
        // wrapped by the catch.
        if (text is null)
            throw new JsonException($"tutorialConfigList: {column} is missing");
        try
        {
            // The JSON text "null" deserialises to null without an error, hence the extra check;
            // its exception passes through the catch below.
            return JsonSerializer.Deserialize<int[]>(text)
                   ?? throw new JsonException($"tutorialConfigList: {column} is null");
        }
        catch (JsonException e)
        {
            // Adds the column name, which the serializer's message lacks, and keeps the cause as
            // inner exception. Text such as "[1,2.5]" or "" ends here.
            throw new JsonException($"tutorialConfigList: {column} is not a JSON array of integers: {e.Message}", e);
        }
    }

    /// <summary>
    /// A value type: reading an element from the list yields a copy, so changing that copy leaves
    /// the configuration as it was.
    /// </summary>
    public record struct ExplorationItem(int ItemId, int NumberOfItems);
}
