/*
 * Turns the state of a run into localization keys and resolves them to text. The Build methods
 * choose a key prefix from the location, the action, the grade or a series of percentage rolls,
 * append the speaker's part from GetCharacterIdInput, and pass the result to GetLocalizedValue,
 * which takes the exact entry or a random variant. Rolls and variant picks share one random
 * source, so adding or reordering a roll changes the texts a seeded provider yields. The master
 * data must be loaded for everything that depends on a speaker, an item or an act.
 */
using System.Globalization;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// Every exploration text: the description, the greeting at the start, each act's report and the final
/// report. A family of variants is stored as keys sharing a prefix; a prefix with no exact entry picks one of
/// them at random. A prefix ending in a digit (a speaker's character id) never takes a key whose next
/// character is a digit too, so speaker 2 never speaks the lines of speaker 21.
/// </summary>
public sealed class ExplorationFlavorTextBuilder
{
    private readonly int _explorationId;
    private readonly IRandomValueProvider _random;

    public ExplorationFlavorTextBuilder(int explorationId, IRandomValueProvider? random = null)
    {
        _explorationId = explorationId;
        _random = random ?? RandomUtils.DefaultRandomValueProvider.Default;
    }

    private static MasterData Master => MasterData.Instance ?? throw new InvalidOperationException("No master data.");

    /// <summary>
    /// The trailing digit rule matters for locations too: location 1 must not pick up a key that
    /// starts with "exploration_description_100".
    /// </summary>
    public string BuildDescription() => GetLocalizedValue(string.Format(CultureInfo.InvariantCulture, "exploration_description_{0}", _explorationId));

    public string BuildPreExploration(int characterId, IReadOnlyCollection<int> userFoundItems, IReadOnlyCollection<int> foundItems, IReadOnlyCollection<int> actIds) =>
        BuildGreetingText(characterId) + "\n\n" + BuildFeelingText(characterId, userFoundItems, foundItems, actIds);

    public string BuildDuringExploration(int characterId, ExplorationActionType explorationActionType, IReadOnlyCollection<int> userFoundItems,
        IReadOnlyCollection<int> currentFoundItems, IReadOnlyCollection<int> actSerials) =>
        GetLocalizedValue("report_about_" + GetActionTypeName(explorationActionType) + "_" + GetCharacterIdInput(characterId))
        + "\n\n" + BuildCurrentResultText(_explorationId, characterId, userFoundItems, currentFoundItems, actSerials);

    public string BuildFinal(int characterId, ExplorationGrade grade)
    {
        // The words sit one step above the grade names: Ok reads "good" and Good reads
        // "very_good". They are parts of stored keys, so changing one loses its texts.
        string word = grade switch
        {
            ExplorationGrade.Poor => "normal",
            ExplorationGrade.Ok => "good",
            ExplorationGrade.Good => "very_good",
            _ => throw new ArgumentOutOfRangeException(nameof(grade)),
        };
        // The same family rule as every other report: a plain prefix would let speaker 2 take speaker 21's lines.
        return GetLocalizedValue("report_complete_" + word + "_" + GetCharacterIdInput(characterId));
    }

    public string BuildGreetingText(int characterId) =>
        GetLocalizedValue("report_about_" + GetLocationName(_explorationId) + "_" + GetCharacterIdInput(characterId));

    public string BuildFeelingText(int characterId, IReadOnlyCollection<int> userFoundItems, IReadOnlyCollection<int> foundItems, IReadOnlyCollection<int> actIds)
    {
        // The better mood is tried first, and the lucky rolls are made only when it fails.
        string prefix = IsFeelingSuperLucky(userFoundItems, foundItems) ? "report_feeling_very_good_"
            : IsFeelingLucky(actIds) ? "report_feeling_good_"
            : "report_feeling_normal_";
        return GetLocalizedValue(prefix + GetCharacterIdInput(characterId));
    }

    public string BuildCurrentResultText(int explorationId, int characterId, IReadOnlyCollection<int> userFoundItems,
        IReadOnlyCollection<int> currentFoundItems, IReadOnlyCollection<int> actSerials)
    {
        string prefix;
        bool greatest = HasFoundGreatestGradeItem(explorationId, currentFoundItems);
        // Each failed roll passes on to the next condition, so the order sets the odds. With the
        // greatest item found, but no first-time item and no rare act, "good" has 30%, the second
        // roll gives "extreme" 20% of the remaining 70% = 14%, and the last line splits the other
        // 56% into 11.2% "extreme" and 44.8% "normal".
        if (greatest && IsSelected(30)) prefix = "report_result_good_";
        else if (greatest && IsSelected(20)) prefix = "report_result_extreme_";
        else if (HasFoundFirstTimeItem(userFoundItems, currentFoundItems) && IsSelected(50)) prefix = "report_result_unknown_";
        else if (HasRareAct(actSerials) && IsSelected(30)) prefix = "report_result_good_";
        else prefix = IsSelected(20) ? "report_result_extreme_" : "report_result_normal_";
        return GetLocalizedValue(prefix + GetCharacterIdInput(characterId));
    }

