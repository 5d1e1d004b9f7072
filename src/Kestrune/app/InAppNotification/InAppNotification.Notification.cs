namespace Kestrune.Login;

public sealed partial class InAppNotification
{
    /// <summary>One banner: its text, when it falls due (server seconds), the scene it is not shown in and its look.</summary>
    public record Notification(string Message, double DueTime, string? ScenesNotToShow, InAppNotificationType Type)
    {
        /// <summary>An optional first line (a local notification's title).</summary>
        public string? Header { get; init; }

        /// <summary>Waits, instead of being dropped, while its scene is open (notices handed in directly).</summary>
        public bool HoldWhileSceneOpen { get; init; }

        /// <summary>Says the banner again in the current texts: its header (none for a one-line banner) and its text.
        /// A banner made from text keys shows the texts of the moment it shows, and follows them while it shows.</summary>
        public Func<(string? Header, string Message)>? Words { get; init; }

        public bool IsExpired(double serverTime) => serverTime >= DueTime;
    }
}
