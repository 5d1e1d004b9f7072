namespace Kestrune.UserDatas;

/// <summary>
/// What the game does around a merge of player state. The game installs one at start-up (shelf-upgrade
/// marks, decoration effects, quest banners, footer badges); the record itself knows nothing of them.
/// </summary>
public interface IUserDataMergeHooks
{
    /// <summary>Runs before anything is merged, when a stored <c>user</c> and an incoming one both exist.</summary>
    void BeforeMerge(User storedUser, User incomingUser);

    /// <summary>Runs after the sections of <paramref name="updated"/> have been merged into <paramref name="stored"/>.</summary>
    void AfterSectionsMerged(UserData stored, UserData updated);

    /// <summary>Runs last, once per merge.</summary>
    void AfterMerge(UserData stored);
}

/// <summary>
/// The player's server state, or the sections of it that one answer changed. A present section is the
/// complete new content of its kind (an empty list is present); an absent one (missing or JSON null)
/// leaves the stored one as it is. <see cref="Instance"/> is the single in-memory copy every feature reads.
/// A section list holding a JSON null entry is refused when it is read, so it never reaches the copy.
/// </summary>
public sealed class UserData : System.Text.Json.Serialization.IJsonOnDeserialized
{
    public UserData()
    {
    }

    public UserData(User? user, Shop? shop, DecoItemPurchase? decoitemPurchase, List<UserRecipe>? recipes,
        List<Item>? items, List<UserOwnedDecorationData>? decoitems, List<DecoItemData>? placedDecoitems,
        List<Shelf>? shelves, List<Exploration>? explorations, List<ExplorationItem>? explorationItems,
        List<ExplorationAct>? explorationActs, List<Event>? events, List<Market>? markets, List<Scenario>? scenarios,
        List<Quest>? quests, SaleRecord? salesRecord, List<MovieReward>? movieRewards, DeliveryQuest? deliveryQuest,
        List<DeliveryQuestOrder>? deliveryQuestOrders, int? availablePresentNum, DisplayItemRank? displayItemRank,
        List<PackageSale>? packageSales)
    {
        this.user = user;
        this.shop = shop;
        decoitem_purchase = decoitemPurchase;
        this.recipes = recipes;
        this.items = items;
        this.decoitems = decoitems;
        placed_decoitems = placedDecoitems;
        this.shelves = shelves;
        this.explorations = explorations;
        exploration_items = explorationItems;
        exploration_acts = explorationActs;
        this.events = events;
        this.markets = markets;
        this.scenarios = scenarios;
        this.quests = quests;
        sales_record = salesRecord;
        movie_rewards = movieRewards;
        delivery_quest = deliveryQuest;
        delivery_quest_orders = deliveryQuestOrders;
        available_present_num = availablePresentNum;
        display_item_rank = displayItemRank;
        package_sales = packageSales;
    }

    public User? user { get; private set; }
    public Shop? shop { get; private set; }
    public DecoItemPurchase? decoitem_purchase { get; private set; }
    public List<UserRecipe>? recipes { get; private set; }
    public List<Item>? items { get; private set; }
    public List<UserOwnedDecorationData>? decoitems { get; private set; }
    public List<DecoItemData>? placed_decoitems { get; private set; }
    public List<Shelf>? shelves { get; private set; }
    public List<Exploration>? explorations { get; private set; }
    public List<ExplorationItem>? exploration_items { get; private set; }
    public List<ExplorationAct>? exploration_acts { get; private set; }
    public List<Event>? events { get; private set; }
    public List<Market>? markets { get; private set; }
    public List<Scenario>? scenarios { get; private set; }
    public List<Quest>? quests { get; private set; }
    public SaleRecord? sales_record { get; private set; }
    public List<MovieReward>? movie_rewards { get; private set; }
    public DeliveryQuest? delivery_quest { get; private set; }
    public List<DeliveryQuestOrder>? delivery_quest_orders { get; private set; }
    public int? available_present_num { get; private set; }
    public DisplayItemRank? display_item_rank { get; private set; }
    public List<PackageSale>? package_sales { get; private set; }

    /// <summary>Set on an incoming section set to make the merge keep the stored items and shelves.</summary>
    public bool IsSkipItemAndShelfUpdate { get; set; }

    /// <summary>The single in-memory copy; none until the first merge.</summary>
    public static UserData? Instance { get; private set; }

