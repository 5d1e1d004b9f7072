using System.Text.Json;

namespace Kestrune.Platform;

/// <summary>The phone's game services: sign-in, scores posted to leaderboards and the leaderboard screen.</summary>
public interface IGameServices
{
    void Activate();
    Task<bool> SignInAsync();
    bool IsSignedIn { get; }

    /// <summary>Reports a score to a leaderboard; the outcome is not waited for.</summary>
    void ReportScore(string leaderboardId, long score)
    {
    }

    /// <summary>Shows the platform's leaderboard screen.</summary>
    void ShowLeaderboardUI()
    {
    }
}

/// <summary>Desktop stand-in: signs in after a short delay, or is refused when the setting says so; keeps the
/// posted scores in a file of the data folder and shows them in an overlay.</summary>
public sealed class LocalGameServices : IGameServices
{
    /// <summary>The stand-in's sign-in round trip.</summary>
    public static readonly TimeSpan SignInDelay = TimeSpan.FromSeconds(0.5);

    public const string LeaderboardFileName = "leaderboards.json";

    /// <summary>Scores kept per leaderboard (the best ones).</summary>
    public const int KeptScoresPerLeaderboard = 20;

    private readonly Func<TimeSpan, Task> _delay;
    private readonly bool _refuseSignIn;
    private readonly string? _dataFolder;

    public LocalGameServices(Func<TimeSpan, Task> delay, bool refuseSignIn, string? dataFolder = null)
    {
        _delay = delay;
        _refuseSignIn = refuseSignIn;
        _dataFolder = dataFolder;
    }

    public bool IsActivated { get; private set; }
    public bool IsSignedIn { get; private set; }

    /// <summary>Shows the overlay; the desktop program installs the real one, tests a recorder.</summary>
    public Action<IReadOnlyDictionary<string, List<long>>>? ShowOverlay { get; set; } = LeaderboardOverlay.Show;

    private string? FilePath => _dataFolder is null ? null : Path.Combine(_dataFolder, LeaderboardFileName);

    public void Activate() => IsActivated = true;

    public async Task<bool> SignInAsync()
    {
        await _delay(SignInDelay);
        IsSignedIn = IsActivated && !_refuseSignIn;
        return IsSignedIn;
    }

    public void ReportScore(string leaderboardId, long score)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(leaderboardId))
        {
            return;
        }
        var boards = ReadScores();
        if (!boards.TryGetValue(leaderboardId, out var scores))
        {
            boards[leaderboardId] = scores = new List<long>();
        }
        scores.Add(score);
        scores.Sort((a, b) => b.CompareTo(a));
        if (scores.Count > KeptScoresPerLeaderboard)
        {
            scores.RemoveRange(KeptScoresPerLeaderboard, scores.Count - KeptScoresPerLeaderboard);
        }
        WriteScores(boards);
    }

    public void ShowLeaderboardUI() => ShowOverlay?.Invoke(ReadScores());

    /// <summary>The posted scores, best first, per leaderboard; an unreadable file reads as none.</summary>
    public Dictionary<string, List<long>> ReadScores()
    {
        var path = FilePath;
        if (path is null || !File.Exists(path))
        {
            return new Dictionary<string, List<long>>();
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, List<long>>>(File.ReadAllText(path))
                ?? new Dictionary<string, List<long>>();
        }
        catch (Exception exception) when (exception is JsonException or IOException)
        {
            Log.Warning("Unreadable leaderboard file, starting empty: " + exception.Message);
            return new Dictionary<string, List<long>>();
        }
    }

    private void WriteScores(Dictionary<string, List<long>> boards)
    {
        var path = FilePath;
        if (path is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written aside first so a crash mid-write never leaves half a file.
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(boards));
            File.Move(temporary, path, overwrite: true);
        }
        catch (IOException exception)
        {
            Log.Warning("Could not keep the posted score: " + exception.Message);
        }
    }
}
