namespace Kestrune.Server.Hosting;

/// <summary>
/// The seven-digit <c>common_param.status</c>: first digit 1 success, 2 error, 3 maintenance; the
/// next three the API number (<see cref="ApiNumbers"/>); the last three the case. Every API shares
/// the cases below; an endpoint adds its own from 010 up.
/// </summary>
public static class ApiStatus
{
    public const int CaseOk = 1;
    /// <summary>The body is not a JSON object of the expected shape, or a value is out of range.</summary>
    public const int CaseParameterError = 1;
    /// <summary>Missing or wrong signature, or a timestamp outside the window.</summary>
    public const int CaseRequestAuthError = 2;
    /// <summary>Unknown, revoked or deleted session (or account).</summary>
    public const int CaseUserAuthError = 3;
    /// <summary>This app version is too old for the server.</summary>
    public const int CaseAppUpdateNeeded = 4;
    /// <summary>Maintenance (in the 3xxxxxx family).</summary>
    public const int CaseMaintenance = 1;
    /// <summary>The path is no endpoint of the game API (with API number 000).</summary>
    public const int CaseUnknownEndpoint = 404;
    /// <summary>An endpoint of the game that this server does not offer yet.</summary>
    public const int CaseNotAvailable = 501;

    public static int Success(int api, int @case = CaseOk) => 1_000_000 + api * 1000 + @case;

    public static int Error(int api, int @case) => 2_000_000 + api * 1000 + @case;

    public static int Maintenance(int api) => 3_000_000 + api * 1000 + CaseMaintenance;

    public static bool IsSuccess(int status) => status <= 1_999_999;
}

/// <summary>
/// API numbers of the status codes. Those the game compares with are fixed by it (register 1, login 2,
/// transfer 6 to 8, alchemy 17 and 39, shop update 18, sale 19, market 21 and 22, decorations 26 to 29,
/// delivery order 40, tutorial 42); the others are ours.
/// </summary>
public static class ApiNumbers
{
    public const int Unknown = 0;
    public const int UserRegister = 1;
    public const int UserLogin = 2;
    public const int UserDeviceToken = 3;
    public const int UserPushEnabled = 4;
    public const int MigrationIssue = 5;
    public const int MigrationSessions = 6;
    public const int MigrationConfirm = 7;
    public const int MigrationCancel = 8;
    public const int MigrationGet = 9;
    public const int UserDelete = 10;
    public const int UserReceivedItems = 11;
    public const int UserPostLogin = 12;
    public const int CommonParam = 13;
    public const int ShopSaleInstantly = 14;
    public const int ShopGacha = 15;
    public const int PresentList = 16;
    public const int Alchemize = 17;
    public const int ShopUpdate = 18;
    public const int ShopSale = 19;
    public const int PresentOpen = 20;
    public const int MarketItems = 21;
    public const int MarketItemPurchase = 22;
    public const int MarketRestock = 23;
    public const int MarketCheckStock = 24;
    public const int QuestReward = 25;
    public const int DecoItemPurchase = 26;
    public const int DecoItemPlace = 27;
    public const int UserCapacityLevel = 28;
    public const int UserShelfLevel = 29;
    public const int ExplorationStart = 30;
    public const int ExplorationComplete = 31;
    public const int ExplorationCompleteInstantly = 32;
    public const int EventAchieve = 33;
    public const int PurchaseAndroid = 34;
    public const int PurchasePackagesAvailability = 35;
    public const int PurchasePackageAndroid = 36;
    public const int AlchemizeAdd = 37;
    public const int DeliveryDeliver = 38;
    public const int AlchemizeRetry = 39;
    public const int DeliveryAcceptOrder = 40;
    public const int TutorialAccomplish = 42;
}
