/*
 * Starts the desktop program as a child process and judges it by its exit code, its two output
 * streams and the log in its data folder; a few tests call the server folder and start failure
 * helpers directly instead. xUnit builds a new instance for each test case, so each one works in
 * its own temporary folder, made in the constructor and deleted in Dispose. The process tests pass
 * their arguments through RunAsync and check the exit code first. A refused start exits with 1 and
 * one line on stderr, while trouble with the embedded server's data still exits with 0 and is told
 * in the log.
 */
using System.Diagnostics;
using Kestrune.Desktop;
using Kestrune.Protocol.Security;
using Kestrune.Server.Storage;

namespace Kestrune.Tests.Desktop;

/// <summary>
/// What stops the program before a window opens says so in one line and exits with 1: a data folder it
/// cannot write, another program on the same data folder, settings it cannot read. And where the embedded
/// server keeps its database.
/// </summary>
public sealed class StartupRefusalTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases and parallel runs apart; in a shared folder, leftover files
    /// or another case's lock could decide the result.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrune-startup-" + Guid.NewGuid().ToString("N"));

    public StartupRefusalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Directory.Delete throws on a folder that is not there, and it needs the recursive flag
        // because the child programs leave files and subfolders behind.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Gives the exit code with the whole of both streams. The entries of env go on top of what
    /// StartInfo prepared and replace a variable of the same name; null adds nothing.
    /// </summary>
    private async Task<(int Exit, string Stdout, string Stderr)> RunAsync(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var start = DesktopProcess.StartInfo(_dir, args);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties blocks on its
        // next write and would never exit. They are awaited only after the exit, when the streams
        // come to their end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The cancelled token ends only the waiting, not the process, so a hung program is
            // killed here with its children. Assert.Fail then throws, and the exit code of a
            // killed process is never returned.
            process.Kill(entireProcessTree: true);
            Assert.Fail("The desktop program did not exit.");
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>
    /// The frame limit lets a start that is not refused end by itself, so a wrongly accepted case
    /// shows as exit code 0 and not as a timeout.
    /// </summary>
    private static string[] Headless(string dataDir) => ["--headless", "--frames", "2", "--data-dir", dataDir, "--no-server", "--scene", "Sandbox"];

    private static void AssertOneLineWithoutTrace(string stderr, string expected)
    {
        // Trimming and dropping empty entries keeps the line ending out of the count: "text\r\n"
        // is one line on any platform.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Assert.True with a message is used so that a failure prints all of stderr, not just the
        // number of lines.
        Assert.True(lines.Length == 1, "one line, not: " + stderr);
        Assert.Contains(expected, lines[0], StringComparison.Ordinal);
        // .NET begins each stack frame with these spaces and "at". The search runs on the raw text
        // because the split above has trimmed the leading spaces away.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_written_is_named_in_one_line()
    {
        // A folder below a plain file cannot be made, whoever runs the test.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        // The expected text is this full path, so a message that names only the blocking file
        // fails the test.
        var data = Path.Combine(blocker, "data");

        var (exit, _, stderr) = await RunAsync(Headless(data));

        Assert.Equal(1, exit);
        AssertOneLineWithoutTrace(stderr, data);
    }

    [Fact]
    public async Task A_second_program_on_the_same_data_folder_is_refused_and_the_first_keeps_it()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The test process plays the first program: it holds the lock while the child starts, so
        // the child meets a lock owned by another process.
        using (var held = DataFolderLock.TryAcquire(data))
        {
            Assert.NotNull(held);
            var (exit, _, stderr) = await RunAsync(Headless(data));

            Assert.Equal(1, exit);
            AssertOneLineWithoutTrace(stderr, "Another Kestrune program is already using the data folder");
            // Checked while the lock is still held, before the accepted run below gets to use the
            // same folder.
            Assert.False(File.Exists(Path.Combine(data, "preferences.json")), "the refused program wrote nothing");
        }

        // The same arguments succeed once the lock is disposed, which shows that the lock alone
        // caused the refusal and that disposing it frees the folder.
        var (after, _, afterErr) = await RunAsync(Headless(data));
        Assert.True(after == 0, afterErr);
    }

    [Fact]
    public async Task A_missing_settings_file_is_named_in_one_line()
    {
        var missing = Path.Combine(_dir, "no-such-settings.json");

        // The data folder does not exist yet, which is no reason for a refusal, so the settings
        // path is the only cause left.
        var (exit, _, stderr) = await RunAsync(Headless(Path.Combine(_dir, "data")), new Dictionary<string, string> { ["KESTRUNE_SETTINGS_FILE"] = missing });

        Assert.Equal(1, exit);
        AssertOneLineWithoutTrace(stderr, missing);
    }

    /// <summary>With a display, the window opens while the settings are read and the start hooks run: a missing
    /// settings file still stops the program in one line with no window shown, and a good start still runs.</summary>
    [Fact]
    public async Task In_the_window_a_missing_settings_file_is_named_in_one_line_and_a_good_start_runs()
    {
        // Without a display the test passes without having checked anything, so a green result on
        // such a machine says nothing about the window.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return; // no display here: the headless tests above hold the same rules
        // The same kind of start as Headless gives, but without the headless switch; the frame
        // limit closes the window again.
        string[] window = ["--frames", "3", "--data-dir", Path.Combine(_dir, "data"), "--no-server", "--scene", "Sandbox"];
        var missing = Path.Combine(_dir, "no-such-settings.json");

        var (exit, stdout, stderr) = await RunAsync(window, new Dictionary<string, string> { ["KESTRUNE_SETTINGS_FILE"] = missing });

        Assert.Equal(1, exit);
        AssertOneLineWithoutTrace(stderr, missing);
        // One line on stderr is not enough here: the refused run must also leave no Info line on
        // stdout.
        Assert.DoesNotContain("[Info]", stdout, StringComparison.Ordinal);
        // Only the variable is gone and the data folder is the same, so this also shows that the
        // refused start left the folder usable.
        var (good, _, goodErr) = await RunAsync(window);
        Assert.True(good == 0, goodErr);
        // Each kind of window runs the same start and says which it is.
        foreach (var (kind, line) in new[] { ("x11", "Window: a plain X11 window"), ("gl", "Window: the GL window") })
        {
            var (exit2, out2, err2) = await RunAsync([.. window, "--window", kind]);
            Assert.True(exit2 == 0, err2);
            Assert.Contains(line, out2, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// "false" reads as a switch value and the program runs to exit code 0; "maybe" does not and
    /// must end with 1.
    /// </summary>
    [Theory]
    [InlineData("false", 0)]
    [InlineData("maybe", 1)]
    public async Task A_switch_from_the_environment_starts_the_program_or_is_named_in_one_line(string value, int expectedExit)
    {
        const string variable = "KESTRUNE_PLATFORM__CONSENTREQUIRED";

        var (exit, _, stderr) = await RunAsync(Headless(Path.Combine(_dir, "data")), new Dictionary<string, string> { [variable] = value });

        Assert.True(exit == expectedExit, stderr);
        // The message has to hold the variable's name as it is set in the environment. The
        // accepted value is judged by its exit code alone.
        if (expectedExit != 0) AssertOneLineWithoutTrace(stderr, variable);
    }

    [Fact]
    public async Task A_damaged_server_database_opens_the_window_on_its_notice_instead_of_stopping()
    {
        var server = Path.Combine(_dir, "server");
        // Opening and disposing at once leaves a closed database on disk, ready to be backed up
        // and then overwritten.
        using (Kestrune.Server.Storage.GameDatabase.Open(server)) { }
        // Order matters: the backup is made while the database is sound, since one made after the
        // next step would start from damaged bytes.
        Kestrune.Server.Storage.DatabaseBackups.Create(server, DateTimeOffset.UtcNow);
        // The whole file is replaced by random bytes, which for all practical purposes cannot
        // begin with the header that SQLite requires.
        File.WriteAllBytes(Path.Combine(server, Kestrune.Server.Storage.GameDatabase.FileName), System.Security.Cryptography.RandomNumberGenerator.GetBytes(4096));
        var data = Path.Combine(_dir, "data");

        var (exit, _, stderr) = await RunAsync(["--headless", "--frames", "3", "--data-dir", data, "--server-data-dir", server]);

        Assert.True(exit == 0, stderr);
        var log = File.ReadAllText(Path.Combine(data, "logs", "kestrune.log"));
        Assert.Contains("is damaged", log, StringComparison.Ordinal);
        // This line would mean that the server had started on the damaged file after all.
        Assert.DoesNotContain("Local game server at", log, StringComparison.Ordinal);
    }

    [Fact]
    public void The_server_folder_is_one_per_user_and_an_earlier_data_folder_database_moves_there_once()
    {
        var user = Path.Combine(_dir, "user-server");
        var first = Path.Combine(_dir, "first");
        var second = Path.Combine(_dir, "second");
        var legacy = Path.Combine(first, ServerFolder.LegacyFolderName);
        // Each database is closed before Resolve is called, so no open handle stands in the way of
        // the move.
        using (var db = GameDatabase.Open(legacy)) { }
        using (var db = GameDatabase.Open(Path.Combine(second, ServerFolder.LegacyFolderName))) { }

        // The order of these calls is part of the test. A data folder without a database gets the
        // user's folder, which must still hold no database afterwards, or the next call would have
        // no reason to move one there.
        Assert.Equal(user, ServerFolder.Resolve(Path.Combine(_dir, "fresh"), user));
        Assert.Equal(user, ServerFolder.Resolve(first, user));
        Assert.True(File.Exists(Path.Combine(user, GameDatabase.FileName)), "the earlier database moved to the user's folder");
        Assert.True(Directory.Exists(Path.Combine(first, ServerFolder.MovedFolderName)), "and its folder was kept aside");
        // The second call for the same data folder finds its database already moved and gives the
        // same answer, so it can be repeated at each start.
        Assert.Equal(user, ServerFolder.Resolve(first, user));
        // The user's folder has a database already: this data folder keeps its own rather than lose its account.
        Assert.Equal(Path.Combine(second, ServerFolder.LegacyFolderName), ServerFolder.Resolve(second, user));
    }

    /// <summary>Folders made or left readable by everyone before (0755, files 0644) are the user's alone after one
    /// start: the data folder, its logs and device files, the server folder, its database and its backups.</summary>
    [Fact]
    public async Task A_start_makes_the_data_and_server_folders_and_their_files_the_users_alone()
    {
        // Unix file modes do not exist on Windows, where setting them throws.
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                                  | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        var data = Path.Combine(_dir, "data");
        var server = Path.Combine(_dir, "server");
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        File.WriteAllText(Path.Combine(data, "device_id.txt"), "an-old-id");
        File.WriteAllText(Path.Combine(data, "logs", "kestrune.log"), "");
        using (GameDatabase.Open(server)) { }
        // One backup exists before the start, so the count of at least two further down can only
        // be reached by a new one.
        DatabaseBackups.Create(server, DateTimeOffset.UtcNow.AddDays(-1));
        foreach (var folder in new[] { data, Path.Combine(data, "logs"), server, DatabaseBackups.FolderOf(server) }) File.SetUnixFileMode(folder, open);
        // Modes are set last, when all the files exist. Taking the execute bits from 0755 leaves
        // 0644.
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories).Concat(Directory.GetFiles(server, "*", SearchOption.AllDirectories)))
            File.SetUnixFileMode(file, open & ~(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));

        var (exit, _, stderr) = await RunAsync(["--headless", "--frames", "90", "--data-dir", data, "--server-data-dir", server]);

        Assert.True(exit == 0, stderr);
        var folders = new[] { data, Path.Combine(data, "logs"), server, DatabaseBackups.FolderOf(server) };
        // Listed again after the run, so files the start itself created are checked along with the
        // old ones.
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Concat(Directory.GetFiles(server, "*", SearchOption.AllDirectories)).ToList();
        Assert.Contains(files, f => f.EndsWith(GameDatabase.FileName, StringComparison.Ordinal));
        Assert.True(DatabaseBackups.List(server).Count >= 2, "a backup was made at this start");
        // Folders must have exactly the expected mode. Files are checked only for bits outside
        // theirs, so a stricter file passes, while one left at 0644 fails by its group and other
        // read bits.
        foreach (var f in folders) Assert.True(File.GetUnixFileMode(f) == OwnerOnly.FolderMode, $"{f}: {File.GetUnixFileMode(f)}");
        foreach (var f in files) Assert.True((File.GetUnixFileMode(f) & ~OwnerOnly.FileMode) == 0, $"{f}: {File.GetUnixFileMode(f)}");
    }

    /// <summary>A server folder that cannot be written stops the embedded server: the window says so and where (not a
    /// connection error at the title), and the stop logs no exception of a server that never ran.</summary>
    [Fact]
    public async Task A_server_folder_that_cannot_be_written_is_named_in_the_window()
    {
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        // Only the server folder lies below a plain file; the data folder is an ordinary one, so
        // the program starts and can write the log read below.
        var server = Path.Combine(blocker, "server");
        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "shot.png");

        var (exit, _, stderr) = await RunAsync(["--headless", "--frames", "90", "--data-dir", data, "--server-data-dir", server, "--lang", "en", "--screenshot", shot]);

        Assert.True(exit == 0, stderr);
        var log = File.ReadAllText(Path.Combine(data, "logs", "kestrune.log"));
        Assert.Contains("The local game server did not start: FolderNotWritable at " + server, log, StringComparison.Ordinal);
        Assert.DoesNotContain("Stopping the local game server failed", log, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", log, StringComparison.Ordinal);
        Assert.Contains("The window shows the local server's notice: FolderNotWritable", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_database_another_program_holds_is_named_before_the_server_starts()
    {
        var server = Path.Combine(_dir, "server");
        using (GameDatabase.Open(server)) { }
        // A free database gives no problem, so what the second probe finds comes from the lock
        // taken in between.
        Assert.Null(ServerStartFailure.Probe(server));
        // Without pooling, disposing the connection really closes the file, which ends the lock
        // before Dispose deletes the folder.
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server, GameDatabase.FileName)};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // EXCLUSIVE takes the lock at once and not at the first write. The transaction belongs
            // to the connection, so it outlasts the disposed command.
            hold.CommandText = "BEGIN EXCLUSIVE;";
            hold.ExecuteNonQuery();
        }

        var problem = ServerStartFailure.Probe(server);

        Assert.Equal(Kestrune.Login.ServerStartProblemKind.DatabaseInUse, problem?.Kind);
        Assert.Equal(Path.Combine(server, GameDatabase.FileName), problem!.Where);
    }

    /// <summary>
    /// These are SQLite's primary result codes: 5 is busy, 6 locked, 8 read-only and 1 the general
    /// error, which falls through to Other.
    /// </summary>
    [Theory]
    [InlineData(5, Kestrune.Login.ServerStartProblemKind.DatabaseInUse)]
    [InlineData(6, Kestrune.Login.ServerStartProblemKind.DatabaseInUse)]
    [InlineData(8, Kestrune.Login.ServerStartProblemKind.FolderNotWritable)]
    [InlineData(1, Kestrune.Login.ServerStartProblemKind.Other)]
    public void A_failed_server_start_is_told_apart_by_its_cause(int sqliteCode, Kestrune.Login.ServerStartProblemKind expected)
    {
        // The message is the same in all cases, so only the code can decide the kind.
        var problem = ServerStartFailure.Describe(new Microsoft.Data.Sqlite.SqliteException("boom", sqliteCode), _dir);

        Assert.Equal(expected, problem.Kind);
        var told = Kestrune.Login.DamagedServerDataTexts.Body(new Kestrune.Login.DamagedServerDataNotice(problem.Where, null, null) { StartProblem = problem }, false);
        // Holds for Other too: even a cause that is not recognised must tell the user the place.
        Assert.Contains(problem.Where, told, StringComparison.Ordinal);
        Assert.DoesNotContain("Connection error", told, StringComparison.Ordinal);
    }
}
