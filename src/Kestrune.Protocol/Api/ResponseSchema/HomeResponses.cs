/*
 * Models the server's answers for login, shop sales, shelf updates, instant sell-out, gacha,
 * presents and delivery quests. The lower-case and snake_case property names are the JSON keys
 * themselves, so renaming one breaks reading. KestruneJson drops members that start with an
 * upper-case letter, which keeps Gold and ShopExp client-side. A key that is absent or null leaves
 * the member at its initial value, so callers must expect null blocks and zero amounts. The
 * container interfaces mark answers that share a block, such as user_data.
 */
using Kestrune.UserDatas;

namespace Kestrune.Api.ResponseSchema;

public sealed class PostLoginResponse : BaseResponse, IUserDataContainer, IUnlockedContentContainer
{
    public UserData? user_data { get; init; }
    public UnlockedContent? unlock { get; init; }
    public LoginShopInfo? shop { get; init; }
    /// <summary>
    /// Has a plain setter where its neighbours are init-only, so the reward can be replaced or
    /// cleared after the answer has been read.
    /// </summary>
    public Reward? loginbonus_reward { get; set; }

    public sealed class LoginShopInfo
    {
        /// <summary>
        /// Null when the answer brings no such block; the three figures inside are nullable on
        /// their own, so check each level before reading a number.
        /// </summary>
        public LoginDayInfo? last_login_day_info { get; init; }
    }

    public sealed class LoginDayInfo
    {
        public Sales? total_sales { get; init; }
        public SaleNum? total_sale_num { get; init; }
        public ItemInfo? most_expensive_item { get; init; }
    }

    public sealed class Sales
    {
        public long sales { get; init; }
        public bool is_new_record { get; init; }
    }

    public sealed class SaleNum
    {
        public long num { get; init; }
        public bool is_new_record { get; init; }
    }

    public sealed class ItemInfo
    {
        public long price { get; init; }
        public int item_id { get; init; }
        public bool is_new_record { get; init; }
    }
}

public sealed class ShopSaleResponse : BaseResponse, IUserDataContainer, IUnlockedContentContainer, IRegisterSaleContainer
{
    public const int Success = 1019001;

    /// <summary>
    /// Static, so it is no part of the JSON. The indexer throws KeyNotFoundException for a code
    /// that is not listed; TryGetValue copes with unknown ones.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> Errors = new Dictionary<int, string>
    {
        [2019001] = "Parameter Error",
        [2019002] = "Request Auth Error",
        [2019003] = "User Auth Error",
    };

    /// <summary>
    /// Needed by the JSON reader, which picks the public parameterless constructor when there are
    /// several; without it the reader would have to bind userData and freeGold to user_data and
    /// free_gold, whose names do not match.
    /// </summary>
    public ShopSaleResponse()
    {
    }

    /// <summary>An answer built without the server (the offline tutorial).</summary>
    public ShopSaleResponse(UserData? userData, int freeGold, int shopExp, UnlockedContent? unlock)
    {
        user_data = userData;
        free_gold = freeGold;
        shop_exp = shopExp;
        this.unlock = unlock;
    }

    public UserData? user_data { get; init; }
    public int free_gold { get; init; }
    public int shop_exp { get; init; }
    public UnlockedContent? unlock { get; init; }

    /// <summary>
    /// Computed from free_gold on each read; ApplyWireRules removes it for its upper-case initial,
    /// so the amount is written once, under free_gold.
    /// </summary>
    public int Gold => free_gold;
    public int ShopExp => shop_exp;
}

public sealed class ShopUpdateResponse : BaseResponse, IUserDataContainer
{
    public const int Success = 1018001;

    public static readonly IReadOnlyDictionary<int, string> Errors = new Dictionary<int, string>
    {
        [2018001] = "ParameterError",
        [2018002] = "RequestAuthError",
        [2018003] = "UserAuthError",
        [2018010] = "InvalidShelfId",
        [2018011] = "InvalidItemId",
        [2018012] = "InvalidStock",
    };

    public UserData? user_data { get; init; }
}

public sealed class HomeSellOutInstantlyResponse : BaseResponse, IUserDataContainer, IUnlockedContentContainer, IRegisterSaleContainer
{
    public int free_gold { get; init; }
    public int shop_exp { get; init; }
    public UserData? user_data { get; init; }
    public UnlockedContent? unlock { get; init; }

    public int Gold => free_gold;
    public int ShopExp => shop_exp;
}

public sealed class HomeGachaResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    public GachaReward[]? rewards { get; init; }
}

public sealed class GachaReward
{
    public BaseItemType type { get; init; }
    public int target_id { get; init; }
    public int value { get; init; }
}

public sealed class PresentListResponse : BaseResponse
{
    public Present[]? presents { get; init; }

    public enum PresentStatus
    {
        /// <summary>
        /// Numbering starts at 1, so a present whose present_status is missing from the JSON holds
        /// 0, which equals neither name.
        /// </summary>
        NotReceived = 1,
        Received = 2,
    }

    public sealed class Present
    {
        public string? present_id { get; init; }
        public string? present_name { get; init; }
        public string? present_message { get; init; }
        public PresentDetail[]? present_details { get; init; }
        public long started_at { get; init; }
        public long expired_at { get; init; }
        public PresentStatus present_status { get; init; }
    }

    public sealed class PresentDetail
    {
        public PresentDetail()
        {
        }

        public PresentDetail(BaseItemType presentDetailType, int? presentDetailItemID, int presentDetailNum)
        {
            present_detail_type = presentDetailType;
            present_detail_item_id = presentDetailItemID;
            present_detail_num = presentDetailNum;
        }

        public BaseItemType present_detail_type { get; init; }
        /// <summary>
        /// Null means the detail carries no item id, which stays distinct from an id of 0.
        /// </summary>
        public int? present_detail_item_id { get; init; }
        public int present_detail_num { get; init; }
    }
}

public sealed class PresentOpenResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    public Reward? presents { get; init; }
}

public sealed class DeliveryQuestOrderResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class DeliveryQuestDeliverItemResponse : BaseResponse, IUserDataContainer, IUnlockedContentContainer
{
    /// <summary>
    /// Null until the answer brings a result, unlike unlock below, which keeps its empty block even
    /// when the JSON holds null.
    /// </summary>
    public DeliveryQuestResult? deliver_result { get; init; }
    public UserData? user_data { get; init; }

    /// <summary>An empty block until the answer brings one, so the unlock chain shows nothing for it.</summary>
    public UnlockedContent? unlock { get; init; } = new();
}

public sealed class DeliveryQuestResult
{
    public int deliver_free_gold_obtained { get; init; }
    public int deliver_shop_exp_obtained { get; init; }
    public int complete_bonus_free_gold { get; init; }
    public int complete_bonus_shop_exp { get; init; }
}
