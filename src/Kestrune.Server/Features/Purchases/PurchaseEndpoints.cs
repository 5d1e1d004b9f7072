using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Microsoft.Extensions.Logging;
using UserPackageSale = Kestrune.UserDatas.PackageSale;

namespace Kestrune.Server.Features.Purchases;

/// <summary>
/// Store purchases. The game forwards the store's purchase data and signature unchanged; the server checks
/// the signature with the store's public key, reads the product and the purchase token, and credits the
/// purchase once per token: a gem pack's <c>paid_gem</c> and <c>free_gem</c>, or a package's contents
/// (gold, gems, items, a decoration) with its <c>purchase_count</c> raised. A token seen before (by any
/// account) is answered with the "receipt used" status of its endpoint and credits nothing, so a client
/// that lost an answer confirms its store purchase without being paid twice. A validly signed unused
/// receipt is always credited, even when its sale has ended or its purchase limit is reached: the player
/// has paid, and a refusal would leave the purchase unconfirmable for ever. Answers carry the changed
/// sections whole. "purchase/packages_availability" tells for every package whether each kind of its
/// contents could be granted now without passing a cap.
/// </summary>
internal static class PurchaseEndpoints
{
    public const string UsedReceiptsTable = "used_store_receipts";

    /// <summary>The signature does not match the purchase data (or the server has no store key).</summary>
    public const int CaseReceiptInvalid = 10;
    /// <summary>The purchase data does not name a product of this endpoint.</summary>
    public const int CaseUnknownProduct = 11;

