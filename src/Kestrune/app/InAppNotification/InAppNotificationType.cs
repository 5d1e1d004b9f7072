namespace Kestrune.Login;

/// <summary>The kinds of in-window banners: the look a banner takes (a quest's is green, the others plain) and
/// where a notice handed in came from.</summary>
public enum InAppNotificationType
{
    Notice = 0,
    Quest = 1,
    LocalNotification = 2,
}
