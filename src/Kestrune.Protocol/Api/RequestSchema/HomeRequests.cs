/*
 * Models the home-shop calls: login report, shelf sales and stocking, instant sell-out, gacha,
 * presents and delivery quests. The records here derive from BaseRequestWithSessionId, so the
 * session id is stored by the base constructor before a record sets its own fields. Calls without
 * arguments rely on the implicit constructor; the others pair a public constructor for callers
 * with a private one marked JsonConstructor, after which the serializer fills the properties by
 * their JSON names.
 */
namespace Kestrune.Api.RequestSchema;

/// <summary>"users/post_login": the sales report of the last login day.</summary>
public sealed class PostLoginRequest : BaseRequestWithSessionId
{
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.PostLogin;
}

/// <summary>"shop/sale": settles the sales of the shelves; <c>pooling</c> only moves them into the register.</summary>
public sealed class ShopSaleRequest : BaseRequestWithSessionId
{
    /// <summary>
    /// The this qualifier is required: parameter and property share a name, and without it the
    /// parameter would be assigned to itself and the property would stay false.
    /// </summary>
    public ShopSaleRequest(bool pooling) => this.pooling = pooling;

    [System.Text.Json.Serialization.JsonConstructor]
    private ShopSaleRequest()
    {
    }

    /// <summary>
    /// False when the field is absent, so such a body asks for full settlement rather than the move
    /// into the register.
    /// </summary>
    public bool pooling { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.ShopSaleRecord;
}

/// <summary>"shop/update": places items on shelves.</summary>
public sealed class ShopUpdateRequest : BaseRequestWithSessionId
{
    /// <summary>
    /// Verb and path come from field initializers, so they are set for both constructors.
    /// </summary>
    private readonly HttpMethod _method = HttpMethod.Post;
    private readonly string _endPoint = HttpApiEndpoint.ShopUpdate;

    public ShopUpdateRequest(Shelf[] shelves, bool updateQuests)
    {
        this.shelves = shelves;
        // The flag is inverted on the way into the body: updateQuests true gives false here, and
        // the quest count is updated. A body without the field also reads as false and thus means
        // the same.
        skip_shop_update_quest_count = !updateQuests;
    }

    [System.Text.Json.Serialization.JsonConstructor]
    private ShopUpdateRequest()
    {
    }

    public Shelf[]? shelves { get; init; }
    public bool skip_shop_update_quest_count { get; init; }

    public override HttpMethod HttpMethod => _method;
    public override string EndPoint => _endPoint;

    /// <summary>The new content of one shelf.</summary>
    public sealed class Shelf
    {
        /// <summary>
        /// Describes the shelf's content after the update, so stock is the resulting amount and not
        /// a difference.
        /// </summary>
        public Shelf(int shelfID, int itemID, int stock)
        {
            shelf_id = shelfID;
            item_id = itemID;
            this.stock = stock;
        }

        [System.Text.Json.Serialization.JsonConstructor]
        private Shelf()
        {
        }

        public int shelf_id { get; init; }
        public int item_id { get; init; }
        public int stock { get; init; }
    }
}

/// <summary>How an instant sell-out is paid.</summary>
public enum HomeSellOutInstantlyType
{
    /// <summary>
    /// These numbers are what payment_type carries, so they must not be renumbered. None is 0,
    /// which keeps a missing field, read as 0, apart from the named ways to pay.
    /// </summary>
    Trial = 1,
    VideoAd = 2,
    Gems = 3,
}

/// <summary>"shop/sale/instantly": sells out every shelf at once.</summary>
public sealed class HomeSellOutInstantlyRequest : BaseRequestWithSessionId
{
    /// <summary>
    /// Stores the number of the enum member, for example 3 for Gems.
    /// </summary>
    public HomeSellOutInstantlyRequest(HomeSellOutInstantlyType type) => payment_type = (int)type;

    [System.Text.Json.Serialization.JsonConstructor]
    private HomeSellOutInstantlyRequest()
    {
    }

    /// <summary>
    /// A plain int, so a number outside the enum can arrive from JSON; a reader should check it
    /// before treating it as a HomeSellOutInstantlyType.
    /// </summary>
    public int payment_type { get; set; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.HomeSellOutInstantly;
}

/// <summary>"shop/gacha": draws the daily home gacha after its video.</summary>
public sealed class HomeGachaRequest : BaseRequestWithSessionId
{
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.HomeGacha;
}

/// <summary>"presents": lists the present box.</summary>
public sealed class PresentListRequest : BaseRequestWithSessionId
{
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.PresentList;
}

/// <summary>"presents/open": receives presents.</summary>
public sealed class PresentOpenRequest : BaseRequestWithSessionId
{
    public PresentOpenRequest(string[] presentIds) => present_ids = presentIds;

    [System.Text.Json.Serialization.JsonConstructor]
    private PresentOpenRequest()
    {
    }

    /// <summary>
    /// Ids are text here, unlike the int ids elsewhere in these requests; null when the body has no
    /// list.
    /// </summary>
    public string[]? present_ids { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.PresentOpen;
}

/// <summary>"delivery/accept/order": starts the next delivery quest.</summary>
public sealed class DeliveryQuestOrderRequest : BaseRequestWithSessionId
{
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.DeliveryQuestOrder;
}

/// <summary>"delivery/deliver": delivers the items of one order.</summary>
public sealed class DeliveryQuestDeliverItemRequest : BaseRequestWithSessionId
{
    /// <summary>
    /// Names the order by its slot only; the items to hand over are not part of the body.
    /// </summary>
    public DeliveryQuestDeliverItemRequest(int slotId) => slot_id = slotId;

    [System.Text.Json.Serialization.JsonConstructor]
    private DeliveryQuestDeliverItemRequest()
    {
    }

    public int slot_id { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.DeliveryQuestDeliver;
}
