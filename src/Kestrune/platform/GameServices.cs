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

/// <summary>One line of a leaderboard: a player and that player's best score.</summary>
public sealed record LeaderboardEntry(string Player, long Score);

/// <summary>Desktop stand-in: signs in after a short delay, or is refused when the setting says so; keeps the
/// posted scores in a file of the data folder, one best score per player and board, and shows them in an
/// overlay.</summary>
public sealed class LocalGameServices : IGameServices
{
    /// <summary>The stand-in's sign-in round trip.</summary>
    public static readonly TimeSpan SignInDelay = TimeSpan.FromSeconds(0.5);

    public const string LeaderboardFileName = "leaderboards.json";

    /// <summary>Players kept per leaderboard (the best ones).</summary>
    public const int KeptScoresPerLeaderboard = 20;

    /// <summary>The player name of a score posted before any account exists on this device, and of the scores
    /// of files from before players were kept.</summary>
    public const string LocalPlayer = "local";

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

    /// <summary>Who posts: the signed-in player (on this stand-in, the account's user code).</summary>
    public Func<string?> CurrentPlayer { get; set; } = () => GameSetting.UserCode;

    /// <summary>Shows the overlay; the desktop program installs the real one, tests a recorder.</summary>
    public Action<IReadOnlyDictionary<string, IReadOnlyList<LeaderboardEntry>>>? ShowOverlay { get; set; } = LeaderboardOverlay.Show;

    private string? FilePath => _dataFolder is null ? null : Path.Combine(_dataFolder, LeaderboardFileName);

    public void Activate() => IsActivated = true;

    public async Task<bool> SignInAsync()
    {
        await _delay(SignInDelay);
        IsSignedIn = IsActivated && !_refuseSignIn;
        return IsSignedIn;
    }

    /// <summary>Keeps the player's best score: every answer posts the current gold again, and a leaderboard
    /// lists a player once. A score posted while no account is known (the registration's own answer comes before
    /// its user code is kept) is not filed: it would list the same player a second time. The device's scores filed
    /// under <see cref="LocalPlayer"/> are this device's player's, so the first known player takes them over.</summary>
    public void ReportScore(string leaderboardId, long score)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(leaderboardId))
        {
            return;
        }
        if (CurrentPlayer() is not { Length: > 0 } player)
        {
            Log.Info("No score is posted before the account's user code is known.");
            return;
        }
        var boards = ReadBoards();
        if (!boards.TryGetValue(leaderboardId, out var players))
        {
            boards[leaderboardId] = players = new Dictionary<string, long>();
        }
        bool changed = false;
        if (players.Remove(LocalPlayer, out var deviceBest))
        {
            players[player] = Math.Max(players.GetValueOrDefault(player, long.MinValue), deviceBest);
            changed = true;
        }
        if (!players.TryGetValue(player, out var best) || best < score)
        {
            players[player] = score;
            changed = true;
        }
        if (!changed)
        {
            return;
        }
        foreach (var dropped in Ranked(players).Skip(KeptScoresPerLeaderboard).ToList())
        {
            players.Remove(dropped.Player);
        }
        WriteScores(boards);
    }

    public void ShowLeaderboardUI() => ShowOverlay?.Invoke(ReadScores());

    /// <summary>The posted scores per leaderboard, best first, one line per player; an unreadable file reads as none.</summary>
    public Dictionary<string, IReadOnlyList<LeaderboardEntry>> ReadScores() =>
        ReadBoards().ToDictionary(b => b.Key, b => (IReadOnlyList<LeaderboardEntry>)Ranked(b.Value).ToList());

    private static IEnumerable<LeaderboardEntry> Ranked(Dictionary<string, long> players) =>
        players.Select(p => new LeaderboardEntry(p.Key, p.Value))
            .OrderByDescending(e => e.Score).ThenBy(e => e.Player, StringComparer.Ordinal);

    private Dictionary<string, Dictionary<string, long>> ReadBoards()
    {
        var path = FilePath;
        if (path is null || !File.Exists(path))
        {
            return new Dictionary<string, Dictionary<string, long>>();
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var boards = new Dictionary<string, Dictionary<string, long>>();
            foreach (var board in document.RootElement.EnumerateObject())
            {
                var players = new Dictionary<string, long>();
                if (board.Value.ValueKind == JsonValueKind.Array)
                {
                    // A file from before players were kept: a plain list of scores, all of this device.
                    foreach (var score in board.Value.EnumerateArray())
                    {
                        players[LocalPlayer] = Math.Max(players.GetValueOrDefault(LocalPlayer, long.MinValue), score.GetInt64());
                    }
                }
                else
                {
                    foreach (var entry in board.Value.EnumerateObject())
                    {
                        players[entry.Name] = entry.Value.GetInt64();
                    }
                }
                boards[board.Name] = players;
            }
            return boards;
        }
        catch (Exception exception) when (exception is JsonException or IOException or InvalidOperationException or FormatException)
        {
            Log.Warning("Unreadable leaderboard file, starting empty: " + exception.Message);
            return new Dictionary<string, Dictionary<string, long>>();
        }
    }

    private void WriteScores(Dictionary<string, Dictionary<string, long>> boards)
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
