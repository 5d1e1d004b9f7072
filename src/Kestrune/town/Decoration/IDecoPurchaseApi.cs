using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>Buys decorations; true when the till may go on to place them. The shop's own asks the server; the
/// decoration shop's tour gives one that stays on the device.</summary>
public interface IDecoPurchaseApi
{
    Task<bool> PurchaseDecorationItems(IReadOnlyList<DecoItemData>? upgrades);
}

/// <summary>Places decorations in the room and runs <paramref name="onSuccess"/> once the placement holds.</summary>
public interface IDecoApplyUpgradeService
{
    Task ApplyUpgradesAsync(IReadOnlyList<DecoItemData> decoItemsToPlace, Action? onSuccess);
}
