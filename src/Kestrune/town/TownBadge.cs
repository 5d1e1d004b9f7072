using System.Numerics;

namespace Kestrune;

/// <summary>The red badge of the town's buttons and tabs: an exclamation mark, a count or a star for new things.</summary>
public static class TownBadge
{
    public static NotificationBadge Build(GameObject parent, Vector2 centre)
    {
        var holder = Ui.Rect(parent, "Badge", centre, new Vector2(56, 56));
        var badge = holder.AddComponent<NotificationBadge>();
        var group = Ui.Stretched(holder, "BadgeGroup");
        Ui.Image(group, new Color(0.86f, 0.2f, 0.22f), raycastTarget: false).Sprite = FooterArt.Disc;
        var exclamation = Ui.Stretched(group, "Exclamation");
        Ui.Image(exclamation, Color.White, raycastTarget: false).Sprite = FooterArt.Exclamation;
        var count = Ui.Label(group, "Count", "", 30, Color.White);
        count.Bold = true;
        var fresh = Ui.Rect(holder, "NewIcon", new Vector2(-12, 28), new Vector2(48, 48));
        Ui.Image(fresh, new Color(1f, 0.84f, 0.2f), raycastTarget: false).Sprite = FooterArt.Star;
        badge.BadgeObjectGroup = group;
        badge.CountText = count;
        badge.ExclamationIcon = exclamation;
        badge.NewIconObjectGroup = fresh;
        group.SetActive(false);
        count.GameObject.SetActive(false);
        fresh.SetActive(false);
        return badge;
    }
}

/// <summary>The grey veil a town button shows while it cannot be pressed.</summary>
public static class TownButtons
{
    public static KSButton WithGreyOut(this KSButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var veil = Ui.Stretched(button.GameObject, "GreyOut");
        Ui.Panel(veil, new Color(0.55f, 0.55f, 0.55f, 0.7f), raycastTarget: false).Sprite = KitArt.RaisedPanel;
        veil.SetActive(false);
        button.NonInteractableOverlay = veil;
        return button;
    }
}
