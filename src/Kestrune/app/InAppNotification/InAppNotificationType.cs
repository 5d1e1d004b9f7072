namespace Kestrune.Login;

/// <summary>The kinds of in-window notices the rest of the program hands in.</summary>
public enum InAppNotificationType
{
    Notice = 0,
    Quest = 1,
    LocalNotification = 2,
}
