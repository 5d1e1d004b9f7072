using System.Numerics;

namespace Kestrune;

/// <summary>The red badge of the town's buttons and tabs: an exclamation mark, a count or a star for new things.</summary>
public static class TownBadge
{
    public static NotificationBadge Build(GameObject parent, Vector2 centre) => NotificationBadge.Build(parent, centre, 56);
}
