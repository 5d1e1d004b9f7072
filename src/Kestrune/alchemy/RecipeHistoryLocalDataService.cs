/*
 * Turns the recipe history dictionary into a binary file and back. RecipeHistoryService owns the
 * dictionary and the data folder: it hands the dictionary to Save after a change and replaces it
 * with what Load returns. Load tries ParseFile on the save file and, failing that, LoadBackup,
 * which copies the backup over it and parses once more with the fallback off, so the two can't
 * call each other endlessly. The folder has to be set first, since Load otherwise returns an empty
 * history and Save does nothing. File and access errors are logged and become empty or false
 * results.
 */
using Kestrune.Api.RequestSchema;

namespace Kestrune;

/// <summary>
/// The history file: version 1, the recipe count, then per recipe its id and three slots (an item count, -1 for
/// an empty slot, then id and count pairs), all 32-bit little-endian. Every save also refreshes the backup; a
/// damaged file is restored from the backup on the next load. Files are only ever read or written inside the data
/// folder: the developer copies take a bare file name, never a path.
/// </summary>
public static class RecipeHistoryLocalDataService
{
    public const string SaveFileName = "alchemyHistory.dat";
    public const string BackupFileName = "alchemyHistory.dat.backup";
    /// <summary>
    /// Parsing accepts this number alone, so raising it makes existing files and their backups
    /// count as unreadable unless ParseFile also learns to read the old layout.
    /// </summary>
    private const int FormatVersion = 1;
    /// <summary>
    /// Differs from a count of 0, which stands for a stored set without items.
    /// </summary>
    private const int EmptySlot = -1;

    private static string Folder => RecipeHistoryService.DataFolder ?? throw new InvalidOperationException("The recipe history has no data folder.");

    public static string SaveFilePath => Path.Combine(Folder, SaveFileName);
    public static string BackupSaveFilePath => Path.Combine(Folder, BackupFileName);

    public static void Save(Dictionary<int, RecipeHistoryData?[]> history)
    {
        ArgumentNullException.ThrowIfNull(history);
        if (RecipeHistoryService.DataFolder is null) return;
        try
        {
            using (var stream = new FileStream(SaveFilePath, FileMode.Create, FileAccess.Write))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(FormatVersion);
                writer.Write(history.Count);
                foreach (var (recipeId, slots) in history)
                {
                    writer.Write(recipeId);
                    // Writes exactly HistoryLength slots, padding a shorter array with empty ones.
                    // The file holds no slot count, so changing HistoryLength changes the format.
                    // One recipe with a single set of two items takes 4 + 4 + 4 + (4 + 16) + 4 + 4
                    // = 40 bytes.
                    for (var i = 0; i < RecipeHistoryService.HistoryLength; i++)
                    {
                        var set = i < slots.Length ? slots[i] : null;
                        if (set is null)
                        {
                            writer.Write(EmptySlot);
                            continue;
                        }
                        writer.Write(set.Items.Count);
                        foreach (var item in set.Items)
                        {
                            writer.Write(item.item_id);
                            writer.Write(item.item_num);
                        }
                    }
                }
            }
            // Runs after the inner block has flushed and closed the file, and not at all when
            // writing threw, so the backup then still holds the previous save.
            File.Copy(SaveFilePath, BackupSaveFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The recipe history could not be saved: " + e.Message);
        }
    }

    public static Dictionary<int, RecipeHistoryData?[]> Load() => Load(false);

    public static Dictionary<int, RecipeHistoryData?[]> Load(bool ignoreBackup)
    {
        if (RecipeHistoryService.DataFolder is null) return new();
        if (ParseFile(SaveFilePath, out var result)) return result;
        return ignoreBackup ? new() : LoadBackup();
    }

