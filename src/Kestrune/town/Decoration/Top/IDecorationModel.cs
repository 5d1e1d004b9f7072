namespace Kestrune.Decoration;

/// <summary>What the opener of the decoration shop sets before it initialises.</summary>
public interface IDecorationModel
{
    Action? OnTransitionToSelectDecorationOrShelfUpgrade { set; }
    Action? OnUnload { set; }
}
