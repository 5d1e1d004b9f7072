/*
 * Holds the answers to crafting, exploration, market, quest, decoration, upgrade and story-event
 * calls. The serializer fills them by JSON name; shared handling can then pick up player state
 * through IUserDataContainer and unlocks through IUnlockedContentContainer. Order matters for
 * found items: whether one is new is decided while the answer is being read, and so must precede
 * the merge of its user_data.
 */
using System.Text.Json.Serialization;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Api.ResponseSchema;

public sealed class AlchemizeResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    public bool is_mastered { get; init; }
    public int item_rate { get; init; }
}

public sealed class AlchemizeAddResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class AlchemizeRetryResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class ExplorationStartResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class ExplorationCompleteResponse : BaseResponse, IUserDataContainer
{
    /// <summary>Answers whether the player owned an item before this answer is merged; the game points it at
    /// the stored player state. Without it every found item counts as new.</summary>
    public static Func<int, bool> IsOwnedProvider { get; set; } = DefaultIsOwned;

    public UserData? user_data { get; init; }
    public GetItem[]? get_items { get; init; }

    /// <summary>Looks the item up in the stored single copy of the player state.</summary>
    public static bool DefaultIsOwned(int itemId) =>
        UserData.Instance?.items is { } items && items.Exists(i => i.item_id == itemId);

    /// <summary>An item found; <see cref="IsNew"/> is fixed as soon as the entry has been read.</summary>
    public sealed class GetItem : IJsonOnDeserialized
    {
        public int item_id { get; init; }
        public int item_num { get; init; }

        /// <summary>
        /// Not taken from the JSON, and false on an entry built in code, because only
        /// deserialization triggers the callback that sets it.
        /// </summary>
        public bool IsNew { get; private set; }

        /// <summary>
        /// The serializer calls this once the entry's properties are filled, so item_id is ready.
        /// If the provider reports item 12 as owned, IsNew becomes false, otherwise true. Setting
        /// it later, after the merge, would make found items look owned.
        /// </summary>
        public void OnDeserialized() => IsNew = !IsOwnedProvider(item_id);
    }
}

public sealed class ExplorationCompleteInstantlyResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    /// <summary>
    /// Shares the entry type with the normal completion, so IsNew follows the same provider and
    /// timing.
    /// </summary>
    public ExplorationCompleteResponse.GetItem[]? get_items { get; init; }
}

public sealed class MarketItemResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    public MarketItemApiData[]? market_items { get; init; }
}

public sealed class MarketItemPurchaseResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    public MarketItemApiData? market_item { get; init; }
}

public sealed class MarketRestockResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    public MarketItemApiData[]? market_items { get; init; }
}

public sealed class MarketCheckStockResponse : BaseResponse
{
    /// <summary>
    /// Also false when the field is missing, so check the response state before relying on it.
    /// </summary>
    public bool is_in_stock { get; init; }
}

public sealed class QuestRewardReceiveResponse : BaseResponse, IUserDataContainer, IUnlockedContentContainer
{
    public UserData? user_data { get; init; }
    public Reward? rewards { get; init; }
    /// <summary>
    /// May be null, so test that before calling IsEmpty on it.
    /// </summary>
    public UnlockedContent? unlock { get; init; }
}

public sealed class DecoItemPurchaseResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class DecoItemPlaceResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class CapacityLevelResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

/// <summary>
/// Separate from CapacityLevelResponse, although the matching requests do share a base class.
/// </summary>
public sealed class ShelfLevelResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class EventAchieveResponse : BaseResponse, IUserDataContainer, IUnlockedContentContainer
{
    public UserData? user_data { get; init; }
    public UnlockedContent? unlock { get; init; }
}
