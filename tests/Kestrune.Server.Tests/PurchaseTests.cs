/*
 * Acts as both store and player: Receipt writes a purchase as JSON and signs it with a private key
 * whose public half the server was started with. PostGems and PostPackage send such a receipt to
 * the two purchase endpoints, and StateAsync logs in again to read what was really credited. A
 * purchase is identified by its token, so tests pass the same token to repeat one and leave it out
 * for a new one. Each test gets its own server, account and key pair.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;

namespace Kestrune.Server.Tests;

/// <summary>Store purchases against a running server: receipts checked, credited once per token, availability.</summary>
public sealed class PurchaseTests : IAsyncLifetime
{
    public const string GemPack = "gems_small";
    public const int PackPaid = 100;
    public const int PackFree = 20;
    /// <summary>
    /// Belongs to sale 7, which the base content already has under TestContent.SaleId; its contents
    /// are set in AddStoreTables.
    /// </summary>
    public const string PackageProduct = "sale7";
    public const int PackageGold = 300;
    public const int PackagePaid = 50;
    public const int PackageItem = 201;
    public const int PackageItemNum = 4;
    public const int PackageDeco = 13;
    public const string EndedProduct = "sale8";

    /// <summary>
    /// Signs the receipts in these tests. The server is given the public half alone, so it can
    /// check receipts but not make them.
    /// </summary>
    private readonly RSA _storeKey = RSA.Create(2048);
    private ServerHarness _harness = null!;
    private GameClient _client = null!;
    private string _session = "";

    /// <summary>
    /// Replaces the gem packs and the package contents but appends to the sales, so the base
    /// content's sale 7 stays. Sale 8 ended in the past and allows one purchase, for the test that
    /// goes past both bounds.
    /// </summary>
    internal static void AddStoreTables(JsonObject master)
    {
        master["androidItemList"] = JsonNode.Parse($$"""[{"android_item_id":"{{GemPack}}","icon_id":1,"free_gem":{{PackFree}},"paid_gem":{{PackPaid}}}]""");
        ((JsonArray)master["packageSaleList"]!).Add(JsonNode.Parse(
            $$"""{"id":8,"start_at":"2020/1/1 0:00:00","end_at":"2020/2/1 0:00:00","max_purchase_count":1,"android_product_id":"{{EndedProduct}}","ios_product_id":"x","default_flag":true,"priority":2}"""));
        // The reward types in use are 1 gold, 2 paid gems, 3 free gems, 4 an item and 5 a
        // decoration, as the credited amounts below show. Sale 8 gives 7 free gems and nothing
        // else.
        master["packageSaleContentList"] = JsonNode.Parse(
            $$"""
            [{"id":1,"package_sale_id":7,"reward_type":1,"reward_num":{{PackageGold}}},
             {"id":2,"package_sale_id":7,"reward_type":2,"reward_num":{{PackagePaid}}},
             {"id":3,"package_sale_id":7,"reward_type":4,"reward_target_id":{{PackageItem}},"reward_num":{{PackageItemNum}}},
             {"id":4,"package_sale_id":7,"reward_type":5,"reward_target_id":{{PackageDeco}},"reward_num":1},
             {"id":5,"package_sale_id":8,"reward_type":3,"reward_num":7}]
            """);
    }

    public async Task InitializeAsync()
    {
        // The key must be in the options when the server starts; a server started without it
        // refuses every receipt, as a test below shows.
        _harness = await ServerHarness.StartAsync(AddStoreTables, o => o.StorePublicKeyPem = _storeKey.ExportSubjectPublicKeyInfoPem());
        _client = new GameClient(_harness);
        await _client.SyncClockAsync();
        _session = (await _client.RegisterAsync()).session_id!;
    }

    public async Task DisposeAsync()
    {
        await _harness.DisposeAsync();
        _storeKey.Dispose();
    }

    /// <summary>
    /// Signs the exact JSON text, so any later change to that text breaks the signature. The order
    /// id is random even when the token is given, so two receipts for one token still differ in
    /// text and signature.
    /// </summary>
    private (string Purchase, string Signature) Receipt(string product, string? token = null, RSA? key = null)
    {
        var json = new StorePurchaseData { orderId = "GPA." + Guid.NewGuid().ToString("N")[..8], productId = product, purchaseToken = token ?? Guid.NewGuid().ToString("N"), purchaseTime = 1 }.ToJson();
        return (json, StoreReceiptSignature.Sign(json, key ?? _storeKey));
    }

    private Task<IapConfirmPurchaseAndroidResponse> PostGems(string purchase, string signature) =>
        _client.PostAsync<IapConfirmPurchaseAndroidResponse>(new IapConfirmPurchaseAndroidRequest(purchase, signature) { session_id = _session });

    private Task<PurchasePackageAndroidResponse> PostPackage(string purchase, string signature) =>
        _client.PostAsync<PurchasePackageAndroidResponse>(new PurchasePackageAndroidRequest(purchase, signature) { session_id = _session });

    private async Task<Kestrune.UserDatas.UserData> StateAsync() => (await _client.LoginAsync(_session)).user_data!;

    [Fact]
    public async Task A_gem_receipt_is_credited_once_and_then_answered_as_used()
    {
        var (purchase, signature) = Receipt(GemPack);

        var first = await PostGems(purchase, signature);
        // Sends the same receipt again in a new request, so the token has to be recognised as
        // used.
        var again = await PostGems(purchase, signature);

        Assert.Equal(1_034_001, GameClient.Status(first));
        Assert.Equal(PackPaid, first.user_data!.user!.paid_gem);
        Assert.Equal(PackFree, first.user_data.user.free_gem);
        Assert.Equal(PurchaseStatus.GemReceiptUsed, GameClient.Status(again));
        // A used receipt is answered without player data but still with the common part, as the
        // next assertion checks.
        Assert.Null(again.user_data);
        Assert.Equal(TestContent.MasterDataStamp, again.common_param!.s3_asset_updated_at);
        // The balance settles it: a second credit would show 200 paid and 40 free gems.
        var state = await StateAsync();
        Assert.Equal((PackPaid, PackFree), (state.user!.paid_gem, state.user.free_gem));
    }

    /// <summary>Eight calls with one purchase token sent at once credit it once: whether each call is its own (its own
    /// receipt text and store signature, its own request signature) or the very same signed call eight times (the
    /// answer of the first is repeated).</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task Eight_concurrent_calls_of_one_token_credit_it_once(bool package, bool identicalSignatures)
    {
        const int Calls = 8;
        var product = package ? PackageProduct : GemPack;
        var endpoint = package ? HttpApiEndpoint.PackageAndroid : HttpApiEndpoint.PurchaseAndroid;
        var token = "token-" + Guid.NewGuid().ToString("N");
        // Made once for the identical case; the other case takes just the token and signs a
        // receipt per call.
        var shared = Receipt(product, token);
        // Taken once, so that all eight identical calls carry the same time and hence the same
        // request signature.
        var signedAt = _client.ServerNow;
        // The list must be built before use. It is read twice, for the distinct check and for
        // sending, and a lazy sequence would sign new receipts each time.
        var bodies = Enumerable.Range(0, Calls).Select(_ =>
        {
            var (purchase, signature) = identicalSignatures ? shared : Receipt(product, token);
            BaseRequest request = package
                ? new PurchasePackageAndroidRequest(purchase, signature) { session_id = _session }
                : new IapConfirmPurchaseAndroidRequest(purchase, signature) { session_id = _session };
            return KestruneJson.Serialize(request);
        }).ToList();
        // Guards the test itself: if two bodies were equal, the calls would no longer be eight of
        // their own.
        if (!identicalSignatures) Assert.Equal(Calls, bodies.Distinct().Count());

        // Task.Run starts the calls on pool threads, so that their preparation overlaps too and
        // they reach the server close together.
        var answers = await Task.WhenAll(bodies.Select(body => Task.Run(() =>
            _client.PostSignedAsync(endpoint, body, identicalSignatures ? signedAt : null))));

        Assert.All(answers, a => Assert.Equal(200, a.Http));
        var statuses = answers.Select(a => GameClient.Status(a.Body)).ToList();
        int credited = package ? 1_036_001 : 1_034_001;
        int used = package ? PurchaseStatus.PackageReceiptUsed : PurchaseStatus.GemReceiptUsed;
        // Repeats of one signed call get the first answer again; calls of their own after the first are told it is used.
        Assert.All(statuses, st => Assert.True(st == credited || st == used, $"status {st}"));
        // Identical calls may all report a credit, since they repeat one answer, so counting
        // successes would prove nothing there. The balance below covers both cases.
        if (identicalSignatures) Assert.All(answers, a => Assert.Equal(answers[0].Body, a.Body));
        else Assert.Equal(1, statuses.Count(st => st == credited));
        var state = await StateAsync();
        // Eight credits would give 800 paid gems for the pack or 400 for the package, and no
        // credit would give 0.
        Assert.Equal(package ? PackagePaid : PackPaid, state.user!.paid_gem);
        if (package)
        {
            Assert.Equal(TestContent.StartingGold + PackageGold, state.user.free_gold);
            Assert.Equal(1, Assert.Single(state.package_sales!, s => s.package_sale_id == TestContent.SaleId).purchase_count);
        }
    }

    [Fact]
    public async Task A_token_used_for_gems_is_used_for_packages_too()
    {
        // The two receipts share just the token; product, order id and signature differ. The
        // refusal therefore shows that both endpoints keep their used tokens in common.
        var (purchase, signature) = Receipt(GemPack, token: "shared-token");
        await PostGems(purchase, signature);
        var (package, packageSignature) = Receipt(PackageProduct, token: "shared-token");

        Assert.Equal(PurchaseStatus.PackageReceiptUsed, GameClient.Status(await PostPackage(package, packageSignature)));
    }

    /// <summary>
    /// The first four faults make the receipt itself invalid. The last two are correctly signed but
    /// name a product that the gem endpoint does not sell, which has a status of its own.
    /// </summary>
    public static TheoryData<string, int> Refused => new()
    {
        { "tampered", 2_034_010 },
        { "other key", 2_034_010 },
        { "signature not base64", 2_034_010 },
        { "no token", 2_034_010 },
        { "unknown product", 2_034_011 },
        { "package on the gem endpoint", 2_034_011 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Receipts_that_do_not_check_out_credit_nothing(string fault, int status)
    {
        using var otherKey = RSA.Create(2048);
        // Faults in the product or the key have to go in while the receipt is made and signed, so
        // they have no case in the switch below.
        var (purchase, signature) = Receipt(fault == "unknown product" ? "gems_unknown" : fault == "package on the gem endpoint" ? PackageProduct : GemPack,
            key: fault == "other key" ? otherKey : null);
        switch (fault)
        {
            case "tampered":
                // Changed after signing, so the signature no longer fits. The new name is not a
                // product either, yet the expected status is the one for a bad receipt, so the
                // signature is checked first.
                purchase = purchase.Replace(GemPack, "gems_smalm");
                break;
            case "signature not base64":
                signature = "not*base64";
                break;
            case "no token":
                // Signed again with the right key, so the empty token is the one thing left to
                // refuse.
                purchase = new StorePurchaseData { orderId = "o", productId = GemPack, purchaseToken = "" }.ToJson();
                signature = StoreReceiptSignature.Sign(purchase, _storeKey);
                break;
        }

        var answer = await PostGems(purchase, signature);

        Assert.Equal(status, GameClient.Status(answer));
        Assert.Null(answer.user_data);
        Assert.Equal(0, (await StateAsync()).user!.paid_gem);
        // The refusal did not use the token up: the untouched receipt of a real pack still credits.
        if (fault == "signature not base64")
        {
            // This receipt has a token of its own, so it shows that the account can still buy
            // after a refusal.
            var good = Receipt(GemPack);
            Assert.Equal(1_034_001, GameClient.Status(await PostGems(good.Purchase, good.Signature)));
        }
    }

    [Fact]
    public async Task A_server_without_the_store_key_refuses_every_receipt()
    {
        // A second server beside the one from InitializeAsync, started without the option for the
        // key. It needs its own client and registration, because accounts belong to a server.
        await using var keyless = await ServerHarness.StartAsync(AddStoreTables);
        var client = new GameClient(keyless);
        await client.SyncClockAsync();
        var session = (await client.RegisterAsync()).session_id!;
        // The receipt is valid for the server that knows the key, so the missing key is the sole
        // reason to refuse it.
        var (purchase, signature) = Receipt(GemPack);

        var answer = await client.PostAsync<IapConfirmPurchaseAndroidResponse>(new IapConfirmPurchaseAndroidRequest(purchase, signature) { session_id = session });

        Assert.Equal(2_034_010, GameClient.Status(answer));
    }

    [Fact]
    public async Task A_package_credits_its_contents_and_count_in_whole_sections()
    {
        var (purchase, signature) = Receipt(PackageProduct);

        var answer = await PostPackage(purchase, signature);
        // Sent before any assertion; its answer is checked at the end, where the balance must
        // still show one credit.
        var again = await PostPackage(purchase, signature);

        Assert.Equal(1_036_001, GameClient.Status(answer));
        var data = answer.user_data!;
        Assert.Equal(TestContent.StartingGold + PackageGold, data.user!.free_gold);
        Assert.Equal(PackagePaid, data.user.paid_gem);
        Assert.Equal(PackageItemNum, Assert.Single(data.items!, i => i.item_id == PackageItem).item_num);
        // The package's decoration is there exactly once, beside those the player started with.
        Assert.Single(data.decoitems!, d => d.decoitem_id == PackageDeco);
        // Sections come whole: the default decorations are still in the list.
        Assert.Contains(data.decoitems!, d => d.decoitem_id == 11);
        Assert.Equal(1, Assert.Single(data.package_sales!, s => s.package_sale_id == TestContent.SaleId).purchase_count);
        Assert.Equal(PurchaseStatus.PackageReceiptUsed, GameClient.Status(again));
        Assert.Null(again.user_data);
        Assert.Equal(PackagePaid, (await StateAsync()).user!.paid_gem);
    }

    [Fact]
    public async Task A_paid_package_is_credited_after_its_sale_ended_and_past_its_limit()
    {
        // Two receipts with different tokens count as two purchases, although sale 8 allows one
        // and ended long before. Neither bound may stop a receipt that is already paid for.
        foreach (var _ in Enumerable.Range(0, 2))
        {
            var (purchase, signature) = Receipt(EndedProduct);
            Assert.Equal(1_036_001, GameClient.Status(await PostPackage(purchase, signature)));
        }

        var state = await StateAsync();
        // Twice the 7 free gems of sale 8.
        Assert.Equal(14, state.user!.free_gem);
        Assert.Equal(2, Assert.Single(state.package_sales!, s => s.package_sale_id == 8).purchase_count);
    }

    [Fact]
    public async Task Availability_says_which_contents_would_pass_a_cap()
    {
        static PackageAvailabilityDetails Of(PurchasePackagesAvailabilityResponse r, int id) =>
            r.purchase_availabilities!.Single(a => a.package_sale_id == id).purchase_availability!;
        var request = new PurchasePackagesAvailabilityRequest { session_id = _session };

        var fresh = await _client.PostAsync<PurchasePackagesAvailabilityResponse>(request);
        Assert.True(Of(fresh, TestContent.SaleId).All);
        // The sale is over and still counts as available: this answer is about what the player can
        // hold, not about dates.
        Assert.True(Of(fresh, 8).All);

        var (purchase, signature) = Receipt(PackageProduct);
        await PostPackage(purchase, signature);
        var owned = await _client.PostAsync<PurchasePackagesAvailabilityResponse>(request);
        var details = Of(owned, TestContent.SaleId);
        // The items flag covers decorations as well. The package also holds four plain items, but
        // one owned decoration is enough to turn it false.
        Assert.False(details.items); // the decoration is owned now
        Assert.True(details.free_gold && details.paid_gem && details.free_gem);

        // The switch overrides the real result for every package, so even sale 8, which was
        // available before, now has all four flags false.
        await _harness.SwitchAsync("packages_unavailable", new { enabled = true });
        var forced = await _client.PostAsync<PurchasePackagesAvailabilityResponse>(request);
        Assert.All(forced.purchase_availabilities!, a => Assert.False(a.purchase_availability!.free_gold || a.purchase_availability.paid_gem || a.purchase_availability.free_gem || a.purchase_availability.items));
    }
}
