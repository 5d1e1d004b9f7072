using System.Numerics;

namespace Kestrune;

/// <summary>The red badge of the town's buttons and tabs: an exclamation mark, a count or a star for new things.</summary>
public static class TownBadge
{
    public static NotificationBadge Build(GameObject parent, Vector2 centre) => NotificationBadge.Build(parent, centre, 56);
}

/// <summary>The grey veil a town button shows while it cannot be pressed.</summary>
public static class TownButtons
{
    /// <summary>Veils the button itself, or the part of it that looks like a button (<paramref name="over"/>).</summary>
    public static KSButton WithGreyOut(this KSButton button, GameObject? over = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        var veil = Ui.Stretched(over ?? button.GameObject, "GreyOut");
        Ui.Panel(veil, new Color(0.55f, 0.55f, 0.55f, 0.7f), raycastTarget: false).Sprite = KitArt.RaisedPanel;
        veil.SetActive(false);
        button.NonInteractableOverlay = veil;
        return button;
    }
}
