/*
 * Checks that changes a client got an answer for are still there when the server comes back. The
 * tests register a player, switch push off, end the server, start it again on the same data folder
 * and compare what a login returns. The end is a restart through the harness, a restart on a
 * database file rewritten in another table layout, or a kill of a server running as its own
 * process. That last case uses StandaloneProcess, which hands out a harness for the address the
 * process printed.
 */
using System.Diagnostics;

namespace Kestrune.Server.Tests;

/// <summary>What the server answered survives a stop, and a kill of its process.</summary>
public sealed class DurabilityTests
{
    [Fact]
    public async Task A_restarted_server_has_every_answered_change()
    {
        await using var h = await ServerHarness.StartAsync();
        var client = new GameClient(h);
        await client.SyncClockAsync();
        var registered = await client.RegisterAsync();
        await client.SetPushAsync(registered.session_id!, false);

        await h.RestartAsync();
        await client.SyncClockAsync();
        var login = await client.LoginAsync(registered.session_id!);

        Assert.Equal(registered.user_data!.user!.user_code, login.user_data!.user!.user_code);
        Assert.False(login.user_data.user.push_enabled);
    }

    [Fact]
    public async Task A_file_whose_sections_are_kept_without_row_ids_opens_with_every_section_as_it_was()
    {
        await using var h = await ServerHarness.StartAsync();
        var client = new GameClient(h);
        await client.SyncClockAsync();
        var registered = await client.RegisterAsync();
        var session = registered.session_id!;
        await client.SetPushAsync(session, false);
        // Read before the stop, as the expected content; the file is changed only once the server
        // is down.
        var stored = await SectionRowsAsync(h);
        await h.Server.StopAsync();

        // The file as the server wrote it before the sections had row ids; a row whose account is gone is kept too.
        var path = Path.Combine(h.DataDirectory, Storage.GameDatabase.FileName);
        // Pooling is off so that disposing the connection really closes the file before the server
        // opens it again.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            // Foreign keys are switched off because account 999 is not in accounts, and its row
            // would otherwise be refused. Copy, drop and rename leave a table of the expected name
            // with the same rows in the WITHOUT ROWID layout.
            cmd.CommandText =
                """
                PRAGMA foreign_keys=OFF;
                CREATE TABLE earlier (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    section TEXT NOT NULL,
                    json TEXT NOT NULL,
                    PRIMARY KEY (account_id, section)
                ) WITHOUT ROWID;
                INSERT INTO earlier SELECT account_id, section, json FROM player_sections;
                INSERT INTO earlier VALUES (999, 'user', '{"left":"behind"}');
                DROP TABLE player_sections;
                ALTER TABLE earlier RENAME TO player_sections;
                """;
            cmd.ExecuteNonQuery();
        }
        stored.Add((999, "user", """{"left":"behind"}"""));

        await h.RestartAsync();
        // Sorted on both sides, as the query asks for no order and the layout may change it. The
        // row without an account is in the expected list too, so losing it fails here.
        Assert.Equal(stored.Order(), (await SectionRowsAsync(h)).Order());
        Assert.DoesNotContain("WITHOUT ROWID", await h.Server.Services.Database.ReadAsync(db =>
            db.Scalar<string>("SELECT sql FROM sqlite_master WHERE name = 'player_sections';")), StringComparison.OrdinalIgnoreCase);
        // The player plays on: a change is stored over the moved row and read back.
        await client.SyncClockAsync();
        // True is the opposite of what was stored before the move, so an ignored write would show.
        await client.SetPushAsync(session, true);
        var login = await client.LoginAsync(session);
        Assert.Equal(registered.user_data!.user!.user_code, login.user_data!.user!.user_code);
        Assert.True(login.user_data.user.push_enabled);
        // An equal count means the change replaced its row instead of adding a second one.
        Assert.Equal(stored.Count, (await SectionRowsAsync(h)).Count);

        // Opened again, nothing moves a second time.
        var moved = await SectionRowsAsync(h);
        await h.RestartAsync();
        Assert.Equal(moved.Order(), (await SectionRowsAsync(h)).Order());
    }

    /// <summary>
    /// Reads the table itself rather than the player's state, so the JSON is compared letter for
    /// letter and rows without an account are included.
    /// </summary>
    private static Task<List<(long, string, string)>> SectionRowsAsync(ServerHarness h) =>
        h.Server.Services.Database.ReadAsync(db => db.Query("SELECT account_id, section, json FROM player_sections;",
            r => (r.GetInt64(0), r.GetString(1), r.GetString(2))));

    [Fact]
    public async Task A_killed_server_process_loses_nothing_it_answered()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        var data = Path.Combine(root, "db");
        TestContent.Write(content);
        try
        {
            string session, userCode;
            using (var first = await StandaloneProcess.StartAsync(data, content))
            {
                await using var h = first.Harness();
                var client = new GameClient(h);
                await client.SyncClockAsync();
                var registered = await client.RegisterAsync();
                (session, userCode) = (registered.session_id!, registered.user_data!.user!.user_code!);
                await client.SetPushAsync(session, false);
                // No stop is requested first, so the server gets no chance to write anything at
                // shutdown.
                first.Kill();
            }

            using var second = await StandaloneProcess.StartAsync(data, content);
            await using var again = second.Harness();
            var reconnected = new GameClient(again);
            await reconnected.SyncClockAsync();
            var login = await reconnected.LoginAsync(session);
            Assert.Equal(userCode, login.user_data!.user!.user_code);
            Assert.False(login.user_data.user.push_enabled);
        }
        finally
        {
            // The using declarations end before this runs, so the second process is already gone;
            // a folder that cannot be deleted is left behind rather than failing the test.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The standalone server program in a process of its own.</summary>
    private sealed class StandaloneProcess : IDisposable
    {
        private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
        private readonly Process _process;

        private StandaloneProcess(Process process, string baseUrl)
        {
            _process = process;
            BaseUrl = baseUrl;
        }

        public string BaseUrl { get; }

        public static async Task<StandaloneProcess> StartAsync(string dataDir, string contentDir)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Kestrune.Server.dll");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Port 0 lets the system choose a free port, so the address is known only from the
            // line the server prints.
            foreach (var arg in new[] { "exec", dll, "--port", "0", "--data-dir", dataDir, "--content-dir", contentDir }) info.ArgumentList.Add(arg);
            info.Environment["KESTRUNE_SECRETKEY"] = ServerHarness.SecretKey; // the settings file's secret, overridden
            var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the server process");
            process.ErrorDataReceived += (_, _) => { };
            // Error output is read and dropped: a redirected pipe nobody reads can fill up and
            // block the process.
            process.BeginErrorReadLine();
            using var timeout = new CancellationTokenSource(StartTimeout);
            while (true)
            {
                // One timeout covers the whole wait, not each line; null means the output ended
                // before the server reported an address.
                var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
                if (line is null) throw new InvalidOperationException("the server process ended before listening");
                if (line.StartsWith("Listening on ", StringComparison.Ordinal))
                {
                    _ = process.StandardOutput.ReadToEndAsync(); // keep the pipe drained
                    return new StandaloneProcess(process, line["Listening on ".Length..].Trim());
                }
            }
        }

        public ServerHarness Harness() => ServerHarness.ForExternal(BaseUrl);

        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            // Kill can return before the process is gone; waiting makes sure it no longer holds
            // the database when the next one starts.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // The test may have killed the process already.
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }
}
