using System.Runtime.InteropServices;

namespace Kestrune.Protocol.Security;

/// <summary>
/// Files of a player (preferences, sessions, the server's accounts, logs) are for their user alone, where the system
/// has rights: folders 0700, files 0600. Each step is best effort: a folder another user owns cannot be changed and is
/// reported, never a reason to stop.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Every file and folder this process makes from here on is its user's alone (the umask 077).</summary>
    public static void ForNewFiles()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            _ = SetUmask(0x3F); // 077
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the C library's umask: the explicit steps below still hold.
        }
    }

    /// <summary>Creates <paramref name="folder"/> if needed and makes it its user's alone. Answers the failure, or none.</summary>
    public static string? Folder(string folder)
    {
        Directory.CreateDirectory(folder);
        return Restrict(folder, FolderMode);
    }

    /// <summary>Makes the file its user's alone when it exists. Answers the failure, or none.</summary>
    public static string? File(string path) => System.IO.File.Exists(path) ? Restrict(path, FileMode) : null;

    /// <summary>
    /// The folder, the files in it and those of the named subfolders (files 0600, folders 0700); answers the first
    /// failure, or none. Other subfolders are left as they are: the folder may be one the player named.
    /// </summary>
    public static string? Tree(string folder, params string[] subfolders)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return null;
        var failure = Restrict(folder, FolderMode);
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder)) failure ??= Restrict(file, FileMode);
            foreach (var name in subfolders)
            {
                var sub = Path.Combine(folder, name);
                if (!Directory.Exists(sub) || new DirectoryInfo(sub).LinkTarget is not null) continue;
                failure ??= Restrict(sub, FolderMode);
                foreach (var file in Directory.EnumerateFiles(sub, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }))
                    failure ??= Restrict(file, FileMode);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure ??= e.Message;
        }
        return failure;
    }

    /// <summary>A file of the user's alone, created empty when missing (a program then writes into it and keeps its rights).</summary>
    public static void CreateEmpty(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        try
        {
            using var _ = new FileStream(path, options);
        }
        catch (IOException) when (System.IO.File.Exists(path))
        {
            // Made by another program meanwhile: its rights are set below like any other file's.
        }
    }

    private static string? Restrict(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var current = System.IO.File.GetUnixFileMode(path);
            if ((current & ~mode & (UnixFileMode)0x1FF) == 0) return null;
            System.IO.File.SetUnixFileMode(path, current & mode);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}: {e.Message}";
        }
    }

    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint SetUmask(uint mask);
}
