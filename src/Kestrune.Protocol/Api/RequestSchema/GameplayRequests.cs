/*
 * Models the gameplay calls a client sends: crafting, exploration, markets, quests, decorations,
 * shelf upgrades and story events. A caller builds a record with its public constructor, which
 * stores the session id that RequestContext gives at that moment, and a sender takes verb and path
 * from HttpMethod and EndPoint. Records on BaseRequestWithSessionId get the id from the base
 * constructor; those directly on BaseRequest set it themselves. Where a constructor is marked
 * JsonConstructor, reading a body back goes through it, and the serializer then fills the
 * properties, whose names are the JSON field names.
 */
using System.Text.Json.Serialization;
using Kestrune.UserDatas;

namespace Kestrune.Api.RequestSchema;

/// <summary>One ingredient used in a crafting.</summary>
public readonly record struct UsedAlchemyItem(int item_id, int item_num);

/// <summary>"alchemy/alchemize": crafts a recipe.</summary>
public sealed class AlchemizeRequest : BaseRequest
{
    /// <summary>
    /// Keeps a reference to itemList rather than a copy, so a change to the array before the record
    /// is serialized also changes the body.
    /// </summary>
    public AlchemizeRequest(int recipeID, UsedAlchemyItem[] itemList)
    {
        // Read once here; a session id stored later does not reach a record that already exists.
        session_id = RequestContext.CurrentSessionId();
        recipe_id = recipeID;
        items = itemList;
    }

    /// <summary>
    /// The serializer needs this constructor: it binds constructor parameters to properties by
    /// name, and recipeID and itemList match neither recipe_id nor items. The init and set
    /// accessors then take the values from the body.
    /// </summary>
    [JsonConstructor]
    private AlchemizeRequest()
    {
    }

    /// <summary>
    /// Stays null when a body without the field is read, because the parameterless constructor does
    /// not ask RequestContext. A record on BaseRequestWithSessionId would hold the local provider's
    /// value instead.
    /// </summary>
    public string? session_id { get; init; }
    public int recipe_id { get; init; }
    /// <summary>
    /// Unlike its neighbours this has a plain setter, so the list can be replaced after
    /// construction.
    /// </summary>
    public UsedAlchemyItem[]? items { get; set; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.Alchemize;
}

/// <summary>"alchemy/alchemize/add": adds the success bonus of a crafting.</summary>
public sealed class AlchemizeAddRequest : BaseRequest
{
    /// <summary>
    /// Both numbers go into the body as given; nothing is computed from the crafting that came
    /// before, so the caller has to pass the same recipe and its item count.
    /// </summary>
    public AlchemizeAddRequest(int recipeID, int alchemizedItemNum)
    {
        session_id = RequestContext.CurrentSessionId();
        recipe_id = recipeID;
        alchemized_item_num = alchemizedItemNum;
    }

    [JsonConstructor]
    private AlchemizeAddRequest()
    {
    }

    /// <summary>
    /// Null after reading a body that lacks the field, which keeps a missing id distinct from an
    /// empty one.
    /// </summary>
    public string? session_id { get; init; }
    public int recipe_id { get; init; }
    public int alchemized_item_num { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.AlchemizeAdd;
}

/// <summary>"alchemy/alchemize/retry": retries a failed crafting.</summary>
public sealed class AlchemizeRetryRequest : BaseRequest
{
    /// <summary>
    /// The retry count comes from the caller; the record keeps no counter between attempts.
    /// </summary>
    public AlchemizeRetryRequest(int recipeID, int retryNum)
    {
        session_id = RequestContext.CurrentSessionId();
        recipe_id = recipeID;
        retry_num = retryNum;
    }

    /// <summary>
    /// Marked because recipeID and retryNum do not match the property names, so the public
    /// constructor cannot be bound to JSON.
    /// </summary>
    [JsonConstructor]
    private AlchemizeRetryRequest()
    {
    }

    public string? session_id { get; init; }
    public int recipe_id { get; init; }
    public int retry_num { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.AlchemizeRetry;
}

/// <summary>"exploration/start": sends an explorer.</summary>
public sealed class ExplorationStartRequest : BaseRequestWithSessionId
{
    /// <summary>
    /// Set by the field initializer, which runs whichever constructor is used, so EndPoint is also
    /// valid on a record read from JSON.
    /// </summary>
    private readonly string _endPoint = HttpApiEndpoint.ExplorationStart;

    /// <summary>
    /// The session id is already set when this body runs, since the base constructor comes first.
    /// </summary>
    public ExplorationStartRequest(int explorationID) => exploration_id = explorationID;