    /// <summary>Longest purchase data or signature accepted.</summary>
    public const int MaxReceiptPartLength = 8 * 1024;

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("purchase/purchase_android", ApiNumbers.PurchaseAndroid, PurchaseGems),
        new("purchase/package_android", ApiNumbers.PurchasePackageAndroid, PurchasePackage),
        new("purchase/packages_availability", ApiNumbers.PurchasePackagesAvailability, Availability),
    ];

    private static ApiAnswer PurchaseGems(ApiCall call)
    {
        var request = call.Read<IapConfirmPurchaseAndroidRequest>();
        var data = VerifiedPurchase(call, request.purchase, request.signature);
        if (IsUsed(call.Db, data.purchaseToken)) return new ApiAnswer(new IapConfirmPurchaseAndroidResponse(), PurchaseStatus.GemReceiptUsed);

        var pack = call.Master.androidItemList.FirstOrDefault(p => p.ProductId == data.productId)
            ?? throw call.Fail(CaseUnknownProduct, "no gem pack " + data.productId);
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var changed = Grants.Apply(state, call.Master, [new Grant(BaseItemType.GemsPaid, 0, pack.paid_gem), new Grant(BaseItemType.GemsFree, 0, pack.free_gem)]);
        changed.Add("user");
        state.Save();
        MarkUsed(call, data);
        return new ApiAnswer(new IapConfirmPurchaseAndroidResponse { user_data = state.Only([.. changed]) }, call.Success());
    }

    private static ApiAnswer PurchasePackage(ApiCall call)
    {
        var request = call.Read<PurchasePackageAndroidRequest>();
        var data = VerifiedPurchase(call, request.purchase, request.signature);
        if (IsUsed(call.Db, data.purchaseToken)) return new ApiAnswer(new PurchasePackageAndroidResponse(), PurchaseStatus.PackageReceiptUsed);

        var sale = call.Master.packageSaleList.FirstOrDefault(s => s.android_product_id == data.productId)
            ?? throw call.Fail(CaseUnknownProduct, "no package sale " + data.productId);
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var sales = state.Get<List<UserPackageSale>>("package_sales") ?? [];
        var record = sales.FirstOrDefault(s => s.package_sale_id == sale.id);
        var count = record?.purchase_count ?? 0;
        if (!IsOnSale(sale, call.Now) || (sale.max_purchase_count > 0 && count >= sale.max_purchase_count))
        {
            // Paid for at the store, so it is credited all the same.
            call.Services.Logger.LogInformation("Package sale {Sale} credited outside its sale (bought {Count} of {Max})", sale.id, count, sale.max_purchase_count);
        }

        var changed = Grants.Apply(state, call.Master, ContentsOf(call.Master, sale.id));
        if (record is null) sales.Add(new UserPackageSale { package_sale_id = sale.id, purchase_count = 1 });
        else record.purchase_count = count + 1;
        state.Set("package_sales", sales);
        changed.Add("package_sales");
        changed.Add("user");
        state.Save();
        MarkUsed(call, data);
        return new ApiAnswer(new PurchasePackageAndroidResponse { user_data = state.Only([.. changed]) }, call.Success());
    }

    private static ApiAnswer Availability(ApiCall call)
    {
        call.Read<PurchasePackagesAvailabilityRequest>();
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var forced = call.Services.Switches.PackagesUnavailable;
        var list = call.Master.packageSaleList
            .Select(sale => new PackageAvailability
            {
                package_sale_id = sale.id,
                purchase_availability = forced
                    ? new PackageAvailabilityDetails { free_gold = false, free_gem = false, paid_gem = false, items = false }
                    : AvailabilityOf(state, ContentsOf(call.Master, sale.id)),
            })
            .ToList();
        return new ApiAnswer(new PurchasePackagesAvailabilityResponse { purchase_availabilities = list }, call.Success());
    }

    private static StorePurchaseData VerifiedPurchase(ApiCall call, string? purchase, string? signature)
    {
        if (purchase is null || signature is null || purchase.Length > MaxReceiptPartLength || signature.Length > MaxReceiptPartLength)
        {
            throw call.Fail(ApiStatus.CaseParameterError, "purchase data or signature missing or too long");
        }
        var (check, data) = StoreReceiptCheck.Verify(call.Services.Options.StorePublicKeyPem, purchase, signature);
        if (check == ReceiptCheck.NoStoreKey) call.Services.Logger.LogError("A store receipt arrived, but the server has no store public key (StorePublicKeyPem).");
        return check == ReceiptCheck.Valid ? data! : throw call.Fail(CaseReceiptInvalid, "receipt " + check);
    }

    private static bool IsUsed(Db db, string token) =>
        db.Scalar<long>($"SELECT count(*) FROM {UsedReceiptsTable} WHERE purchase_token = $t;", ("$t", token)) > 0;

    private static void MarkUsed(ApiCall call, StorePurchaseData data) =>
        call.Db.Write(
            $"INSERT INTO {UsedReceiptsTable} (purchase_token, account_id, product_id, order_id, used_at) VALUES ($t, $a, $p, $o, $now);",
            ("$t", data.purchaseToken), ("$a", call.Account.Id), ("$p", data.productId), ("$o", data.orderId), ("$now", call.NowSeconds));

    /// <summary>Whether the sale runs now (its times are Japan wall-clock times; "0" or blank end: no end).</summary>
    private static bool IsOnSale(PackageSale sale, DateTimeOffset now)
    {
        try
        {
            return PackageSaleFilter.IsInSalePeriod(sale, GameDay.ToJapanTime(now));
        }
        catch (FormatException)
        {
            return false; // a row without a start is no sale the game offers
        }
    }

    private static List<Grant> ContentsOf(MasterDataTables master, int saleId) =>
        master.packageSaleContentList
            .Where(c => c.package_sale_id == saleId)
            .Select(c => c.reward_type switch
            {
                PackageSaleContentRewardType.Crown => new Grant(BaseItemType.Gold, 0, ClampCount(c.reward_num)),
                PackageSaleContentRewardType.PaidOrb => new Grant(BaseItemType.GemsPaid, 0, ClampCount(c.reward_num)),
                PackageSaleContentRewardType.FreeOrb => new Grant(BaseItemType.GemsFree, 0, ClampCount(c.reward_num)),
                PackageSaleContentRewardType.AlchemyItem => new Grant(BaseItemType.Item, c.reward_target_id ?? 0, ClampCount(c.reward_num)),
                PackageSaleContentRewardType.DecoItem => new Grant(BaseItemType.DecorationItem, c.reward_target_id ?? 0, 1),
                _ => throw new InvalidOperationException($"package content {c.id} has an unknown reward type"),
            })
            .ToList();

    private static int ClampCount(long n) => (int)Math.Clamp(n, 0, int.MaxValue);

    private static PackageAvailabilityDetails AvailabilityOf(PlayerState state, List<Grant> grants)
    {
        var user = state.User;
        long gold = user?.free_gold ?? 0, freeGems = user?.free_gem ?? 0, paidGems = user?.paid_gem ?? 0;
        var items = state.Items ?? [];
        var decorations = state.DecoItems ?? [];
        bool goldOk = true, freeOk = true, paidOk = true, itemsOk = true;
        foreach (var grant in grants)
        {
            switch (grant.Type)
            {
                case BaseItemType.Gold:
                    goldOk &= gold + grant.Count <= long.MaxValue - 1;
                    break;
                case BaseItemType.GemsFree:
                    freeOk &= freeGems + grant.Count <= int.MaxValue;
                    break;
                case BaseItemType.GemsPaid:
                    paidOk &= paidGems + grant.Count <= int.MaxValue;
                    break;
                case BaseItemType.Item:
                    var owned = items.FirstOrDefault(i => i.item_id == grant.TargetId)?.item_num ?? 0;
                    itemsOk &= (long)owned + grant.Count <= Grants.OwnedItemMaxCount;
                    break;
                case BaseItemType.DecorationItem:
                    itemsOk &= decorations.All(d => d.decoitem_id != grant.TargetId);
                    break;
            }
        }
        return new PackageAvailabilityDetails { free_gold = goldOk, free_gem = freeOk, paid_gem = paidOk, items = itemsOk };
    }
}
