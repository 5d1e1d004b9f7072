using System.Diagnostics;

/// <summary>The server program in a child process, over a data folder removed at the end.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _dataDir;

    private ServerProcess(Process process, string dataDir, string baseUrl)
    {
        _process = process;
        _dataDir = dataDir;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public int Id => _process.Id;

    public TimeSpan? ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.HasExited ? null : _process.TotalProcessorTime;
        }
    }

    /// <summary>
    /// The processor time of the server's busiest thread whose name begins as the database writer's does (Linux names
    /// a thread by its first 15 characters, which the writer shares with the checkpoint thread, the quieter one); none
    /// where the system does not show threads so. Every write of every player passes through that one thread.
    /// </summary>
    public TimeSpan? WriterProcessorTime
    {
        get
        {
            try
            {
                var ticksPerSecond = 100.0; // the kernel's clock ticks of /proc, USER_HZ
                long? most = null;
                foreach (var task in Directory.EnumerateDirectories($"/proc/{_process.Id}/task"))
                {
                    if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("Kestrune databa", StringComparison.Ordinal)) continue;
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    // The fields after the name in parentheses: state is the 3rd, utime the 14th, stime the 15th.
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    var ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
                    if (most is null || ticks > most) most = ticks;
                }
                return most is { } t ? TimeSpan.FromSeconds(t / ticksPerSecond) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                return null;
            }
        }
    }

    /// <summary>A new folder for a server's database, under the temporary folder.</summary>
    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "kestrune-loadtest", Guid.NewGuid().ToString("N"));

    /// <summary>Starts the server program over <paramref name="dataDir"/> (a new folder when none), which it removes at the end.</summary>
    /// <param name="program">Another build's server program (Kestrune.Server.dll) to measure, instead of the one beside this program.</param>
    public static async Task<ServerProcess> StartAsync(IReadOnlyList<string> environment, string? dataDir = null, string? program = null)
    {
        dataDir ??= NewDataFolder();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var setting in environment)
        {
            var split = setting.IndexOf('=', StringComparison.Ordinal);
            if (split <= 0) throw new ArgumentException($"--server-env takes NAME=VALUE, not {setting}");
            info.Environment[setting[..split]] = setting[(split + 1)..];
        }
        foreach (var arg in new[] { "exec", program ?? Path.Combine(AppContext.BaseDirectory, "Kestrune.Server.dll"), "--port", "0", "--data-dir", dataDir }) info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the server");
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("Listening on ", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, dataDir, line["Listening on ".Length..].Trim());
            }
        }
        throw new InvalidOperationException("the server ended before listening");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        RemoveFolder(_dataDir);
    }

    public static void RemoveFolder(string dataDir)
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
