namespace Kestrune.Login;

/// <summary>
/// What the desktop program hands this screen when its local game server refused a damaged database:
/// the file, when its latest good backup was taken (none without one) and how to put that backup in place
/// and start the server on it.
/// </summary>
public sealed record DamagedServerDataNotice(string DatabaseFile, DateTimeOffset? BackupTakenAt, Func<Task>? RestoreBackupAndStart)
{
    /// <summary>Set when the server did not start on a sound database (held by another program, a folder it cannot
    /// write): what is wrong, said on this screen instead of the damage (with Close App alone).</summary>
    public ServerStartProblem? StartProblem { get; init; }
}

/// <summary>Why the local game server did not start, and the file or folder concerned.</summary>
public enum ServerStartProblemKind
{
    DatabaseInUse,
    FolderNotWritable,
    Other,
}

/// <param name="Where">The file or folder concerned.</param>
/// <param name="Detail">The system's own words, for a problem of no known kind.</param>
public sealed record ServerStartProblem(ServerStartProblemKind Kind, string Where, string Detail = "");

/// <summary>The notice of this run, set before the first scene; the screen is the first scene while it is set.</summary>
public static class DamagedServerData
{
    public static DamagedServerDataNotice? Current { get; set; }

    /// <summary>Per-run state: no notice.</summary>
    [ResetOnRun]
    public static void Reset() => Current = null;
}
