using System.Globalization;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// The texts of the device language, key to text. Texts are kept raw and their tags expanded on every
/// lookup. A missing text never fails: the typed lookups show the key, the default lookups the default.
/// </summary>
public sealed partial class Localization
{
    public const string DataFilename = "LocalizationData.dat";

    public const string DefaultDateTimeFormat = "MM/dd/yyyy HH:mm:ss";
    public const string DefaultTimeFormat = @"hh\:mm\:ss";
    private const string DummyText = "dummy";

    private readonly long _localDataUpdatedAt;
    private readonly Dictionary<string, string> _localizedText = new(StringComparer.Ordinal);
    // File order matters to the randomised lookup; a dictionary does not keep it.
    private readonly List<KeyValuePair<string, string>> _entriesInFileOrder = [];

    /// <summary>The current store; absent until the first load.</summary>
    public static Localization? Instance { get; set; }

    /// <summary>The source of the randomised lookup's pick; tests script it.</summary>
    public static IRandomValueProvider? RandomSource { get; set; }

    [ResetOnRun]
    private static void ResetRunState()
    {
        Instance = null;
        RandomSource = null;
    }

    /// <summary>Reads a localization file and closes the reader. A malformed text raises the JSON error.</summary>
    public Localization(TextReader reader, LanguageType? language = null) : this(GameDataJson.Read<LocalizationJson>(reader), language)
    {
    }

    public Localization(LocalizationJson? json, LanguageType? language = null)
    {
        Language = language;
        try
        {
            if (json?.localizationDataList == null)
                throw new InvalidDataException("the file holds no localizationDataList");
            foreach (var entry in json.localizationDataList)
            {
                if (entry is null)
                    throw new InvalidDataException("the localizationDataList holds a null entry");
                if (!_localizedText.TryAdd(entry.key, entry.value))
                    throw new InvalidDataException($"the key \"{entry.key}\" appears more than once");
                _entriesInFileOrder.Add(new(entry.key, entry.value));
            }
            _localDataUpdatedAt = json.updatedAt;
            Log.Info($"Localization data was loaded to memory. (updatedAt: {_localDataUpdatedAt})");
        }
        catch (InvalidDataException e)
        {
            // An unusable file leaves an empty store with stamp 0, which no server stamp matches,
            // so the next check downloads it again.
            Log.Error("Localization data could not be built: " + e.Message);
            _localizedText.Clear();
            _entriesInFileOrder.Clear();
            _localDataUpdatedAt = 0;
        }
    }

    /// <summary>Version stamp of the file read; 0 when it could not be built.</summary>
    public long UpdatedAt => _localDataUpdatedAt;

    /// <summary>The language of the file read; null for a store made by hand, which is judged by its stamp alone.</summary>
    public LanguageType? Language { get; }

    public IReadOnlyDictionary<string, string> LocalizationText => _localizedText;

    /// <summary>Every entry in the file's order (the hint texts are read in it).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> EntriesInFileOrder => _entriesInFileOrder;

    // ---- Core lookups ----

    /// <summary>The text with its tags expanded, or absent.</summary>
    public string? GetLocalizedValueFromCache(string key)
    {
        var found = _localizedText.TryGetValue(key, out var text);
        if (GameDataHooks.IsUseDummyText())
            return found ? DummyText : $"{DummyText} (missing key: {key})";
        return found ? TextProvider.Default.ReplaceMacros(text) : null;
    }

    public string GetLocalizedValue(string key) => GetLocalizedValueFromCache(key) ?? key;

    /// <summary>The text, or the given default whatever the device language.</summary>
    public string GetLocalizedValue(string key, string defaultTextJp) => GetLocalizedValueFromCache(key) ?? defaultTextJp;

    /// <summary>
    /// The exact key's text; otherwise the raw text of one of the keys that start with it, picked evenly
    /// from the entries in file order; otherwise the key.
    /// </summary>
    public string GetLocalizedValueRandomized(string key)
    {
        var exact = GetLocalizedValueFromCache(key);
        if (exact != null) return exact;
        var candidates = _entriesInFileOrder.Where(e => e.Key.StartsWith(key, StringComparison.Ordinal)).ToList();
        if (candidates.Count == 0) return key;
        var random = RandomSource ?? RandomUtils.DefaultRandomValueProvider.Default;
        return candidates[random.Next(0, candidates.Count)].Value;
    }

    public static string CommonDialogOkText => Texts.Get("common_dialog_ok", "OK");

    public static string CommonDialogCancelText => Texts.Get("common_dialog_cancel", "キャンセル", "Cancel");

    // ---- Key lookups ----

    private string Lookup(string format, object arg) =>
        GetLocalizedValue(string.Format(CultureInfo.InvariantCulture, format, arg));

