/*
 * Defines the shared vocabulary of the API layer: the request verb, the graded state of an answer,
 * the status numbers that features compare with, and the relative paths. Nothing here runs logic
 * or holds mutable state. A request class picks its verb and path from these types, while code
 * that reads an answer works with the states and status codes. The numbers and strings are a
 * contract with the server or with ordered comparisons, so changing a value changes behaviour even
 * though everything still compiles.
 */
namespace Kestrune.Api;

/// <summary>How a request is sent. Every request of the game is a POST.</summary>
public enum HttpMethod
{
    Get = 0,
    Post = 1,
}

/// <summary>The client-side state of an answer, from the most severe to success; below
/// <see cref="MasterdataOrLocalizationUpdateNeeded"/> is fatal.</summary>
public enum ApiResponseState
{
    /// <summary>
    /// The numeric order carries meaning, because severity is judged by comparison: 0 to 4 lie
    /// below MasterdataOrLocalizationUpdateNeeded (5) and count as fatal, while 5, 6 and 7 do not.
    /// A new state must be placed on the correct side of 5. As the zero value, ConnectionError is
    /// also what an unassigned field of this type holds.
    /// </summary>
    ConnectionError = 0,
    ApiError = 1,
    Maintenance = 2,
    AppUpdateNeeded = 3,
    UserDataNotFound = 4,
    MasterdataOrLocalizationUpdateNeeded = 5,
    DateChanged = 6,
    StateOk = 7,
}

/// <summary>Named seven-digit status codes of <c>common_param.status</c> that features compare with.</summary>
public static class ApiStatusCode
{
    /// <summary>
    /// The digits split as one, three and three: 1001001 is 1, API 001, detail 001, and 2006010 is
    /// 2, API 006, detail 010. The middle group matches the number in the constant's name.
    /// </summary>
    public const int Api1SuccessUserRegister = 1001001;
    public const int Api2SuccessUserLogin = 1002001;
    public const int Api6SuccessMigrationSend = 1006001;
    public const int Api6ErrorMigrationSend = 2006010;
    public const int Api7SuccessMigrationConfirm = 1007001;
    /// <summary>
    /// Shares its last three digits, 010, with Api6ErrorMigrationSend, so the detail part means
    /// something only together with the API number. Compare the whole value.
    /// </summary>
    public const int Api7ErrorNotInMigration = 2007010;
    public const int Api17AlchemizeSuccess = 1017001;
    /// <summary>
    /// A failed alchemy still starts with 1, as the successful 1017001 does, so the leading digit
    /// alone cannot tell the two outcomes apart.
    /// </summary>
    public const int Api17AlchemizeFail = 1017002;
    /// <summary>
    /// A retry has its own API number, 39, so its answer matches neither of the 17 codes and must
    /// be compared with this pair.
    /// </summary>
    public const int Api39AlchemizeRetrySuccess = 1039001;
    public const int Api39AlchemizeRetryFail = 1039002;
    public const int Api21SuccessMarketItems = 1021001;
    public const int Api22SuccessMarketItemPurchase = 1022001;
    public const int Api26DecoPurchaseOk = 1026001;
    public const int Api27DecoPlaceOk = 1027001;
    public const int Api28CapacityLvOk = 1028001;
    public const int Api29ShelfLvOk = 1029001;
}

/// <summary>Endpoint paths relative to the API base URL (no leading slash). Every call is a POST.</summary>
public static class HttpApiEndpoint
{
    /// <summary>
    /// These fields are read at run time, so they cannot serve as case labels or attribute
    /// arguments, unlike the constants at the end of the class.
    /// </summary>
    public static readonly string Alchemize = "alchemy/alchemize";
    public static readonly string AlchemizeAdd = "alchemy/alchemize/add";
    public static readonly string AlchemizeRetry = "alchemy/alchemize/retry";
    public static readonly string UserRegister = "users/register";
    public static readonly string UserLogin = "users/login";
    public static readonly string UserDeviceToken = "users/device_token";
    public static readonly string RemoteNotificationUpdate = "users/push_enabled";
    public static readonly string UserCapacityLevel = "users/capacity_lv";
    public static readonly string UserShelfLevel = "users/shelf_lv";
    public static readonly string ReceivedItemsHistory = "users/received_items";
    public static readonly string MigrationCodeUser = "migration_codes/users";
    public static readonly string MigrationCodeUserGet = "migration_codes/users/get";
    public static readonly string MigrationCodeUserCancel = "migration_codes/users/cancel";
    public static readonly string PurchaseAndroidItemGet = "purchase/android_items/get";
    public static readonly string PurchaseIOSItemGet = "purchase/ios_items/get";
    public static readonly string PurchaseAndroid = "purchase/purchase_android";
    public static readonly string PurchaseIOS = "purchase/purchase_ios";
    public static readonly string ShopCreateShopSalePlans = "shop/create_shop_sale_plans";
    public static readonly string ShopSale = "shop/shop_sale";
    public static readonly string DecorationItemPurchase = "decoitem/purchase";
    public static readonly string DecorationItemPlace = "decoitem/place";
    public static readonly string MarketItems = "market/market_items";
    public static readonly string MarketItemPurchase = "market/market_items/purchase";
    public static readonly string MarketRestock = "market/restock";
    public static readonly string QuestRewardReceive = "quest/reward";
    public static readonly string HomeSellOutInstantly = "shop/sale/instantly";
    public static readonly string HomeGacha = "shop/gacha";
    public static readonly string EventAchieve = "scenario/events/achieve";
    public static readonly string PostLogin = "users/post_login";
    public static readonly string PresentList = "presents";
    public static readonly string PresentOpen = "presents/open";
    public static readonly string DeliveryQuestOrder = "delivery/accept/order";
    public static readonly string DeliveryQuestDeliver = "delivery/deliver";
    public static readonly string CommonParam = "common/param";

    // Paths that their request records carry themselves.
    public const string ExplorationStart = "exploration/start";
    /// <summary>
    /// As constants, these values are copied into the assemblies that use them at compile time.
    /// After a change, dependent assemblies must be rebuilt or they keep sending the old path.
    /// </summary>
    public const string ExplorationComplete = "exploration/complete";
    public const string ExplorationCompleteInstantly = "exploration/complete/instantly";
    public const string ShopSaleRecord = "shop/sale";
    public const string ShopUpdate = "shop/update";
    public const string MarketCheckStock = "market/check_stock";
    public const string MigrationSessions = "migration_codes/users/sessions";
    public const string MigrationConfirm = "migration_codes/users/confirm";
    public const string UsersDelete = "users/delete";
    public const string PackagesAvailability = "purchase/packages_availability";
    public const string PackageAndroid = "purchase/package_android";
    public const string PackageIos = "purchase/package_ios";
}
