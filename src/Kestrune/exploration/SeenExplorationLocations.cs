using System.Text.Json;

namespace Kestrune;

/// <summary>The exploration locations the player has not looked at yet, kept as a JSON list of ids in the
/// local preferences. Every read looks at the stored text, so it always reflects the latest write; the text is
/// parsed again only when it differs from the last one read (the footer reads the list every frame).</summary>
public sealed class SeenExplorationLocations
{
    public const string PrefsKey = "SeenExplorationLocations";

    private static SeenExplorationLocations? s_instance;

    [ResetOnRun]
    private static void ResetRunState() => s_instance = null;

    public static SeenExplorationLocations Instance => s_instance ??= new SeenExplorationLocations();

    private string? _lastStored;
    private IReadOnlyList<int> _lastParsed = Array.Empty<int>();

    public IReadOnlyList<int> UnseenLocations => Load();

    /// <summary>Adds a newly unlocked location (the unlock dialog does); repeats are kept as the list always had them.</summary>
    public void SetUnseen(int explorationId)
    {
        var list = Load().ToList();
        list.Add(explorationId);
        Store(list);
    }

    /// <summary>Empties the list when it holds anything (the exploration tab does on every visit).</summary>
    public void SetAllUnseenLocationsAsSeen()
    {
        if (Load().Count == 0) return;
        Store([]);
    }

    public void SetUnseenLocations(IEnumerable<int> locationIds) => Store(locationIds.ToList());

    private static void Store(List<int> list)
    {
        LocalDataWrapper.SetString(PrefsKey, JsonSerializer.Serialize(list));
        LocalDataWrapper.Store().Save();
    }

    private IReadOnlyList<int> Load()
    {
        string stored = LocalDataWrapper.GetString(PrefsKey);
        if (!string.Equals(stored, _lastStored, StringComparison.Ordinal))
        {
            _lastParsed = Parse(stored);
            _lastStored = stored;
        }
        return _lastParsed;
    }

    private static IReadOnlyList<int> Parse(string stored)
    {
        if (string.IsNullOrWhiteSpace(stored))
        {
            return Array.Empty<int>();
        }
        try
        {
            return JsonSerializer.Deserialize<List<int>>(stored)?.AsReadOnly() ?? (IReadOnlyList<int>)Array.Empty<int>();
        }
        catch (JsonException exception)
        {
            // A damaged entry must not break the footer's per-frame badge; it reads as nothing unseen.
            Log.Warning("Unreadable " + PrefsKey + ": " + exception.Message);
            return Array.Empty<int>();
        }
    }
}