    /// <summary>
    /// The base constructor runs on this path too and stores the local session id; a session_id in
    /// the body then overwrites it through the init accessor.
    /// </summary>
    [JsonConstructor]
    private ExplorationStartRequest()
    {
    }

    /// <summary>
    /// Is 0 when the body has no such field.
    /// </summary>
    public int exploration_id { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => _endPoint;
}

/// <summary>"exploration/complete": collects a finished run.</summary>
public sealed class ExplorationCompleteRequest : BaseRequestWithSessionId
{
    private readonly string _endPoint = HttpApiEndpoint.ExplorationComplete;

    public ExplorationCompleteRequest(int explorationID) => exploration_id = explorationID;

    [JsonConstructor]
    private ExplorationCompleteRequest()
    {
    }

    public int exploration_id { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => _endPoint;
}

/// <summary>"exploration/complete/instantly": ends a run at once, for gems or a video.</summary>
public sealed class ExplorationCompleteInstantlyRequest : BaseRequestWithSessionId
{
    private readonly string _endPoint = HttpApiEndpoint.ExplorationCompleteInstantly;

    /// <summary>
    /// Payment is a single flag: isMovieReward true stands for the video and false for gems, so a
    /// body without the field reads as a gem payment.
    /// </summary>
    public ExplorationCompleteInstantlyRequest(int explorationID, bool isMovieReward, int clientTime)
    {
        exploration_id = explorationID;
        is_movie_reward = isMovieReward;
        // Passed on as given; no clock is read here, so the caller has to supply the value.
        client_time = clientTime;
    }

    [JsonConstructor]
    private ExplorationCompleteInstantlyRequest()
    {
    }

    public int exploration_id { get; init; }
    public bool is_movie_reward { get; init; }
    public int client_time { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => _endPoint;
}

/// <summary>"market/market_items": the offers of the markets.</summary>
public class MarketItemsRequest : BaseRequest
{
    private readonly string _endPoint = HttpApiEndpoint.MarketItems;

    /// <summary>
    /// Serves callers and the serializer alike, as the call has no arguments beyond the session id.
    /// </summary>
    public MarketItemsRequest() => session_id = RequestContext.CurrentSessionId();

    /// <summary>
    /// The protected setter is what lets DebugBadMarketItemsRequest replace the id after this class
    /// has set it; an init accessor would also allow that only during construction.
    /// </summary>
    public string? session_id { get; protected set; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => _endPoint;
}

/// <summary>The market list request with a session id the server must refuse (developer check).</summary>
public sealed class DebugBadMarketItemsRequest : MarketItemsRequest
{
    public const string BadSessionId = "debug";

    /// <summary>
    /// The base constructor runs first and stores the real session id, then this assignment
    /// replaces it with "debug". Verb and path stay those of the normal list request.
    /// </summary>
    public DebugBadMarketItemsRequest() => session_id = BadSessionId;
}

/// <summary>"market/market_items/purchase": buys from one offer.</summary>
public sealed class MarketItemPurchaseRequest : BaseRequest
{
    private readonly string _endPoint = HttpApiEndpoint.MarketItemPurchase;

    /// <summary>The video flag is the <paramref name="isMovieReward"/> argument; the identifier's own flag is not used.</summary>
    public MarketItemPurchaseRequest(MarketOfferIdentifier identifier, bool isMovieReward, int itemNum)
    {
        session_id = RequestContext.CurrentSessionId();
        // The cast puts the plain number into the body, independent of how the serializer is set
        // up to write enums. MarketRestockRequest keeps the enum type for its field of the same
        // name.
        market_id = (int)identifier.MarketId;
        lineup_item_id = identifier.LineupItemId;
        is_movie_reward = isMovieReward;
        item_num = itemNum;
    }

    [JsonConstructor]
    private MarketItemPurchaseRequest()
    {
    }

    public string? session_id { get; init; }
    public int market_id { get; init; }
    public int lineup_item_id { get; init; }
    public bool is_movie_reward { get; init; }
    public int item_num { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => _endPoint;
}

/// <summary>"market/restock": restocks a market, for gems or a video.</summary>
public sealed class MarketRestockRequest : BaseRequest
{
    private readonly string _endPoint = HttpApiEndpoint.MarketRestock;

    public MarketRestockRequest(ShopType marketType, bool useGems)
    {
        session_id = RequestContext.CurrentSessionId();
        market_id = marketType;
        // The body carries the opposite of the argument: useGems true gives is_movie_reward false,
        // and useGems false gives true. Dropping the negation would swap the two ways of paying.
        is_movie_reward = !useGems;
    }

