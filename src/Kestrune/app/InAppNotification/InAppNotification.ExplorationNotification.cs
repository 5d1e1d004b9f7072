/*
 * Adds its location to an exploration's banner, so that CancelExplorationNotification can find the
 * pending one by it.
 */
namespace Kestrune.Login;

public sealed partial class InAppNotification
{
    public sealed record ExplorationNotification : Notification
    {
        public ExplorationNotification(int location, double dueTime, string message)
            : base(message, dueTime, SceneName.Exploration, InAppNotificationType.Notice) => Location = location;

        public int Location { get; }
    }
}
