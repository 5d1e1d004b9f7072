using Kestrune.Api.RequestSchema;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>One remembered ingredient set of a craft, in the order of the request.</summary>
public sealed class RecipeHistoryData
{
    public RecipeHistoryData(IEnumerable<UsedAlchemyItem> items) => Items = (items ?? throw new ArgumentNullException(nameof(items))).ToArray();

    public IReadOnlyList<UsedAlchemyItem> Items { get; }
}

/// <summary>
/// The last ingredient sets used per recipe: three slots, the most recent first, empty slots only after filled
/// ones. A set that an older slot already covers (each of its pairs occurs in the new set) is not stored again:
/// the covering set moves to the front instead. The store is loaded at start-up, saved after every change and
/// wiped with the other local data.
/// </summary>
public static class RecipeHistoryService
{
    public const int HistoryLength = 3;
    public const string FileName = RecipeHistoryLocalDataService.SaveFileName;
    public const string BackupFileName = RecipeHistoryLocalDataService.BackupFileName;

    private static Dictionary<int, RecipeHistoryData?[]> _history = new();

    /// <summary>The folder the history files live in; the app points it at its data folder.</summary>
    public static string? DataFolder { get; set; }

    public static bool IsLoaded { get; private set; }

    [ResetOnRun]
    private static void ResetRunState()
    {
        DataFolder = null;
        IsLoaded = false;
        _history = new();
    }

    public static void Init()
    {
        _history = RecipeHistoryLocalDataService.Load();
        IsLoaded = true;
    }

    /// <summary>The slots of a recipe (a copy), none before its first recorded craft.</summary>
    public static IReadOnlyList<RecipeHistoryData?>? GetSlots(int recipeId) =>
        _history.TryGetValue(recipeId, out var slots) ? slots.ToArray() : null;

    /// <summary>The most recent remembered set that the player's items still cover; the first empty slot ends the search.</summary>
    public static RecipeHistoryData? GetPossibleRecipe(int recipeId, IReadOnlyList<Item>? userItems)
    {
        if (!_history.TryGetValue(recipeId, out var slots)) return null;
        foreach (var set in slots)
        {
            if (set is null) return null;
            var covered = set.Items.All(used =>
                (userItems?.FirstOrDefault(i => i.item_id == used.item_id)?.item_num ?? 0) >= used.item_num);
            if (covered) return set;
        }
        return null;
    }

    public static void AddRecipeToHistory(int recipeId, RecipeHistoryData recipe)
    {
        if (PushRecipeToHistory(_history, recipeId, recipe)) RecipeHistoryLocalDataService.Save(_history);
    }

    /// <summary>Records a set in <paramref name="history"/>; whether anything changed.</summary>
    public static bool PushRecipeToHistory(Dictionary<int, RecipeHistoryData?[]> history, int recipeId, RecipeHistoryData recipe)
    {
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(recipe);
        if (!history.TryGetValue(recipeId, out var slots))
        {
            history[recipeId] = [recipe, null, null];
            return true;
        }
        var position = GetRecipePositionInHistory(slots, recipe);
        if (position == 0) return false;
        if (position > 0)
        {
            (slots[0], slots[position]) = (slots[position], slots[0]);
            return true;
        }
        slots[2] = slots[1];
        slots[1] = slots[0];
        slots[0] = recipe;
        return true;
    }

    /// <summary>The first filled slot whose every pair occurs in the new set (one way), or -1.</summary>
    private static int GetRecipePositionInHistory(RecipeHistoryData?[] slots, RecipeHistoryData recipe)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } stored && stored.Items.All(recipe.Items.Contains)) return i;
        }
        return -1;
    }

    public static void ResetAllHistory()
    {
        _history = new();
        RecipeHistoryLocalDataService.RemoveAllFiles();
    }

    /// <summary>Developer tools: copies the history file to a file of that name in the data folder.</summary>
    public static bool TryCreateClone(string cloneFileName) => RecipeHistoryLocalDataService.TryCreateClone(cloneFileName);

    /// <summary>Developer tools: takes a sound history file of that name in the data folder, then reloads.</summary>
    public static void OverwriteHistoryFile(string fileName)
    {
        RecipeHistoryLocalDataService.OverwriteHistoryFile(fileName);
        _history = RecipeHistoryLocalDataService.Load(false);
    }
}
