using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>What the opener of the till sets: the rows to confirm, for decorations the room they make, and what
/// runs after a purchase. The shop's tour may give services that stay on the device.</summary>
public interface IDecorationConfirmPurchaseModel
{
    IReadOnlyList<DecorationAndShelfUpgradeBaseData> SelectedUpgrades { set; }
    IReadOnlyList<DecoItemData>? PurchaseRequestDecoArray { set; }
    Action? OnFinishPurchase { set; }
    IDecoPurchaseApi? PurchaseApi { set; }
    IDecoApplyUpgradeService UpgradeApi { set; }
}