    /// <summary>
    /// Two separate chances: when both finds apply, the second roll covers the 60% the first one
    /// misses, giving 40% + 18% = 58%.
    /// </summary>
    public bool IsFeelingSuperLucky(IReadOnlyCollection<int> userFoundItems, IReadOnlyCollection<int> foundItems) =>
        (HasFoundGreatestGradeItem(_explorationId, foundItems) && IsSelected(40))
        || (HasFoundFirstTimeItem(userFoundItems, foundItems) && IsSelected(30));

    /// <summary>
    /// The 20% roll needs no rare act. With one, the chance is 30% + 20% of 70% = 44%.
    /// </summary>
    public bool IsFeelingLucky(IReadOnlyCollection<int> actIds) => (HasRareAct(actIds) && IsSelected(30)) || IsSelected(20);

    /// <summary>
    /// Compares the finds with the single best item the location can yield, not with the best of
    /// what was found.
    /// </summary>
    public bool HasFoundGreatestGradeItem(int explorationId, IReadOnlyCollection<int> foundItems)
    {
        var row = Master.FindExploration(explorationId) ?? throw new InvalidOperationException("No exploration " + explorationId);
        Item? best = null;
        foreach (int id in ExplorationRules.FindableItemIds(Master, row))
        {
            var item = Master.itemList.FirstOrDefault(i => i.item_id == id);
            // Ids without an item row are skipped. On equal grades the earlier item stays, so only
            // its id counts as the greatest find.
            if (item is not null && (best is null || item.item_grade > best.item_grade)) best = item;
        }
        return best is not null && foundItems.Contains(best.item_id);
    }

    public static bool HasFoundFirstTimeItem(IReadOnlyCollection<int> userFoundItems, IReadOnlyCollection<int> foundItems) =>
        foundItems.Any(id => !userFoundItems.Contains(id));

    /// <summary>
    /// A serial without a master row throws instead of counting as ordinary; the search stops at
    /// the first rare act.
    /// </summary>
    public static bool HasRareAct(IReadOnlyCollection<int> actSerials) =>
        actSerials.Any(serial => (Master.explorationActList.FirstOrDefault(a => a.act_serial == serial)
            ?? throw new InvalidOperationException("No master act " + serial)).act_is_rare);

    /// <summary>
    /// These names are parts of text keys, not display text: location 2 with a "male" speaker gives
    /// "report_about_forest_male". A new location needs a name here, or its greeting throws.
    /// </summary>
    public static string GetLocationName(int location) => location switch
    {
        1 => "lakeside",
        2 => "forest",
        3 => "volcano",
        4 => "canyon",
        5 => "cave",
        6 => "tower",
        100 => "island",
        _ => throw new ArgumentOutOfRangeException(nameof(location)),
    };

    /// <summary>
    /// Shares the "report_about_" prefix with the location names, so no action may be given the
    /// name of a location.
    /// </summary>
    public static string GetActionTypeName(ExplorationActionType type) => type switch
    {
        ExplorationActionType.Harvest => "harvesting",
        ExplorationActionType.RareHarvest => "harvesting_rare",
        ExplorationActionType.Mining => "mining",
        ExplorationActionType.RareMining => "mining_rare",
        ExplorationActionType.Hunting => "hunting",
        ExplorationActionType.RareHunting => "hunting_rare",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static string GetCharacterIdInput(int characterId)
    {
        // The first row found decides, whatever its location, so the rows of one character should
        // agree on text_table. Table 1 gives the character lines of its own, such as "7" for
        // character 7; tables 2 and 3 share lines among speakers.
        var row = Master.explorationCharacterList.FirstOrDefault(r => r.character_id == characterId);
        if (row is null) return "";
        return row.text_table switch
        {
            1 => characterId.ToString(CultureInfo.InvariantCulture),
            2 => "male",
            3 => "female",
            _ => throw new ArgumentOutOfRangeException(nameof(characterId), row.text_table, "text table"),
        };
    }

    public string GetLocalizedValue(string localizationKey)
    {
        Log.Info("Loading text: " + localizationKey);
        var store = Localization.Instance;
        // An exact entry wins without using up a random value; only a missing one is treated as a
        // prefix.
        if (store?.GetLocalizedValueFromCache(localizationKey) is not null)
        {
            return Texts.Get(localizationKey);
        }
        var candidates = FindVariants(store?.LocalizationText.Keys ?? [], localizationKey);
        if (candidates.Count == 0)
        {
            Log.Error("No text for key: " + localizationKey);
            // With no match, or no localization loaded, the key itself is returned, so callers get
            // a visible string rather than an exception.
            return localizationKey;
        }
        return Texts.Get(candidates[_random.Next(0, candidates.Count)]);
    }

    /// <summary>The keys that continue <paramref name="prefix"/>, in ordinal order; a trailing number is never extended.</summary>
    public static List<string> FindVariants(IEnumerable<string> keys, string prefix)
    {
        bool endsInDigit = prefix.Length > 0 && char.IsAsciiDigit(prefix[^1]);
        // A key equal to the prefix has no next character, so the length test must come before the
        // index. Sorting makes the pick independent of the order in which the store lists its
        // keys.
        return keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)
                && !(endsInDigit && k.Length > prefix.Length && char.IsAsciiDigit(k[prefix.Length])))
            .Order(StringComparer.Ordinal).ToList();
    }

    public bool IsSelected(int percentage) => _random.Next(0, 100) < percentage;
}