    private static int Number<TEnum>(TEnum value) where TEnum : struct, Enum => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    public string GetCurrencyName(Currency currency) => Lookup("currency_{0}", Number(currency));
    public string GetItemName(int itemId) => Lookup("item_name_{0}", itemId);
    public string GetItemCategoryName(int category) => Lookup("item_category_{0}", category);
    public string GetAlchemizedItemCategoryName(AlchemizedItemCategory category) => Lookup("item_category_{0}", Number(category));
    public string GetItemDescription(int itemId) => Lookup("item_description_{0}", itemId);
    public string GetCharacterName(int characterId) => Lookup("character_{0}", characterId);
    public string GetExplorationName(int explorationId) => Lookup("exploration_{0}", explorationId);
    public string GetPackageSaleTitle(int id) => Lookup("package_sale_title_{0}", id);
    public string GetIAPPurchaseError(int errorId) => Lookup("iap_purchase_error_{0}", errorId);
    public string GetIAPInitializeError(int errorId) => Lookup("iap_initialize_error_{0}", errorId);
    public string TutorialName(int tutorialId) => Lookup("tutorial_card_name_{0}", tutorialId);
    public string GetBackToTitle() => GetLocalizedValue("api_error_back_to_title");
    public string GetShopExpName() => GetLocalizedValue("shop_exp");
    public string GetErrorHeader() => GetLocalizedValue("video_ad_fail_header");

    /// <summary>The label of a craft's product going to the shelves; only a refill or a placement has one.</summary>
    public string GetShelfRefillStateLabel(AlchemyShelfFillResult result) => result switch
    {
        AlchemyShelfFillResult.RefillItems => GetLocalizedValue("alchemy_refill"),
        AlchemyShelfFillResult.PlaceOnEmptyShelf => GetLocalizedValue("alchemy_display"),
        _ => throw new ArgumentOutOfRangeException(nameof(result), result, "no shelf label for this result"),
    };

    /// <summary>The date-time pattern of the texts, or "MM/dd/yyyy HH:mm:ss".</summary>
    public string GetDateTimeFormat() => GetLocalizedValueFromCache("system_datetime_format") ?? DefaultDateTimeFormat;

    /// <summary>A time span in the pattern of "time_format", or hh:mm:ss when that is missing or faulty.</summary>
    public string GetFormattedTime(TimeSpan span)
    {
        var pattern = GetLocalizedValueFromCache("time_format");
        try
        {
            if (pattern == null) throw new FormatException("the text \"time_format\" is missing");
            return span.ToString(pattern, CultureInfo.InvariantCulture);
        }
        catch (FormatException e)
        {
            Log.Warning("Format Error Exception caught: " + e.Message);
            return span.ToString(DefaultTimeFormat, CultureInfo.InvariantCulture);
        }
    }

