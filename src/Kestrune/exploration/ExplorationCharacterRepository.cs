using System.Globalization;
using System.Text.Json;

namespace Kestrune;

public interface IExplorationCharacterRepository
{
    bool IsCharacterExploring(int characterId);
}

/// <summary>
/// Which explorer is out at which location, kept locally (the server does not know explorers) as a JSON object
/// from location id to character id. An entry is added when a run starts and removed when its results show.
/// </summary>
public sealed class ExplorationCharacterRepository : IExplorationCharacterRepository
{
    public const string PlayerPrefsKey = "exploration_character_repository";

    private Dictionary<int, int>? _explorationContainer;

    public bool IsLoaded => _explorationContainer is not null;

    public void LoadData()
    {
        string stored = LocalDataWrapper.GetString(PlayerPrefsKey);
        _explorationContainer = new Dictionary<int, int>();
        if (string.IsNullOrWhiteSpace(stored)) return;
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, int>>(stored) ?? [];
            foreach (var (key, value) in map)
            {
                if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int location))
                {
                    _explorationContainer[location] = value;
                }
            }
        }
        catch (JsonException exception)
        {
            // A damaged record would otherwise break every visit of the tab; running explorers are drawn again.
            Log.Error("Unreadable " + PlayerPrefsKey + ", starting empty: " + exception.Message);
        }
    }

    public int GetExploringCharacter(int locationId)
    {
        if (_explorationContainer is null)
        {
            Log.Error("Load data first!");
            return 1;
        }
        if (!_explorationContainer.TryGetValue(locationId, out int characterId))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "No exploration character for location: {0}", locationId));
            characterId = new ExplorationCharacterSelector(this).SelectCharacterId(locationId, UserDatas.UserData.Instance?.exploration_acts);
            AddCharacter(locationId, characterId);
        }
        return characterId;
    }

    public void AddCharacter(int locationId, int characterId)
    {
        _explorationContainer ??= new Dictionary<int, int>();
        _explorationContainer[locationId] = characterId;
        Save();
    }

    public void RemoveCharacter(int locationId)
    {
        _explorationContainer ??= new Dictionary<int, int>();
        _explorationContainer.Remove(locationId);
        Save();
    }

    public bool IsCharacterExploring(int characterId) => _explorationContainer?.ContainsValue(characterId) ?? false;

    private void Save() =>
        LocalDataWrapper.SetString(PlayerPrefsKey, JsonSerializer.Serialize(
            _explorationContainer!.ToDictionary(e => e.Key.ToString(CultureInfo.InvariantCulture), e => e.Value)));
}
