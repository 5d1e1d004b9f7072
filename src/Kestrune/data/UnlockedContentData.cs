using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>Kinds of content that an answer (or a level-up) can unlock; the unlock dialog lays its items out by kind.</summary>
public enum UnlockContentType
{
    Recipe = 1,
    Market = 2,
    Exploration = 3,
    MarketItem = 4,
    DecoItem = 5,
    ShelfUpgrade = 6,
    ExplorationResultItem = 7,
    Feature = 8,
    DecoShop = 9,
    PackageSale = 10,
}

/// <summary>The body of the unlock dialog: a kind and the unlocked items.</summary>
public sealed class UnlockedContentData
{
    public UnlockedContentData(UnlockContentType type, IReadOnlyList<IUnlockableContent> idList)
    {
        ArgumentNullException.ThrowIfNull(idList);
        Type = type;
        UnlockableContentList = idList;
    }

    public UnlockContentType Type { get; }

    public IReadOnlyList<IUnlockableContent> UnlockableContentList { get; }
}
