using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>Content known only by its id (markets, locations, market items, result items, features, package sales).</summary>
public sealed class UnlockableIdContainer(int id) : IUnlockableContent
{
    public int UnlockableId { get; set; } = id;
}
