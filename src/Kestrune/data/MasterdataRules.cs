using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Exploration = Kestrune.Masterdata.Exploration;

namespace Kestrune;

/// <summary>
/// The row rules that read the player's state or the device's marks. The pure parts live on the rows;
/// these read <see cref="UserData.Instance"/> and the marks store in place of the caller.
/// </summary>
public static class MasterdataRules
{
    /// <summary>Device-side "already seen" marks the rows consult: the preferences, or a test's own.</summary>
    public static IMasterdataSeenMarks SeenMarks { get; set; } = new PreferenceSeenMarks();

    /// <summary>Applies the decorations that shorten explorations; the decoration service installs itself here.</summary>
    public static Func<int, Exploration, int> ApplyExplorationTimeMultiplierSeconds { get; set; } = (seconds, _) => seconds;

    [ResetOnRun]
    private static void ResetRunState()
    {
        SeenMarks = new PreferenceSeenMarks();
        ApplyExplorationTimeMultiplierSeconds = (seconds, _) => seconds;
    }

    private static IEnumerable<int>? ClearedEventIds(UserData? user) => user?.events?.Select(e => e.event_id);

    private static IEnumerable<int>? OwnedDecoIds(UserData? user) => user?.decoitems?.Select(d => d.decoitem_id);

    private static int ShopLevel(UserData? user) => user?.user?.shop_level ?? 0;

    extension(DecoItem deco)
    {
        /// <summary>Absent unless the decoration must be owned; then whether the player owns it (absent without a list).</summary>
        public bool? IsUserHasDeco() => deco.IsUserHasDeco(OwnedDecoIds(UserData.Instance));

        public bool IsLocked => deco.IsLockedFor(ShopLevel(UserData.Instance), OwnedDecoIds(UserData.Instance));

        public bool IsNew => deco.IsNewFor(ShopLevel(UserData.Instance), OwnedDecoIds(UserData.Instance),
            SeenMarks.IsDecoSeen(deco.decoitem_id));
    }

    extension(ShelfLv shelf)
    {
        public bool IsNewlyUnlockedAndNotYetSeen => SeenMarks.IsShelfUpgradeNotSeen(shelf.id);
    }

    extension(CapacityLv capacity)
    {
        public bool IsNewlyUnlockedAndNotYetSeen => SeenMarks.IsCapacityUpgradeNotSeen(capacity.id);
    }

    extension(MarketMasterData market)
    {
        public bool IsUnlocked => market.IsUnlockedFor(ClearedEventIds(UserData.Instance));
    }

    extension(Exploration exploration)
    {
        /// <summary>The duration after the decoration effects, in whole seconds.</summary>
        public TimeSpan ExplorationTime =>
            TimeSpan.FromSeconds(ApplyExplorationTimeMultiplierSeconds(exploration.BaseDurationSeconds, exploration));
    }
}

/// <summary>The device's marks of content the player has already seen.</summary>
public interface IMasterdataSeenMarks
{
    bool IsDecoSeen(int decoId);
    bool IsShelfUpgradeNotSeen(int shelfLevelId);
    bool IsCapacityUpgradeNotSeen(int capacityLevelId);
}

/// <summary>The marks as the preferences keep them.</summary>
public sealed class PreferenceSeenMarks : IMasterdataSeenMarks
{
    public bool IsDecoSeen(int decoId) => KSPlayerPrefs.IsDecoSeen[decoId];
    public bool IsShelfUpgradeNotSeen(int shelfLevelId) => KSPlayerPrefs.NotSeenShelfUpgrades.IsLevelUpgradeNotSeen(shelfLevelId);
    public bool IsCapacityUpgradeNotSeen(int capacityLevelId) => KSPlayerPrefs.NotSeenShelfUpgrades.IsCapacityUpgradeNotSeen(capacityLevelId);
}

/// <summary>Marks kept in memory, for tests and previews.</summary>
public sealed class InMemorySeenMarks : IMasterdataSeenMarks
{
    public HashSet<int> SeenDecorations { get; } = [];
    public HashSet<int> NotSeenShelfUpgrades { get; } = [];
    public HashSet<int> NotSeenCapacityUpgrades { get; } = [];

    public bool IsDecoSeen(int decoId) => SeenDecorations.Contains(decoId);
    public bool IsShelfUpgradeNotSeen(int shelfLevelId) => NotSeenShelfUpgrades.Contains(shelfLevelId);
    public bool IsCapacityUpgradeNotSeen(int capacityLevelId) => NotSeenCapacityUpgrades.Contains(capacityLevelId);
}

/// <summary>Which locked features (home gacha, instant sell-out, delivery quest) the player has opened.</summary>
public sealed class FeatureService
{
    private readonly MasterDataTables _masterData;
    private readonly UserData? _userData;

    public FeatureService(MasterDataTables masterData, UserData? userData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        _masterData = masterData;
        _userData = userData;
    }

    public static FeatureService CreateDefault() =>
        new(MasterData.Instance ?? throw new InvalidOperationException("The master data is not loaded."), UserData.Instance);

    /// <summary>True when the player's cleared events hold the feature's unlock event (0 without a row).</summary>
    public bool IsFeatureAvailable(LockedFeature.Type type) => IsFeatureAvailable(_masterData, _userData, type);

    /// <summary>The same answer without a service or a query: the home asks it every frame.</summary>
    public static bool IsFeatureAvailable(MasterDataTables masterData, UserData? userData, LockedFeature.Type type)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        return masterData.IsFeatureAvailable(type, userData?.events);
    }
}
