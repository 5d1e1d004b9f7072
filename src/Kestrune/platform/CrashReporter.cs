using System.Globalization;

namespace Kestrune.Platform;

/// <summary>The outcome of the push and crash services' start-up check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailableUpdaterequired = 4,
    UnavailableOther = 5,
}

/// <summary>The crash reporter of the phone build: exceptions, log lines and the user id they belong to.</summary>
public interface ICrashReporter
{
    bool IsCollectionEnabled { get; }
    void LogException(Exception exception);
    void Log(string message);
    void SetUserId(string userId);
    Task<DependencyStatus> CheckDependenciesAsync();
}

/// <summary>Desktop stand-in: appends every report to a file in the data folder.</summary>
public sealed class FileCrashReporter : ICrashReporter
{
    public const string FileName = "crash.log";

    private readonly string _path;
    private readonly DependencyStatus _checkResult;
    private readonly object _gate = new();

    public FileCrashReporter(string dataFolder, bool isCollectionEnabled = true,
        DependencyStatus checkResult = DependencyStatus.Available)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        IsCollectionEnabled = isCollectionEnabled;
        _checkResult = checkResult;
    }

    public string FilePath => _path;

    public bool IsCollectionEnabled { get; }

    public string? UserId { get; private set; }

    public void LogException(Exception exception) => Append("exception", exception.ToString());

    public void Log(string message) => Append("log", message);

    public void SetUserId(string userId)
    {
        UserId = userId;
        Append("user", userId);
    }

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(_checkResult);

    private void Append(string kind, string text)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {kind} {text.ReplaceLineEndings("\n    ")}\n");
        // Exceptions may be reported from any thread; keep lines whole.
        lock (_gate)
        {
            File.AppendAllText(_path, line);
        }
    }
}
