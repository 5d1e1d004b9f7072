using Kestrune.Masterdata;
using Kestrune.Platform;
using Kestrune.UserDatas;
using MasterPackageSale = Kestrune.Masterdata.PackageSale;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The package sale rules the window and the footer banner share: the sales offered now, best first
/// (<see cref="GetValidItems"/>, the rules themselves in <see cref="PackageSaleFilter"/>), a sale's contents as
/// rewards, the local "seen" marks, and the completion of a delivered package purchase with the game server.
/// No state of its own; main thread only.
/// </summary>
public static class PackageSaleService
{
    public const string ServerTimeNotSetMessage = "日時がセットされていません";

    /// <summary>Shows the contents of a bought package; its callback runs when the player closes it.</summary>
    public static Action<IReadOnlyList<AcquiredItemInfo>, string, Action?> DisplayRewards { get; set; } = ShowAchievedItems;

    [ResetOnRun]
    private static void ResetRunState() => DisplayRewards = ShowAchievedItems;

    private static void ShowAchievedItems(IReadOnlyList<AcquiredItemInfo> items, string title, Action? onClose) =>
        CommonDialogAchievedItemsModel.DisplayDialog(items, onClose, title);

    /// <summary>The rule filter of one moment: made afresh for every call, never changed.</summary>
    public sealed class ValidItemFilter(DateTime currentTimeJpn, IReadOnlyDictionary<int, int> purchaseCounts, IReadOnlySet<int> unlockedEventIds)
        : PackageSaleFilter(currentTimeJpn, purchaseCounts, unlockedEventIds, GameSetting.UserCode);

    /// <summary>The sales that can be offered now, highest priority first (those without one last, ties in table
    /// order); with <paramref name="onlySeen"/> only those the player has seen.</summary>
    /// <exception cref="InvalidOperationException">The server clock is not set yet, or a sale's unlock names no event.</exception>
    public static IEnumerable<MasterPackageSale> GetValidItems(bool onlySeen)
    {
        var now = ServerTime.CurrentTimeJpn ?? throw new InvalidOperationException(ServerTimeNotSetMessage);
        var state = UserData.Instance;
        var counts = PackageSaleFilter.PurchaseCounts(state?.package_sales);
        var events = (state?.events ?? []).Select(e => e.event_id).ToHashSet();
        IEnumerable<MasterPackageSale> source = MasterData.Instance?.packageSaleList ?? [];
        if (onlySeen) source = source.Where(s => IsViewed(s.id));
        var filter = new ValidItemFilter(now, counts, events);
        return PackageSaleFilter.OrderByPriority(filter.Filter(source));
    }

    /// <summary>The contents of sale <paramref name="offerId"/> in table order.</summary>
    public static IReadOnlyList<AcquiredItemInfo> GetItems(int offerId) =>
        (MasterData.Instance?.packageSaleContentList ?? [])
            .Where(c => c.package_sale_id == offerId)
            .Select(PackageSaleItemService.Convert)
            .ToArray();

    public static void SetViewed(int packageSaleId) => KSPlayerPrefs.IsPackageSalePopupSeen[packageSaleId] = true;

    /// <summary>Seen when marked, or always once the player's shop level reaches the configured level.</summary>
    public static bool IsViewed(int packageSaleId)
    {
        var config = MasterData.Instance?.packageSaleConfigList.FirstOrDefault();
        if (config?.force_display_shop_level is { } level && (UserData.Instance?.user?.shop_level ?? 0) >= level) return true;
        return KSPlayerPrefs.IsPackageSalePopupSeen[packageSaleId];
    }

    /// <summary>Completes a delivered package purchase and returns at once; see <see cref="SendReceiptInnerAsync"/>.</summary>
    public static void SendReceiptAsync(StoreProduct product, Action updateHeader, Action? onClose) =>
        SendReceiptInnerAsync(product, updateHeader, onClose).LogExceptionsFromTaskAsync();

    /// <summary>
    /// Sends the receipt under the dark overlay. A credited purchase is confirmed at the store; a new one then
    /// updates the header, reloads the footer banner and shows the contents, whose closing runs
    /// <paramref name="onClose"/>. A receipt credited before is only confirmed. Without a credit the purchase
    /// stays pending for the gem shop's recovery. The overlay is hidden however it ends.
    /// </summary>
    public static async Task SendReceiptInnerAsync(StoreProduct product, Action updateHeader, Action? onClose)
    {
        PersistentView.Instance.SetDarkConnection(true);
        try
        {
            if (product.Receipt is not { } receipt) return;
            var result = await IapService.AdapterFactory().SendReceiptForPackageSalePurchase(receipt);
            if (result is not { } credited) return;
            IapService.Instance.SetProductProcessed(product);
            if (credited.WasReceiptUsed) return;
            updateHeader();
            var row = (MasterData.Instance?.packageSaleList ?? []).FirstOrDefault(s => s.android_product_id == product.Definition.Id)
                ?? throw new InvalidOperationException("No package sale sells " + product.Definition.Id);
            var items = GetItems(row.id);
            PersistentView.Instance.Footer?.PackageSaleBanner?.RefreshBanners();
            var title = Texts.Format("package_sale_purchase_label", Localization.Instance?.GetPackageSaleTitle(row.id) ?? "");
            DisplayRewards(items, title, onClose);
        }
        finally
        {
            PersistentView.Instance.SetDarkConnection(false);
        }
    }
}
