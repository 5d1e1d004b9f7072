using System.Globalization;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The moment the shop's shelves will be sold out: after every shelf change the server confirmed, the sold-out
/// notification is rescheduled, the footer's home tab learns the moment (it marks the tab once the server clock
/// reaches it) and the moment is stored under "shop_sold_out_at" (Unix seconds, server clock) for the next start.
/// </summary>
public static class HomeFooterAndLocalNotification
{
    public const string ShopSoldOutAtKey = "shop_sold_out_at";
    public const string ServerTimeNotSetMessage = "Server time not set";

    /// <summary>The stored sold-out moment; absent or unreadable text is none, and none clears it.</summary>
    public static double? ShopSoldOutAt
    {
        get
        {
            var text = LocalDataWrapper.GetString(ShopSoldOutAtKey);
            return !string.IsNullOrWhiteSpace(text)
                   && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
                ? value
                : null;
        }
        set => LocalDataWrapper.SetString(ShopSoldOutAtKey, value?.ToString("R", CultureInfo.InvariantCulture) ?? string.Empty);
    }

    /// <summary>On entering the shop: the footer shows the stored moment again (not while a tutorial runs).</summary>
    public static void Update()
    {
        if (TutorialService.IsTutorialRunning)
        {
            return;
        }
        if (ShopSoldOutAt is { } soldOutAt)
        {
            PersistentView.Instance.Footer?.SetShopSoldOutAt(soldOutAt);
        }
    }

    /// <summary>Reschedules after a shelf change; the response must carry the shelves.</summary>
    public static void SetSoldOutNotifications(IUserDataContainer response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var shelves = response.user_data?.shelves
                      ?? throw new ArgumentException("The answer carries no shelves.", nameof(response));
        LocalNotificationService.CancelHomeSoldOutNotification();
        var delay = CalculateDelayUntilSoldOutSecs(shelves, isRecalculateItemCount: false);
        if (delay <= 0)
        {
            ShopSoldOutAt = null;
            PersistentView.Instance.Footer?.SetShopSoldOutAt(null);
            return;
        }
        LocalNotificationService.ScheduleHomeSoldOutNotification(delay);
        if (ServerTime.CurrentTimeUtcSecs is not { } now)
        {
            Log.Error(ServerTimeNotSetMessage);
            return;
        }
        var soldOutAt = now + delay;
        PersistentView.Instance.Footer?.SetShopSoldOutAt(soldOutAt);
        ShopSoldOutAt = soldOutAt;
    }

    /// <summary>The longest stock × interval over the stocked shelves (the stored stock, or the live one when
    /// <paramref name="isRecalculateItemCount"/>); 0 when no shelf holds stock.</summary>
    public static int CalculateDelayUntilSoldOutSecs(IEnumerable<Shelf> userShelves, bool isRecalculateItemCount)
    {
        ArgumentNullException.ThrowIfNull(userShelves);
        var longest = 0;
        foreach (var shelf in userShelves)
        {
            if (shelf.item_id == 0 || shelf.stock <= 0)
            {
                continue;
            }
            var stock = isRecalculateItemCount ? shelf.CalculateCurrentStock() : shelf.stock;
            longest = Math.Max(longest, unchecked(stock * shelf.sell_interval));
        }
        return longest;
    }
}
