using System.Text.Json;

namespace Kestrune;

/// <summary>The exploration locations the player has not looked at yet, kept as a JSON list of ids in the
/// local preferences. Every read parses the stored list, so it always reflects the latest write.</summary>
public sealed class SeenExplorationLocations
{
    public const string PrefsKey = "SeenExplorationLocations";

    private static SeenExplorationLocations? s_instance;

    [ResetOnRun]
    private static void ResetRunState() => s_instance = null;

    public static SeenExplorationLocations Instance => s_instance ??= new SeenExplorationLocations();

    public IReadOnlyList<int> UnseenLocations
    {
        get
        {
            string stored = LocalDataWrapper.GetString(PrefsKey);
            if (string.IsNullOrWhiteSpace(stored))
            {
                return Array.Empty<int>();
            }
            try
            {
                return JsonSerializer.Deserialize<List<int>>(stored) ?? (IReadOnlyList<int>)Array.Empty<int>();
            }
            catch (JsonException exception)
            {
                // A damaged entry must not break the footer's per-frame badge; it reads as nothing unseen.
                Log.Warning("Unreadable " + PrefsKey + ": " + exception.Message);
                return Array.Empty<int>();
            }
        }
    }

    public void SetUnseenLocations(IEnumerable<int> locationIds) =>
        LocalDataWrapper.SetString(PrefsKey, JsonSerializer.Serialize(locationIds.ToList()));
}