    public string GetFormattedDateTime(DateTimeOffset value)
    {
        if (GameDataHooks.IsUseDummyText()) return value.ToString(CultureInfo.InvariantCulture);
        try
        {
            return value.ToString(GetDateTimeFormat(), CultureInfo.InvariantCulture);
        }
        catch (FormatException e)
        {
            Log.Warning("Format Error Exception caught: " + e.Message);
            return value.ToString(DefaultDateTimeFormat, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The header of the unlock dialog for a kind of unlocked content.</summary>
    public string GetUnlockContentLabel(UnlockedContentData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var type = (int)data.Type;
        switch (data.Type)
        {
            case UnlockContentType.Feature:
            {
                var feature = FirstId(data);
                var text = GetLocalizedValue(string.Format(CultureInfo.InvariantCulture, "unlock_content_header_{0}_{1}", type, feature));
                return SafeFormat(text);
            }
            case UnlockContentType.ExplorationResultItem:
            {
                var text = GetLocalizedValue(string.Format(CultureInfo.InvariantCulture, "unlock_content_header_{0}", type));
                return SafeFormat(text, Exploration.GetLocationName(FirstId(data)));
            }
            default:
                return GetLocalizedValue(string.Format(CultureInfo.InvariantCulture, "unlock_content_header_{0}", type));
        }
    }

    private static int FirstId(UnlockedContentData data) =>
        data.UnlockableContentList.Count > 0
            ? data.UnlockableContentList[0].UnlockableId
            : throw new ArgumentException($"an unlock of kind {data.Type} needs at least one item", nameof(data));

    /// <summary>
    /// Composite formatting that never ends the caller's flow: a text whose placeholders the arguments
    /// do not fill is shown as it stands.
    /// </summary>
    public static string SafeFormat(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException e)
        {
            Log.Warning($"Format Error Exception caught: {e.Message} (text: {format})");
            return format;
        }
    }

    private static Localization Current =>
        Instance ?? throw new InvalidOperationException("The localization store is not loaded.");

    private static string Format(string key, params object?[] args) => SafeFormat(Current.GetLocalizedValue(key), args);

    private static string ThousandsSeparated(long value) => Texts.Grouped(value);

    // ---- Grouped lookups ----

    public static class Deco
    {
        public static string GetItemEffectName(DecorationEffectType type) => Current.Lookup("decoitem_effect_{0}", Number(type));
        public static string GetCategoryName(DecorationItemCategory category) => Current.Lookup("decoitem_category_{0}", Number(category));
        public static string GetItemName(int decoId) => Current.Lookup("decoitem_{0}", decoId);
        public static string GetShelfUpgradeDescription(int shelfNum) => Format("deco_shelf_lv_upgrade_effect_format", shelfNum);
        public static string GetCapacityUpgradeDescription(int capacity) => Format("deco_capacity_lv_upgrade_effect_format", capacity);
    }

    public static class Exploration
    {
        public static string FreeCostText => Current.GetLocalizedValue("exploration_cost_free");
        public static string GetLocationName(int locationId) => Current.Lookup("exploration_{0}", locationId);
        public static string GetLocationItemList(int locationId) => Current.Lookup("exploration_item_list_{0}", locationId);
    }

    public static class VideoAd
    {
        public static string VideoAdWatch => Current.GetLocalizedValue("video_ad_watch");
        public static string GetVideoAdTriesLeft(int triesLeft) => Format("video_ad_tries_left", triesLeft);
    }

    public static class Market
    {
        public static string RestockTitle => Current.GetLocalizedValue("market_restock_title");
    }

    public static class Notification
    {
        public static string QuestCompleteHeader => Current.GetLocalizedValue("ian_quest_complete_header");
        public static string GetItemSoldOut(int itemId) => Format("ian_item_soldout", Current.GetItemName(itemId));
        public static string GetItemSoldOutMulti(int itemCount) => Format("ian_item_soldout_multi", itemCount);
        public static string GetExplorationComplete(int explorationId) => Format("ian_exploration_complete", Exploration.GetLocationName(explorationId));
        public static string GetExplorationCompleteMulti(int explorationsCount) => Format("ian_exploration_complete_multi", explorationsCount);
    }

    public static class Tutorial
    {
        public static string ShelfEditorError => Current.GetLocalizedValue("tutorial_shelf_editor_error");
    }

    public static class Story
    {
        /// <summary>The key of a story text; the story player looks it up itself.</summary>
        public static string BuildTextKey(int textId) => string.Format(CultureInfo.InvariantCulture, "text_{0}", textId);
    }

    public static class Present
    {
        private static string? _expiredErrorMsg;

        /// <summary>Taken once, from the store loaded at its first use, and kept for the run.</summary>
        public static string ExpiredErrorMsg => _expiredErrorMsg ??= Current.GetLocalizedValue("present_receive_impossible_expired");

        [ResetOnRun]
        private static void ResetRunState() => _expiredErrorMsg = null;
    }

    public static class Quest
    {
        private const string StoryTagKey = "quest_story_tag";

        public static string GetLocalizedTargetName(QuestTargetType type, int targetId) => type switch
        {
            QuestTargetType.ExplorationLocationId => Exploration.GetLocationName(targetId),
            QuestTargetType.RecipeId => Current.GetItemName(RequireMasterData().FindRecipe(targetId)?.recipe_item_id
                ?? throw new KeyNotFoundException($"recipeList has no recipe {targetId}")),
            QuestTargetType.ItemId => Current.GetItemName(targetId),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown quest target type"),
        };

        /// <summary>The quest's description: an optional story marker, then its condition text filled in.</summary>
        public static string BuildDescription(int questId)
        {
            var quest = RequireMasterData().FindQuest(questId) ?? throw new KeyNotFoundException($"questList has no quest {questId}");
            var store = Current;
            var prefix = quest.quest_story_flag
                ? "<sprite name=\"" + store.GetLocalizedValue(StoryTagKey) + "\"> "
                : "";
            var format = store.Lookup("quest_clear_type_{0}", (int)quest.quest_clear_type);
            if (QuestTargetTypeDatabase.TryGetTargetType(quest.quest_clear_type, out var targetType))
            {
                return prefix + SafeFormat(format, GetLocalizedTargetName(targetType, quest.quest_clear_target_id),
                    ThousandsSeparated(quest.quest_clear_value));
            }
            var value = quest.quest_clear_type == QuestConditionType.ReachDisplayItemRank
                ? store.GetLocalizedValue("display_item_rank_" + quest.quest_clear_value.ToString(CultureInfo.InvariantCulture))
                : ThousandsSeparated(quest.quest_clear_value);
            return prefix + SafeFormat(format, value);
        }

        private static MasterData RequireMasterData() =>
            MasterData.Instance ?? throw new InvalidOperationException("The master data is not loaded.");
    }
}
