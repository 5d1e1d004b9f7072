using System.Text.Json.Serialization;
using Kestrune.MasterDatas;

namespace Kestrune.Masterdata;

public partial class MasterDataTables
{
    private SystemProperties? _systemProperties;
    private ItemIndex? _itemIndex;
    private TutorialConfig? _tutorialConfig;

    /// <summary>The key-to-integer table of systemList; built when the file is validated, or on first use.</summary>
    [JsonIgnore]
    public SystemProperties SystemProperties => _systemProperties ??= new SystemProperties(systemList);

    /// <summary>Item rows by item_id; two rows with one id are a data fault. Built at the first look-up and again
    /// when the list was replaced or changed in any way (<see cref="ListVersion"/>), as the quest index is: built once,
    /// it went on answering with a row replaced in place, and knew nothing of a row added later.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<int, Item> Items
    {
        get
        {
            var list = itemList;
            var index = _itemIndex;
            var version = ListVersion.Of(list);
            if (index is null || !ReferenceEquals(index.List, list) || index.Version != version)
                _itemIndex = index = new ItemIndex(list, version, BuildItemDictionary(list));
            return index.ById;
        }
    }

    private sealed record ItemIndex(List<Item> List, int Version, IReadOnlyDictionary<int, Item> ById);

    [JsonIgnore] public TutorialConfig TutorialConfig => _tutorialConfig ??= new TutorialConfig(First(tutorialConfigList));

    [JsonIgnore] public HintSetting HintSettings => First(hintSettingsList);
    [JsonIgnore] public ExplorationConfig ExplorationConfig => First(explorationConfigList);
    [JsonIgnore] public StoryConfig StoryConfig => First(storyConfigList);
    [JsonIgnore] public PackageSaleConfig PackageSaleConfig => First(packageSaleConfigList);
    [JsonIgnore] public DefaultUserParam DefaultUserParam => First(defaultUserParamList);

    /// <summary>The listed decorations (display_flag set), in file order; evaluated anew on each call.</summary>
    [JsonIgnore] public IEnumerable<DecoItem> DecoItems => decoitemList.Where(d => d.display_flag);

    [JsonIgnore] public MarketMasterData MarketWater => GetMarket(ShopType.Water);
    [JsonIgnore] public MarketMasterData MarketFire => GetMarket(ShopType.Fire);
    [JsonIgnore] public MarketMasterData MarketWood => GetMarket(ShopType.Wood);

    /// <summary>
    /// Builds what is derived from the tables and checks what the game cannot run without:
    /// no null rows, system keys present and distinct, item ids distinct. Fails with a message naming the fault.
    /// </summary>
    public void Validate()
    {
        foreach (var table in TableProperties)
        {
            if (table.GetValue(this) is System.Collections.IList rows && rows.Contains(null))
                throw new MasterDataException($"{table.Name}: a row is null");
        }
        _systemProperties = new SystemProperties(systemList);
        var missing = _systemProperties.MissingRequiredKeys();
        if (missing.Count > 0)
            throw new MasterDataException("systemList lacks the required key(s): " + string.Join(", ", missing));
        _itemIndex = new ItemIndex(itemList, ListVersion.Of(itemList), BuildItemDictionary(itemList));
    }

    // The look-ups below run for every call of the server's rules (and the load program's): plain walks of the lists,
    // first row of the id as before, without a closure made for each.
    public MarketMasterData GetMarket(ShopType shopType)
    {
        foreach (var market in marketList)
        {
            if (market.market_id == (int)shopType) return market;
        }
        throw new KeyNotFoundException($"marketList has no row for market {(int)shopType} ({shopType})");
    }

    public int GetMarketUnlockEventId(ShopType shopType) => GetMarket(shopType).unlock_event_id;

    /// <summary>Item id of the decoration ticket of a kind.</summary>
    public int GetDecoTicketItemId(DecorationTicketType type) =>
        (decoTicketList.FirstOrDefault(t => t.deco_category_id == type)
         ?? throw new KeyNotFoundException($"decoTicketList has no row for {type}")).ticket_item_id;

