/*
 * Feeds ingredient sets to the static recipe history and compares its three slots per recipe,
 * newest first, as text. Each test gets its own data folder, and calling Init again plays the part
 * of a restart because it reads the store back from disk. The file tests damage, delete or copy
 * the files in between, so the order of file changes and Init calls decides what they prove.
 */
using Kestrune.Api.RequestSchema;

namespace Kestrune.Tests.Alchemy;

/// <summary>The recipe history's slot rotations, its file with backup, and its developer copies kept inside the data folder.</summary>
public sealed class RecipeHistoryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The folder has to be set before Init, which loads from it. Reset comes first so that it
    /// can't undo the folder.
    /// </summary>
    public RecipeHistoryTests()
    {
        GameRun.Reset();
        RecipeHistoryService.DataFolder = _folder.Path;
        RecipeHistoryService.Init();
    }

    public void Dispose()
    {
        GameRun.Reset();
        _folder.Dispose();
    }

    private static RecipeHistoryData Set(params (int Id, int Count)[] items) => new(items.Select(i => new UsedAlchemyItem(i.Id, i.Count)));

    /// <summary>
    /// These sets are shared by the tests, which only read them.
    /// </summary>
    private static readonly RecipeHistoryData S1 = Set((1, 2));
    private static readonly RecipeHistoryData S2 = Set((2, 1));
    private static readonly RecipeHistoryData S3 = Set((3, 4), (1, 1));
    private static readonly RecipeHistoryData S4 = Set((4, 1));

    /// <summary>
    /// An empty slot prints as "-". A recipe without history has null instead of slots, so this
    /// helper needs at least one stored set.
    /// </summary>
    private static string Slots(int recipe) =>
        string.Join(" | ", RecipeHistoryService.GetSlots(recipe)!.Select(s => s is null ? "-" : string.Join(",", s.Items.Select(i => $"{i.item_id}x{i.item_num}"))));

    /// <summary>
    /// Reuse is a swap, not a shift: from S3, S2, S1 using S1 again gives S1, S2, S3, with S2
    /// staying in the middle. S3 is stored beside S1 although both use item 1, since its count of 1
    /// does not match S1's 2.
    /// </summary>
    public static TheoryData<string, RecipeHistoryData[], string> Rotations => new()
    {
        { "the first craft", [S1], "1x2 | - | -" },
        { "the same set twice is stored once", [S1, S1], "1x2 | - | -" },
        { "a new set pushes the others back", [S1, S2, S3], "3x4,1x1 | 2x1 | 1x2" },
        { "a fourth set drops the oldest", [S1, S2, S3, S4], "4x1 | 3x4,1x1 | 2x1" },
        { "an older set used again swaps with the newest", [S1, S2, S3, S1], "1x2 | 2x1 | 3x4,1x1" },
        { "a stored set inside a bigger new one moves to the front, the new one is not stored", [S2, S1, Set((2, 1), (5, 3))], "2x1 | 1x2 | -" },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Slots_rotate_and_survive_a_restart(string why, RecipeHistoryData[] crafts, string expected)
    {
        foreach (var set in crafts) RecipeHistoryService.AddRecipeToHistory(7, set);
        Assert.True(expected == Slots(7), why + ": " + Slots(7));
        // No save call comes before this, so the equal slots afterwards show that adding a set
        // already wrote it to disk.
        RecipeHistoryService.Init();
        Assert.Equal(expected, Slots(7));
    }

    [Fact]
    public void The_offer_is_the_newest_set_the_player_still_covers()
    {
        foreach (var set in new[] { S1, S2 }) RecipeHistoryService.AddRecipeToHistory(7, set);
        var items = new List<UserDatas.Item> { new(1, 2, 1, 0) };
        // Owning exactly the 2 units S1 needs is enough. Assert.Same holds because no Init has
        // replaced the stored object with one read from the file.
        Assert.Same(S1, RecipeHistoryService.GetPossibleRecipe(7, items)); // S2 (newest) needs item 2
        Assert.Null(RecipeHistoryService.GetPossibleRecipe(7, [new(1, 1, 1, 0)]));
        Assert.Null(RecipeHistoryService.GetPossibleRecipe(8, items));
    }

    [Fact]
    public void A_damaged_file_is_restored_from_the_backup_and_both_missing_give_an_empty_store()
    {
        // A single craft must already leave a usable backup, since the next Init depends on it.
        RecipeHistoryService.AddRecipeToHistory(7, S3);
        var save = RecipeHistoryLocalDataService.SaveFilePath;
        File.WriteAllBytes(save, [1, 0, 0, 0, 5]);
        RecipeHistoryService.Init();
        Assert.Equal("3x4,1x1 | - | -", Slots(7));
        // Restoring also rewrites the main file, not just the slots in memory.
        Assert.Equal(File.ReadAllBytes(RecipeHistoryLocalDataService.BackupSaveFilePath), File.ReadAllBytes(save));

        // Bytes after the last record make the file unsound too.
        File.AppendAllText(save, "x");
        // Without the backup nothing can hide the damage, so Init has to end with an empty store
        // instead of throwing.
        File.Delete(RecipeHistoryLocalDataService.BackupSaveFilePath);
        RecipeHistoryService.Init();
        Assert.Null(RecipeHistoryService.GetSlots(7));

        RecipeHistoryService.ResetAllHistory();
        Assert.False(File.Exists(save));
        RecipeHistoryService.Init();
        Assert.Null(RecipeHistoryService.GetSlots(7));
    }

    [Fact]
    public void Developer_copies_take_only_a_file_name_of_the_data_folder()
    {
        using var outside = new TempFolder();
        var stray = Path.Combine(outside.Path, "copy.dat");
        File.WriteAllText(Path.Combine(_folder.Path, "clone.dat"), "old");
        Assert.False(RecipeHistoryService.TryCreateClone("clone.dat")); // no history file yet: the old clone stays
        Assert.Equal("old", File.ReadAllText(Path.Combine(_folder.Path, "clone.dat")));

        RecipeHistoryService.AddRecipeToHistory(7, S1);
        // An absolute path and one that climbs out of the folder are both refused with false, not
        // with an exception.
        Assert.False(RecipeHistoryService.TryCreateClone(stray));
        Assert.False(RecipeHistoryService.TryCreateClone("../copy.dat"));
        Assert.False(File.Exists(stray));
        Assert.True(RecipeHistoryService.TryCreateClone("clone.dat"));

        RecipeHistoryService.AddRecipeToHistory(7, S2);
        // The stray file is a valid history, so ignoring it below must be due to its path and not
        // its content.
        File.Copy(Path.Combine(_folder.Path, "clone.dat"), stray);
        RecipeHistoryService.OverwriteHistoryFile(stray); // a path from outside is ignored
        Assert.Equal("2x1 | 1x2 | -", Slots(7));
        // The clone was made before S2 was added, so only S1 comes back, and it does so without
        // another Init.
        RecipeHistoryService.OverwriteHistoryFile("clone.dat");
        Assert.Equal("1x2 | - | -", Slots(7));
    }
}
