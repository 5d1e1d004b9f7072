/*
 * Checks how the API requests look on the wire: HTTP method, path and exact JSON text, member
 * order included. Requests read the session id, device language and local data from static
 * providers on RequestContext when they are made, so fixed providers are set before each test and
 * neutral ones put back after it. Bodies supplies a table of request, path and body, which one
 * theory writes and reads back row by row, while a reflection check holds the table against the
 * concrete request types. The remaining tests swap providers to show what a request captures, and
 * when.
 */
using System.Text.Json;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.Wire;

/// <summary>
/// The providers set here are static, shared by the whole process, and the response tests change
/// global state too. xUnit runs the classes of one collection one after another, so they cannot
/// overwrite each other's values halfway through a test.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RequestRecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a test may replace a provider without
    /// affecting the next one.
    /// </summary>
    public RequestRecordTests() => UseTestContext();

    public void Dispose() => ResetContext();

    /// <summary>
    /// The values are easy to recognise in the expected bodies: the session id shows up as sess-1,
    /// Japanese as lang_type 1, and the export as a JSON text inside a JSON string, with its quotes
    /// escaped, in local_data.
    /// </summary>
    private static void UseTestContext()
    {
        RequestContext.SessionIdProvider = () => "sess-1";
        RequestContext.DeviceLanguageProvider = () => LanguageType.Japanese;
        RequestContext.LocalDataExportProvider = () => "{\"a\":1}";
    }

    /// <summary>
    /// The providers stay callable after the reset, so a request made later in the same process
    /// gets an empty session id and English instead of the values of this class.
    /// </summary>
    private static void ResetContext()
    {
        RequestContext.SessionIdProvider = () => string.Empty;
        RequestContext.DeviceLanguageProvider = () => LanguageType.English;
        RequestContext.LocalDataExportProvider = () => string.Empty;
    }

    /// <summary>
    /// xUnit reads this static member while it collects the theory rows, with no instance whose
    /// constructor could have set the providers. Without its own setup the rows would carry
    /// whatever session id the providers held, not the sess-1 that the bodies expect.
    /// </summary>
    public static TheoryData<BaseRequest, string, string> Bodies()
    {
        // Records capture the context when they are made, which for theory data is at discovery.
        UseTestContext();
        // The rows have to be built before the finally block runs. After that they hold their own
        // values and the reset cannot change them; if a constructor throws, the providers are
        // still put back.
        try
        {
            return BuildBodies();
        }
        finally
        {
            ResetContext();
        }
    }

    /// <summary>
    /// Reads the member names from the written JSON, not from the type, so a member left out by the
    /// serializer is missing here too. Ordinal sorting makes the result independent of the order of
    /// writing.
    /// </summary>
    private static string[] Keys(BaseRequest request)
    {
        using var document = JsonDocument.Parse(KestruneJson.Serialize(request));
        return document.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Each row needs the members in the order they are written, as the bodies are compared as
    /// text. Some rows pin a conversion: updateQuests true becomes skip_shop_update_quest_count
    /// false, and the market purchase writes is_movie_reward false although its offer identifier
    /// has IsVideoAdReward true. A null os_name is written as null, not dropped, and an empty list
    /// as []. Rows built with "given" show that a session id passed in wins over the provider,
    /// which would have given sess-1.
    /// </summary>
    private static TheoryData<BaseRequest, string, string> BuildBodies() => new()
    {
        { new UserRegisterRequest(DeviceType.Android, "dev", "1.0", "Pixel", "Android 14"), "users/register",
            "{\"device_type\":1,\"device_id\":\"dev\",\"app_version\":\"1.0\",\"device_name\":\"Pixel\",\"os_name\":\"Android 14\",\"lang_type\":1}" },
        { new UserLoginRequest("1.0", "Pixel", null!), "users/login",
            "{\"app_version\":\"1.0\",\"device_name\":\"Pixel\",\"os_name\":null,\"lang_type\":1,\"session_id\":\"sess-1\"}" },
        { new UpdateUserDeviceTokenRequest("given", "tok"), "users/device_token", "{\"session_id\":\"given\",\"device_token\":\"tok\"}" },
        { new RemoteNotificationUpdateRequest(true), "users/push_enabled", "{\"session_id\":\"sess-1\",\"push_enabled\":true}" },
        { new ReceivedItemsHistoryRequest(), "users/received_items", "{\"session_id\":\"sess-1\"}" },
        { new UsersDeleteRequest(), "users/delete", "{\"session_id\":\"sess-1\"}" },
        { new MigrationGenerateCodeRequest(), "migration_codes/users", "{\"session_id\":\"sess-1\",\"local_data\":\"{\\\"a\\\":1}\"}" },
        { new MigrationCheckRequest("given"), "migration_codes/users/get", "{\"session_id\":\"given\"}" },
        { new MigrationCancelRequest(), "migration_codes/users/cancel", "{\"session_id\":\"sess-1\"}" },
        { new MigrationSendCodeRequest("U123", "M456"), "migration_codes/users/sessions", "{\"user_code\":\"U123\",\"migration_code\":\"M456\"}" },
        { new MigrationConfirmationRequest("M456"), "migration_codes/users/confirm", "{\"session_id\":\"sess-1\",\"migration_code\":\"M456\"}" },
        { new MasterDataUpdateCheckRequest(), "common/param", "{\"session_id\":\"sess-1\"}" },
        { new PostLoginRequest(), "users/post_login", "{\"session_id\":\"sess-1\"}" },
        { new ShopSaleRequest(true), "shop/sale", "{\"pooling\":true,\"session_id\":\"sess-1\"}" },
        { new ShopUpdateRequest([new ShopUpdateRequest.Shelf(1, 1001, 5)], updateQuests: true), "shop/update",
            "{\"shelves\":[{\"shelf_id\":1,\"item_id\":1001,\"stock\":5}],\"skip_shop_update_quest_count\":false,\"session_id\":\"sess-1\"}" },
        { new HomeSellOutInstantlyRequest(HomeSellOutInstantlyType.Gems), "shop/sale/instantly", "{\"payment_type\":3,\"session_id\":\"sess-1\"}" },
        { new HomeGachaRequest(), "shop/gacha", "{\"session_id\":\"sess-1\"}" },
        { new PresentListRequest(), "presents", "{\"session_id\":\"sess-1\"}" },
        { new PresentOpenRequest(["p1", "p2"]), "presents/open", "{\"present_ids\":[\"p1\",\"p2\"],\"session_id\":\"sess-1\"}" },
        { new DeliveryQuestOrderRequest(), "delivery/accept/order", "{\"session_id\":\"sess-1\"}" },
        { new DeliveryQuestDeliverItemRequest(2), "delivery/deliver", "{\"slot_id\":2,\"session_id\":\"sess-1\"}" },
        { new AlchemizeRequest(7, [new UsedAlchemyItem(1001, 2)]), "alchemy/alchemize",
            "{\"session_id\":\"sess-1\",\"recipe_id\":7,\"items\":[{\"item_id\":1001,\"item_num\":2}]}" },
        { new AlchemizeAddRequest(7, 3), "alchemy/alchemize/add", "{\"session_id\":\"sess-1\",\"recipe_id\":7,\"alchemized_item_num\":3}" },
        { new AlchemizeRetryRequest(7, 1), "alchemy/alchemize/retry", "{\"session_id\":\"sess-1\",\"recipe_id\":7,\"retry_num\":1}" },
        { new ExplorationStartRequest(4), "exploration/start", "{\"exploration_id\":4,\"session_id\":\"sess-1\"}" },
        { new ExplorationCompleteRequest(4), "exploration/complete", "{\"exploration_id\":4,\"session_id\":\"sess-1\"}" },
        { new ExplorationCompleteInstantlyRequest(4, true, 1700000000), "exploration/complete/instantly",
            "{\"exploration_id\":4,\"is_movie_reward\":true,\"client_time\":1700000000,\"session_id\":\"sess-1\"}" },
        { new MarketItemsRequest(), "market/market_items", "{\"session_id\":\"sess-1\"}" },
        { new DebugBadMarketItemsRequest(), "market/market_items", "{\"session_id\":\"debug\"}" },
        { new MarketItemPurchaseRequest(new MarketOfferIdentifier(ShopType.Fire, 30, IsVideoAdReward: true), false, 2),
            "market/market_items/purchase",
            "{\"session_id\":\"sess-1\",\"market_id\":2,\"lineup_item_id\":30,\"is_movie_reward\":false,\"item_num\":2}" },
        { new MarketRestockRequest(ShopType.Wood, useGems: true), "market/restock",
            "{\"session_id\":\"sess-1\",\"market_id\":3,\"is_movie_reward\":false}" },
        { new MarketCheckStockRequest(), "market/check_stock", "{\"session_id\":\"sess-1\"}" },
        { new QuestRewardReceiveRequest([5, 6]), "quest/reward", "{\"session_id\":\"sess-1\",\"quest_ids\":[5,6]}" },
        { new DecoItemPurchaseRequest([new DecoItemData((DecorationItemCategory)1, 9)]), "decoitem/purchase",
            "{\"session_id\":\"sess-1\",\"decoitems\":[{\"decoitem_category\":1,\"decoitem_id\":9}]}" },
        { new DecoItemPlaceRequest([]), "decoitem/place", "{\"session_id\":\"sess-1\",\"place_decoitems\":[]}" },
        { new CapacityLevelRequest(1), "users/capacity_lv", "{\"session_id\":\"sess-1\",\"level_up_num\":1}" },
        { new ShelfLevelRequest(1), "users/shelf_lv", "{\"session_id\":\"sess-1\",\"level_up_num\":1}" },
        { new EventAchieveRequest(12), "scenario/events/achieve", "{\"event_id\":12,\"session_id\":\"sess-1\"}" },
        { new IapConfirmPurchaseAndroidRequest("{\"orderId\":\"o\"}", "c2ln"), "purchase/purchase_android",
            "{\"purchase\":\"{\\\"orderId\\\":\\\"o\\\"}\",\"signature\":\"c2ln\",\"session_id\":\"sess-1\"}" },
        { new PurchasePackageAndroidRequest("p", "s"), "purchase/package_android", "{\"purchase\":\"p\",\"signature\":\"s\",\"session_id\":\"sess-1\"}" },
        { new PurchasePackagesAvailabilityRequest(), "purchase/packages_availability", "{\"session_id\":\"sess-1\"}" },
        { new IapConfirmPurchaseIosRequest("r"), "purchase/purchase_ios", "{\"receipt\":\"r\",\"session_id\":\"sess-1\"}" },
        { new PurchasePackageIosRequest("r"), "purchase/package_ios", "{\"receipt\":\"r\",\"session_id\":\"sess-1\"}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Each_request_writes_its_exact_body_to_its_path_and_reads_back(BaseRequest request, string path, string body)
    {
        Assert.Equal(Kestrune.Api.HttpMethod.Post, request.HttpMethod);
        Assert.Equal(path, request.EndPoint);
        // A plain text comparison, so a renamed, added, dropped or reordered member fails here
        // even if the JSON would mean the same.
        Assert.Equal(body, KestruneJson.Serialize(request));

        // The server reads the same records: the body reads back into an equal body.
        var readBack = (BaseRequest)KestruneJson.Deserialize(body, request.GetType());
        // The two objects are compared through their JSON, because list members would otherwise
        // compare by reference and differ after reading. Deserializing to request.GetType()
        // matters, since the parameter is declared as the base type.
        Assert.Equal(body, KestruneJson.Serialize(readBack));
    }

    [Fact]
    public void Every_request_type_is_covered_by_the_body_table()
    {
        // The first column of each row is the request, and its runtime type is what counts.
        // Calling Bodies also resets the providers on its way out, which does no harm here because
        // no request is made afterwards.
        var covered = Bodies().Select(row => row[0].GetType()).ToHashSet();
        // Abstract types cannot be sent and are left out. A new concrete request in this assembly
        // makes the test fail until it has a row in BuildBodies.
        var all = typeof(BaseRequest).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(BaseRequest).IsAssignableFrom(t));
        Assert.All(all, t => Assert.Contains(t, covered));
    }

    [Fact]
    public void A_request_made_without_an_account_sends_an_empty_session_id()
    {
        // Replaces the provider set by the constructor, and has to come before the requests are
        // made. The member is still written, with an empty string, instead of being left out.
        RequestContext.SessionIdProvider = () => string.Empty;
        Assert.Equal("{\"session_id\":\"\"}", KestruneJson.Serialize(new PostLoginRequest()));
        Assert.Equal("{\"session_id\":\"\"}", KestruneJson.Serialize(new MigrationCancelRequest()));
    }

    [Fact]
    public void Records_keep_the_values_of_their_creation()
    {
        // Both requests are made before the providers change below. If session_id or local_data
        // were looked up on access, the assertions would see sess-2 and the later export.
        var generate = new MigrationGenerateCodeRequest();
        var login = new UserLoginRequest("1.0", "d", "o");
        RequestContext.LocalDataExportProvider = () => "{\"later\":1}";
        RequestContext.SessionIdProvider = () => "sess-2";

        Assert.Equal("{\"a\":1}", generate.local_data);
        Assert.Equal("sess-1", generate.session_id);
        Assert.Equal("sess-1", login.session_id);
        // The full key list proves that this request sends no session_id, even though a provider
        // is set. The names are in ordinal order, migration_code before user_code, because Keys
        // sorts them.
        Assert.Equal(["migration_code", "user_code"], Keys(new MigrationSendCodeRequest("u", "m")));
        Assert.DoesNotContain("session_id", Keys(new UserRegisterRequest(DeviceType.Ios, "d", "1", "n", "o")));
    }
}
