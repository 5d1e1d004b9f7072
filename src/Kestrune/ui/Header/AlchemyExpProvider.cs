using Kestrune.Masterdata;
namespace Kestrune.Common.Header;

/// <summary>The alchemy level table; without rows, the whole current master table.</summary>
public sealed class AlchemyExpProvider : ExpProvider
{
    public AlchemyExpProvider(IEnumerable<AlchemyLevel>? rows = null)
        : base((rows ?? ShopExpProvider.CurrentMaster.alchemyLevelList).Select(LevelTableEntry.From)) { }
}
