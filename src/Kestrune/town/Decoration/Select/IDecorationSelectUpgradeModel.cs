namespace Kestrune.Decoration;

/// <summary>What the opener of the decoration selection sets: the return, and (for the shop's tour) the
/// decorations listed and the service that places them.</summary>
public interface IDecorationSelectUpgradeModel
{
    Action? OnReturnToDecorationTop { set; }
    IDecoItemsProvider DecoItemsProvider { set; }
    IDecoApplyUpgradeService UpgradeApi { set; }
}
