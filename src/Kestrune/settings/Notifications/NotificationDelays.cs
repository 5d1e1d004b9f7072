using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Settings;

/// <summary>The delays the notification switches schedule with, from the player's state and the server clock.</summary>
public static class NotificationDelays
{
    /// <summary>Seconds until the last stocked shelf sells out: the largest stock x sell interval over the shelves that
    /// hold an item and have stock left (the live stock when <paramref name="isRecalculateItemCount"/>); 0 when none.</summary>
    public static int CalculateDelayUntilSoldOutSecs(IEnumerable<Shelf>? userShelves, bool isRecalculateItemCount)
    {
        if (userShelves is null)
        {
            return 0;
        }
        long longest = 0;
        foreach (var shelf in userShelves)
        {
            if (shelf.item_id == 0)
            {
                continue;
            }
            int stock = isRecalculateItemCount ? shelf.CalculateCurrentStock() : shelf.stock;
            if (stock <= 0)
            {
                continue;
            }
            longest = Math.Max(longest, (long)stock * shelf.sell_interval);
        }
        return (int)Math.Min(longest, int.MaxValue);
    }

    /// <summary>Whole seconds from the server time to the next delivery quest (negative once it has passed).</summary>
    public static int GetSecondsUntilNewDeliveryQuest(DeliveryQuest quest)
    {
        double now = ServerTime.CurrentTimeUtcSecs ?? throw new InvalidOperationException("The delivery quest delay needs the server clock.");
        return (int)Math.Clamp(Math.Floor(quest.next_quest_start_at - now), int.MinValue, int.MaxValue);
    }
}
