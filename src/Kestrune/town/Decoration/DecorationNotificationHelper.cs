using Kestrune.Masterdata;
using Kestrune.Tutorials;

namespace Kestrune.Decoration;

/// <summary>
/// The decoration shop's badge counts: decorations the player may buy and has not seen yet, and shelf count and
/// capacity levels unlocked by a shop level-up and not yet looked at. Both read 0 while the first-run tutorial runs.
/// </summary>
public static class DecorationNotificationHelper
{
    public static int GetNewDecorationCount() =>
        TutorialService.IsTutorialRunning || MasterData.Instance is not { } master ? 0 : master.DecoItems.Count(d => d.IsNew);

    public static int GetPurchasableShelfUpgradeCount()
    {
        if (TutorialService.IsTutorialRunning || MasterData.Instance is not { } master) return 0;
        return master.shelfList.Count(s => s.IsNewlyUnlockedAndNotYetSeen) + master.capacityList.Count(c => c.IsNewlyUnlockedAndNotYetSeen);
    }

    public static NotificationBadgeData GetNotification(out int newDecoCount, out int purchasableShelfUpgradeCount)
    {
        newDecoCount = GetNewDecorationCount();
        purchasableShelfUpgradeCount = GetPurchasableShelfUpgradeCount();
        return new NotificationBadgeData(purchasableShelfUpgradeCount, newDecoCount, false);
    }

    public static NotificationBadgeData GetNotification() => GetNotification(out _, out _);

    /// <summary>Per category that has listed decorations, how many of them are new (0 included); no tutorial check.</summary>
    public static IReadOnlyDictionary<DecorationItemCategory, int> GetNewDecorationCountPerCategory()
    {
        var counts = new Dictionary<DecorationItemCategory, int>();
        foreach (var deco in MasterData.Instance?.DecoItems ?? [])
        {
            counts[deco.decoitem_category] = counts.GetValueOrDefault(deco.decoitem_category) + (deco.IsNew ? 1 : 0);
        }
        return counts;
    }
}
