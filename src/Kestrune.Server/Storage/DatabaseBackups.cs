using System.Globalization;
using Microsoft.Data.Sqlite;
using Kestrune.Protocol.Security;

namespace Kestrune.Server.Storage;

/// <summary>
/// Rolling copies of the server's database in "backups/" beside it, made with SQLite's backup API (a
/// consistent copy while the server keeps running, also with another process on the same file). A copy is
/// written under a temporary name, checked, and only then given its final name; the newest
/// <see cref="DefaultKept"/> are kept, and beside them the newest backup that holds more accounts than the new
/// one (a database that lost accounts must not push out the copy that still has them). Names sort by the moment
/// they were made.
/// </summary>
public static class DatabaseBackups
{
    public const string FolderName = "backups";
    public const int DefaultKept = 5;
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromMinutes(30);

    private const string Prefix = "kestrune-server-";
    private const string Extension = ".db";
    private const string TempExtension = ".partial";

    public static string FolderOf(string databaseFolder) => Path.Combine(databaseFolder, FolderName);

    /// <summary>The backups in <paramref name="databaseFolder"/>, newest first.</summary>
    public static IReadOnlyList<string> List(string databaseFolder)
    {
        var folder = FolderOf(databaseFolder);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, Prefix + "*" + Extension)
            .OrderByDescending(p => Path.GetFileName(p), StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The newest backup that passes the database check, or none.</summary>
    public static string? LatestGood(string databaseFolder) =>
        List(databaseFolder).FirstOrDefault(p => DatabaseCheck.Problem(p) is null);

    /// <summary>
    /// Whether a backup may hold an account: one that does, or one that cannot be read (it may have). With none, a
    /// missing database is a first start.
    /// </summary>
    public static bool MayHoldAccounts(string databaseFolder) =>
        List(databaseFolder).Any(p => DatabaseCheck.Problem(p) is not null || DatabaseCheck.AccountCount(p) > 0);

    /// <summary>Copies the database of <paramref name="databaseFolder"/> into a new backup and drops the oldest beyond <paramref name="kept"/>.</summary>
    public static string Create(string databaseFolder, DateTimeOffset now, int kept = DefaultKept)
    {
        var source = Path.Combine(databaseFolder, GameDatabase.FileName);
        var folder = FolderOf(databaseFolder);
        OwnerOnly.Folder(folder);
        var name = Prefix + now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)
                   + "-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(3)) + Extension;
        var target = Path.Combine(folder, name);
        var temp = target + TempExtension;
        try
        {
            OwnerOnly.CreateEmpty(temp);
            using (var from = Open(source, SqliteOpenMode.ReadWrite))
            using (var to = Open(temp, SqliteOpenMode.ReadWriteCreate))
            {
                from.BackupDatabase(to);
            }
            if (DatabaseCheck.Problem(temp) is { } problem) throw new IOException($"The new backup {temp} does not pass the check: {problem}");
            File.Move(temp, target);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        var all = List(databaseFolder);
        // Copies made by earlier versions were readable by every user.
        OwnerOnly.Tree(folder);
        var accounts = DatabaseCheck.AccountCount(target);
        var richer = all.Skip(1).FirstOrDefault(p => DatabaseCheck.AccountCount(p) > accounts);
        foreach (var old in all.Skip(Math.Max(1, kept)))
        {
            if (old == richer) continue;
            try
            {
                File.Delete(old);
            }
            catch (IOException)
            {
                // Another program on the same folder may be reading it; the next round removes it.
            }
        }
        return target;
    }

    /// <summary>
    /// Puts <paramref name="backup"/> in place of the database of <paramref name="databaseFolder"/>. The
    /// damaged file (and its WAL) is kept beside it under a ".damaged-" name, never deleted.
    /// </summary>
    public static string Restore(string databaseFolder, string backup)
    {
        if (DatabaseCheck.Problem(backup) is { } problem) throw new IOException($"The backup {backup} cannot be used: {problem}");
        var path = Path.Combine(databaseFolder, GameDatabase.FileName);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
        }
        var temp = path + TempExtension;
        File.Copy(backup, temp, overwrite: true);
        OwnerOnly.File(temp);
        File.Move(temp, path);
        return aside;
    }

    /// <summary>Copies the database of <paramref name="fromFolder"/> into <paramref name="toFolder"/>, which must have none yet.</summary>
    public static void CopyDatabase(string fromFolder, string toFolder)
    {
        var target = Path.Combine(toFolder, GameDatabase.FileName);
        if (File.Exists(target)) throw new IOException($"{target} exists already.");
        OwnerOnly.Folder(toFolder);
        var temp = target + TempExtension;
        try
        {
            OwnerOnly.CreateEmpty(temp);
            using (var from = Open(Path.Combine(fromFolder, GameDatabase.FileName), SqliteOpenMode.ReadWrite))
            using (var to = Open(temp, SqliteOpenMode.ReadWriteCreate))
            {
                from.BackupDatabase(to);
            }
            File.Move(temp, target);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}

/// <summary>Makes a backup now and then every interval while the server runs; a failed round is logged and the next one tries again.</summary>
internal sealed class DatabaseBackupSchedule : IDisposable
{
    private readonly string _folder;
    private readonly TimeProvider _time;
    private readonly int _kept;
    private readonly Action<Exception> _failed;
    private readonly ITimer _timer;
    private readonly Lock _lock = new();
    private bool _disposed;

    public DatabaseBackupSchedule(string folder, TimeSpan interval, int kept, TimeProvider time, Action<Exception> failed)
    {
        _folder = folder;
        _time = time;
        _kept = kept;
        _failed = failed;
        RunOnce();
        _timer = time.CreateTimer(_ => RunOnce(), null, interval, interval);
    }

    public void RunOnce()
    {
        lock (_lock)
        {
            if (_disposed) return;
            try
            {
                DatabaseBackups.Create(_folder, _time.GetUtcNow(), _kept);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
            {
                _failed(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
        }
        _timer.Dispose();
    }
}
