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

    public TimeSpan? ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.HasExited ? null : _process.TotalProcessorTime;
        }
    }

    /// <summary>A new folder for a server's database, under the temporary folder.</summary>
    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "kestrune-loadtest", Guid.NewGuid().ToString("N"));

    /// <summary>Starts the server program over <paramref name="dataDir"/> (a new folder when none), which it removes at the end.</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyList<string> environment, string? dataDir = null)
    {
        dataDir ??= NewDataFolder();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var setting in environment)
        {
            var split = setting.IndexOf('=', StringComparison.Ordinal);
            if (split <= 0) throw new ArgumentException($"--server-env takes NAME=VALUE, not {setting}");
            info.Environment[setting[..split]] = setting[(split + 1)..];
        }
        foreach (var arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Kestrune.Server.dll"), "--port", "0", "--data-dir", dataDir }) info.ArgumentList.Add(arg);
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