    /// <summary>
    /// Fills a separate dictionary and hands it out only once the whole file has passed, so a false
    /// result comes with an empty history, never a partial one. A missing file is not logged. A
    /// file cut short ends in EndOfStreamException, which is an IOException and is caught below.
    /// </summary>
    public static bool ParseFile(string path, out Dictionary<int, RecipeHistoryData?[]> result)
    {
        result = new();
        if (!File.Exists(path)) return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
            using var reader = new BinaryReader(stream);
            if (reader.ReadInt32() != FormatVersion) throw new InvalidDataException("unknown history version");
            var count = reader.ReadInt32();
            if (count < 0) throw new InvalidDataException("negative recipe count");
            var parsed = new Dictionary<int, RecipeHistoryData?[]>();
            for (var r = 0; r < count; r++)
            {
                var recipeId = reader.ReadInt32();
                var slots = new RecipeHistoryData?[RecipeHistoryService.HistoryLength];
                for (var s = 0; s < slots.Length; s++)
                {
                    var n = reader.ReadInt32();
                    if (n == EmptySlot) continue;
                    // Each pair takes 8 bytes, so with 24 bytes left a count of 3 passes and 4 is
                    // refused. Checking first keeps a damaged count from allocating a huge array.
                    if (n < 0 || n > (stream.Length - stream.Position) / 8) throw new InvalidDataException("bad item count");
                    var items = new UsedAlchemyItem[n];
                    // C# evaluates arguments from left to right, so the id is read before the
                    // count, as Save wrote them.
                    for (var i = 0; i < n; i++) items[i] = new UsedAlchemyItem(reader.ReadInt32(), reader.ReadInt32());
                    slots[s] = new RecipeHistoryData(items);
                }
                parsed[recipeId] = slots;
            }
            if (stream.Position != stream.Length) throw new InvalidDataException("bytes after the last record");
            result = parsed;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"The recipe history file {Path.GetFileName(path)} could not be read: {e.Message}");
            result = new();
            return false;
        }
    }

    /// <summary>
    /// Also reached when the save file is missing, not only when it is damaged. Without a backup
    /// the save file stays as it is and the history starts empty.
    /// </summary>
    public static Dictionary<int, RecipeHistoryData?[]> LoadBackup()
    {
        if (!File.Exists(BackupSaveFilePath)) return new();
        try
        {
            File.Copy(BackupSaveFilePath, SaveFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The recipe history backup could not be restored: " + e.Message);
            return new();
        }
        return Load(true);
    }

    public static void RemoveAllFiles()
    {
        if (RecipeHistoryService.DataFolder is null) return;
        // Both files have to go, because a remaining backup would bring the history back on the
        // next load. Each has its own try, so a failure on the first does not keep the second.
        foreach (var path in new[] { SaveFilePath, BackupSaveFilePath })
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("A recipe history file could not be deleted: " + e.Message);
            }
        }
    }

    /// <summary>A bare file name in the data folder, or none for anything that names another place or the history's own files.</summary>
    public static string? ResolveInDataFolder(string? fileName)
    {
        if (RecipeHistoryService.DataFolder is null || string.IsNullOrWhiteSpace(fileName)) return null;
        // A name with a folder part, such as sub/copy.dat, differs from its own GetFileName and is
        // refused. The names . and .. pass that comparison, so they are tested separately.
        if (fileName != Path.GetFileName(fileName) || fileName is "." or ".." || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        // The .tmp name is reserved because TryCreateClone writes its intermediate copy there.
        if (fileName is SaveFileName or BackupFileName || fileName == SaveFileName + ".tmp") return null;
        return Path.Combine(Folder, fileName);
    }

    public static bool TryCreateClone(string cloneFileName)
    {
        var clone = ResolveInDataFolder(cloneFileName);
        if (clone is null)
        {
            Log.Error("履歴のコピーに失敗しました、詳細をご確認ください:\nnot a file name of the data folder");
            return false;
        }
        if (!File.Exists(SaveFilePath)) return false;
        var temporary = SaveFilePath + ".tmp";
        try
        {
            // File.Move without an overwrite argument throws when the destination exists, so an
            // earlier clone is removed first.
            if (File.Exists(clone)) File.Delete(clone);
            using (var source = new FileStream(SaveFilePath, FileMode.Open, FileAccess.Read))
            using (var target = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                source.CopyTo(target);
                // Pushes the data to the disk before the move, so the clone's name appears only on
                // a completely written copy.
                target.Flush(true);
            }
            File.Move(temporary, clone);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("履歴のコピーに失敗しました、詳細をご確認ください:\n" + e.Message);
            return false;
        }
    }

    public static void OverwriteHistoryFile(string fileName)
    {
        var source = ResolveInDataFolder(fileName);
        // The parse serves only as a check and its result is dropped, so an unreadable file never
        // replaces the save file. The dictionary in memory is untouched here; RecipeHistoryService
        // reloads it afterwards.
        if (source is null || !ParseFile(source, out _)) return;
        try
        {
            File.Copy(source, SaveFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The recipe history could not be replaced: " + e.Message);
        }
    }
}
