namespace Kestrune.Home;

/// <summary>
/// The hint rules' note of played story events: a watched event that an event hint waits for (the
/// <c>uncleared_event_id</c> of an event-hint requirement) records the server time, from which the hints count how
/// long ago an event hint was cleared. The hints that read it come with the home's customers.
/// </summary>
public static class HintService
{
    /// <summary>When a watched event last cleared an event hint (server time, UTC); none yet this run.</summary>
    public static DateTime? LastHintEventClearedUtc { get; private set; }

    [ResetOnRun]
    private static void ResetRunState() => LastHintEventClearedUtc = null;

    public static void UpdateLastWatchedEvent(int eventId)
    {
        // Only the server's clock counts; before the first answer there is nothing to note against.
        if ((MasterData.Instance?.eventHintRequirementList ?? []).Any(r => r.uncleared_event_id == eventId)
            && ServerTime.CurrentTimeUtc is { } now)
        {
            LastHintEventClearedUtc = now;
        }
    }
}