    /// <summary>The game's side effects of a merge; none in the server and in plain tests.</summary>
    public static IUserDataMergeHooks? MergeHooks { get; set; }

    /// <summary>Merges <paramref name="updated"/> into <see cref="Instance"/>, creating it on the first merge.
    /// A call without a section set changes nothing.</summary>
    public static void UpdateUserData(UserData? updated)
    {
        if (updated is null)
        {
            return;
        }
        var hooks = MergeHooks;
        if (Instance?.user is { } storedUser && updated.user is { } incomingUser)
        {
            hooks?.BeforeMerge(storedUser, incomingUser);
        }
        Instance ??= new UserData();
        Instance.MergeSections(updated);
        hooks?.AfterSectionsMerged(Instance, updated);
        hooks?.AfterMerge(Instance);
    }

    /// <summary>Forgets the single copy; for a fresh start of the developer tools and for tests.</summary>
    public static void ResetInstance() => Instance = null;

    /// <summary>Replaces each stored section by the incoming one where that is present. The incoming set's
    /// skip flag keeps items, shelves and the rating on display; the stored skip flag is never changed.</summary>
    public void MergeSections(UserData updated)
    {
        ArgumentNullException.ThrowIfNull(updated);
        user = updated.user ?? user;
        shop = updated.shop ?? shop;
        decoitem_purchase = updated.decoitem_purchase ?? decoitem_purchase;
        recipes = updated.recipes ?? recipes;
        decoitems = updated.decoitems ?? decoitems;
        placed_decoitems = updated.placed_decoitems ?? placed_decoitems;
        explorations = updated.explorations ?? explorations;
        exploration_items = updated.exploration_items ?? exploration_items;
        exploration_acts = updated.exploration_acts ?? exploration_acts;
        events = updated.events ?? events;
        quests = updated.quests ?? quests;
        sales_record = updated.sales_record ?? sales_record;
        movie_rewards = updated.movie_rewards ?? movie_rewards;
        scenarios = updated.scenarios ?? scenarios;
        markets = updated.markets ?? markets;
        delivery_quest = updated.delivery_quest ?? delivery_quest;
        delivery_quest_orders = updated.delivery_quest_orders ?? delivery_quest_orders;
        package_sales = updated.package_sales ?? package_sales;
        available_present_num = updated.available_present_num ?? available_present_num;
        if (!updated.IsSkipItemAndShelfUpdate)
        {
            items = updated.items ?? items;
            shelves = updated.shelves ?? shelves;
            // The rating on display is the shelves' own figure: it goes with the shelves it was computed from.
            display_item_rank = updated.display_item_rank ?? display_item_rank;
        }
    }

    void System.Text.Json.Serialization.IJsonOnDeserialized.OnDeserialized()
    {
        (string Name, System.Collections.IList? Rows)[] lists =
        [
            (nameof(recipes), recipes), (nameof(items), items), (nameof(decoitems), decoitems),
            (nameof(placed_decoitems), placed_decoitems), (nameof(shelves), shelves), (nameof(explorations), explorations),
            (nameof(exploration_items), exploration_items), (nameof(exploration_acts), exploration_acts), (nameof(events), events),
            (nameof(markets), markets), (nameof(scenarios), scenarios), (nameof(quests), quests),
            (nameof(movie_rewards), movie_rewards), (nameof(delivery_quest_orders), delivery_quest_orders),
            (nameof(package_sales), package_sales),
        ];
        foreach (var (name, rows) in lists)
        {
            if (rows is not null && rows.Contains(null))
                throw new System.Text.Json.JsonException($"user_data.{name} holds a null entry.");
        }
    }

    /// <summary>A new state holding the same section references (lists are shared), with the skip flag false.</summary>
    public UserData Copy() => new(user, shop, decoitem_purchase, recipes, items, decoitems, placed_decoitems, shelves,
        explorations, exploration_items, exploration_acts, events, markets, scenarios, quests, sales_record,
        movie_rewards, delivery_quest, delivery_quest_orders, available_present_num, display_item_rank, package_sales);

    /// <summary>The distinct decoration ids placed in the shop (an absent list counts as empty).</summary>
    public HashSet<int> GetPlacedDecorationIds()
    {
        var ids = new HashSet<int>();
        if (placed_decoitems is { } placed)
        {
            foreach (var entry in placed)
            {
                ids.Add(entry.decoitem_id);
            }
        }
        return ids;
    }
}
