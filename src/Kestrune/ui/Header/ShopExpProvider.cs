using Kestrune.Masterdata;

namespace Kestrune.Common.Header;

/// <summary>The shop level table; without rows, the whole current master table.</summary>
public sealed class ShopExpProvider : ExpProvider
{
    public ShopExpProvider(IEnumerable<ShopLevel>? rows = null)
        : base((rows ?? CurrentMaster.shopLevelList).Select(LevelTableEntry.From)) { }

    internal static MasterDataTables CurrentMaster =>
        MasterData.Instance ?? throw new InvalidOperationException("The level tables need the master data.");
}
