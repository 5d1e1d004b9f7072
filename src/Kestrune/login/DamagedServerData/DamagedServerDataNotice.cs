namespace Kestrune.Login;

/// <summary>
/// What the desktop program hands this screen when its local game server refused a damaged database:
/// the file, when its latest good backup was taken (none without one) and how to put that backup in place
/// and start the server on it.
/// </summary>
public sealed record DamagedServerDataNotice(string DatabaseFile, DateTimeOffset? BackupTakenAt, Func<Task>? RestoreBackupAndStart);

/// <summary>The notice of this run, set before the first scene; the screen is the first scene while it is set.</summary>
public static class DamagedServerData
{
    public static DamagedServerDataNotice? Current { get; set; }

    /// <summary>Per-run state: no notice.</summary>
    [ResetOnRun]
    public static void Reset() => Current = null;
}