    public Item GetItem(int itemId) =>
        Items.TryGetValue(itemId, out var item) ? item : throw new KeyNotFoundException($"itemList has no item {itemId}");

    public RecipeMasterData? FindRecipe(int recipeId)
    {
        foreach (var recipe in recipeList)
        {
            if (recipe.recipe_id == recipeId) return recipe;
        }
        return null;
    }

    /// <summary>The first quest row of the id; found through an index of the list made at the first look-up (again
    /// when the list was replaced or changed in any way, <see cref="ListVersion"/>): the server's rules look quests up
    /// at every count they move.</summary>
    public QuestMasterData? FindQuest(int questId)
    {
        var list = questList;
        var index = _questIndex;
        var version = ListVersion.Of(list);
        if (index is null || !ReferenceEquals(index.List, list) || index.Version != version)
        {
            var byId = new Dictionary<int, QuestMasterData>(list.Count);
            foreach (var row in list) byId.TryAdd(row.quest_id, row);
            _questIndex = index = new QuestIndex(list, version, byId);
        }
        return index.ById.GetValueOrDefault(questId);
    }

    private sealed record QuestIndex(List<QuestMasterData> List, int Version, Dictionary<int, QuestMasterData> ById);

    private QuestIndex? _questIndex;

    public Exploration? FindExploration(int explorationId)
    {
        foreach (var exploration in explorationList)
        {
            if (exploration.exploration_id == explorationId) return exploration;
        }
        return null;
    }

    public Event? FindEvent(int eventId)
    {
        foreach (var e in eventList)
        {
            if (e.event_id == eventId) return e;
        }
        return null;
    }

    /// <summary>The master row of a market offer: video offers live in rewardLineupItemList, gold offers in lineupItemList.</summary>
    public MarketLineupItem? FindLineupItem(int lineupItemId, int itemId, bool isVideoOffer) =>
        isVideoOffer
            ? rewardLineupItemList.FirstOrDefault(r => r.lineup_item_id == lineupItemId && r.item_id == itemId)
            : lineupItemList.FirstOrDefault(r => r.lineup_item_id == lineupItemId && r.item_id == itemId);

    /// <summary>The event a locked feature waits for; 0 when the table has no row for it.</summary>
    public int GetFeatureUnlockEventId(LockedFeature.Type type)
    {
        // Asked every frame on the home (its sell-out button): a plain walk, without a closure.
        foreach (var feature in lockedFeatureList)
        {
            if (feature.id == type)
                return feature.unlock_event_id;
        }
        return 0;
    }

    /// <summary>Whether the player's cleared events (absent when the player state has no list) hold the feature's
    /// event. Read without allocating: the home asks it every frame.</summary>
    public bool IsFeatureAvailable(LockedFeature.Type type, IReadOnlyList<UserDatas.Event>? clearedEvents)
    {
        if (clearedEvents is null)
            return false;
        var unlock = GetFeatureUnlockEventId(type);
        for (var i = 0; i < clearedEvents.Count; i++)
        {
            if (clearedEvents[i].event_id == unlock)
                return true;
        }
        return false;
    }

    // The tables' list members, found once: a null row anywhere would otherwise fail far from the file.
    private static System.Reflection.PropertyInfo[]? s_tableProperties;

    private static System.Reflection.PropertyInfo[] TableProperties => s_tableProperties ??=
        ListNames.Select(name => typeof(MasterDataTables).GetProperty(name)
                                 ?? throw new InvalidOperationException($"No table member {name}")).ToArray();

    private static IReadOnlyDictionary<int, Item> BuildItemDictionary(List<Item> items)
    {
        var map = new Dictionary<int, Item>(items.Count);
        foreach (var item in items)
        {
            if (!map.TryAdd(item.item_id, item))
                throw new MasterDataException($"itemList: the item_id {item.item_id} appears more than once");
        }
        return map;
    }

    private static T First<T>(List<T> list, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(list))] string name = "")
        => list.Count > 0 ? list[0] : throw new InvalidOperationException($"{name} is empty");
}
