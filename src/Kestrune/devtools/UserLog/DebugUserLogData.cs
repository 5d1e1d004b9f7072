namespace Kestrune.DevTools;

/// <summary>One saved account: who, when, on which server, and its two snapshot files. Two entries are the same
/// account when the user code, the session and the server are.</summary>
public sealed record DebugUserLogData(
    string UserCode,
    string? SessionId,
    DateTimeOffset SavedAt,
    ServerType ServerType,
    string LocalDataFilePath,
    string? AlchemyHistoryFilePath)
{
    public bool Equals(DebugUserLogData? other) =>
        other is not null && UserCode == other.UserCode && SessionId == other.SessionId && ServerType == other.ServerType;

    public override int GetHashCode() => HashCode.Combine(UserCode, SessionId, ServerType);

    /// <summary>The saved time as a row shows it: date above, 24-hour time below.</summary>
    public string SavedAtText => SavedAt.ToString("yyyy/MM/dd\nHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}
