using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>The decorations the selection lists. The shop's own lists the displayed master rows; the decoration
/// shop's tour gives its own.</summary>
public interface IDecoItemsProvider
{
    IEnumerable<DecoItem> DecoItems { get; }
}

/// <summary>The displayed decoration rows of the master data.</summary>
public sealed class DefaultDecoItemsProvider : IDecoItemsProvider
{
    public static DefaultDecoItemsProvider Instance { get; } = new();

    public IEnumerable<DecoItem> DecoItems => MasterData.Instance?.DecoItems ?? [];
}