    [JsonConstructor]
    private MarketRestockRequest()
    {
    }

    public string? session_id { get; private set; }
    public ShopType market_id { get; private set; }
    public bool is_movie_reward { get; private set; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => _endPoint;
}

/// <summary>"market/check_stock": whether the markets have items in stock.</summary>
public sealed class MarketCheckStockRequest : BaseRequestWithSessionId
{
    /// <summary>
    /// Adds no fields, so the implicit constructor is enough and the base class supplies the
    /// session id.
    /// </summary>
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.MarketCheckStock;
}

/// <summary>"quest/reward": claims quest rewards.</summary>
public sealed class QuestRewardReceiveRequest : BaseRequest
{
    public QuestRewardReceiveRequest(int[] questIds)
    {
        session_id = RequestContext.CurrentSessionId();
        quest_ids = questIds;
    }

    [JsonConstructor]
    private QuestRewardReceiveRequest()
    {
    }

    public string? session_id { get; init; }
    /// <summary>
    /// Null when absent from the body and an empty array when sent empty, so a reader has to handle
    /// both.
    /// </summary>
    public int[]? quest_ids { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.QuestRewardReceive;
}

/// <summary>"decoitem/purchase": buys decorations.</summary>
public sealed class DecoItemPurchaseRequest : BaseRequest
{
    public DecoItemPurchaseRequest(DecoItemData[] decoItemList)
    {
        session_id = RequestContext.CurrentSessionId();
        // The array is shared with the caller, not copied, and should stay unchanged until the
        // request is sent.
        decoitems = decoItemList;
    }

    [JsonConstructor]
    private DecoItemPurchaseRequest()
    {
    }

    public string? session_id { get; init; }
    public DecoItemData[]? decoitems { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.DecorationItemPurchase;
}

/// <summary>"decoitem/place": places decorations.</summary>
public sealed class DecoItemPlaceRequest : BaseRequest
{
    public DecoItemPlaceRequest(DecoItemData[] placedDecoItems)
    {
        session_id = RequestContext.CurrentSessionId();
        place_decoitems = placedDecoItems;
    }

    [JsonConstructor]
    private DecoItemPlaceRequest()
    {
    }

    public string? session_id { get; init; }
    /// <summary>
    /// Named place_decoitems, whereas the purchase body uses decoitems for the same element type;
    /// the two names are not interchangeable on the wire.
    /// </summary>
    public DecoItemData[]? place_decoitems { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.DecorationItemPlace;
}

/// <summary>"users/capacity_lv": raises the shelf-capacity level.</summary>
public class CapacityLevelRequest : BaseRequest
{
    /// <summary>
    /// levelUpNum is the number of levels to add, not the level to reach: going from 3 to 5 takes
    /// 2.
    /// </summary>
    public CapacityLevelRequest(int levelUpNum)
    {
        session_id = RequestContext.CurrentSessionId();
        level_up_num = levelUpNum;
    }

    /// <summary>
    /// Protected rather than private, because the parameterless constructor of ShelfLevelRequest
    /// has to chain to it.
    /// </summary>
    [JsonConstructor]
    protected CapacityLevelRequest()
    {
    }

    public string? session_id { get; init; }
    public int level_up_num { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.UserCapacityLevel;
}

/// <summary>"users/shelf_lv": raises the shelf-count level; the body is that of <see cref="CapacityLevelRequest"/>.</summary>
public sealed class ShelfLevelRequest : CapacityLevelRequest
{
    public ShelfLevelRequest(int levelUpNum) : base(levelUpNum)
    {
    }

    /// <summary>
    /// Constructors and their attributes are not inherited, so this class needs its own marked one
    /// even though the base has one.
    /// </summary>
    [JsonConstructor]
    private ShelfLevelRequest()
    {
    }

    /// <summary>
    /// The path is the only thing that differs from the base; verb, session id and level_up_num are
    /// inherited, so a field added to CapacityLevelRequest also appears in this body.
    /// </summary>
    public override string EndPoint => HttpApiEndpoint.UserShelfLevel;
}

/// <summary>"scenario/events/achieve": records a story event as achieved.</summary>
public sealed class EventAchieveRequest : BaseRequestWithSessionId
{
    public EventAchieveRequest(int eventId) => event_id = eventId;

    /// <summary>
    /// Needed since the parameter eventId does not match the property event_id by name.
    /// </summary>
    [JsonConstructor]
    private EventAchieveRequest()
    {
    }

    public int event_id { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.EventAchieve;
}
