using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Kestrune.Server.Storage;

/// <summary>
/// A connection's own handle of its database file, reached through SQLite's file control (the library does not offer
/// it): syncing through it flushes what any connection of the process wrote to that file, without a second handle
/// (whose close would drop SQLite's own locks on the file).
/// </summary>
internal static class SqliteFile
{
    private const int FileControlFilePointer = 7; // SQLITE_FCNTL_FILE_POINTER
    private const int SyncNormal = 2; // SQLITE_SYNC_NORMAL, as synchronous=NORMAL syncs at a checkpoint
    // sqlite3_io_methods: an int version, then xClose, xRead, xWrite, xTruncate, xSync as pointers.
    private const int SyncMethodSlot = 5;

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control", ExactSpelling = true)]
    private static extern unsafe int FileControl(nint db, byte* name, int op, void* arg);

    /// <summary>Syncs the main database file of <paramref name="connection"/> (open, in the calling thread's hands) to the
    /// disk. Throws <see cref="SqliteException"/> when SQLite reports a failure, <see cref="InvalidOperationException"/>
    /// where the SQLite in use offers no file handle so.</summary>
    public static unsafe void Sync(SqliteConnection connection)
    {
        var db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        void* file = null;
        int rc;
        try
        {
            fixed (byte* main = "main\0"u8) rc = FileControl(db.DangerousGetHandle(), main, FileControlFilePointer, &file);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new InvalidOperationException("SQLite's file control is not reachable: " + e.Message, e);
        }
        if (rc != 0 || file is null) throw new SqliteException("The database file's handle could not be found.", rc);
        var methods = *(nint**)file;
        if (methods is null) throw new InvalidOperationException("The database file is not open.");
        var sync = (delegate* unmanaged<void*, int, int>)methods[SyncMethodSlot];
        rc = sync(file, SyncNormal);
        if (rc != 0) throw new SqliteException("The database file could not be synced.", rc);
    }
}
