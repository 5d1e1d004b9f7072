namespace Kestrune.Decoration;

/// <summary>What the opener of the shelf upgrades sets.</summary>
public interface IDecorationShelfUpgradeModel
{
    Action? OnReturnToDecorationTop { set; }
}
