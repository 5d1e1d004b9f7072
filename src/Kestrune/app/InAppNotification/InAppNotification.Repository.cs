/*
 * Remembers across runs which quests have been announced, so that CheckQuestComplete does not
 * queue a banner for them again until a reset. The ids live in a set that is null until Load has
 * run: the methods that change it load it on demand, while IsSeen and SeenQuests answer as if it
 * were empty. SetSeen writes the file only when an id is new; the resets write it each time.
 */
using System.Text.Json;
using Kestrune.UserDatas;

namespace Kestrune.Login;

public sealed partial class InAppNotification
{
    /// <summary>The quests already announced, kept in the file "qh" as one JSON array of ids.</summary>
    public sealed class Repository
    {
        public const string FileName = "qh";

        private static Repository? s_instance;
        /// <summary>
        /// Null means not loaded, which is not the same as empty: Save refuses null, so it cannot
        /// overwrite the file before it was read.
        /// </summary>
        private HashSet<int>? _seenQuests;
        private readonly string _dataPath;

        public Repository(string dataPath) => _dataPath = dataPath;

        public static Repository Instance => s_instance ??= new Repository(Path.Combine(DataPaths.PersistentDataPath, FileName));

        public bool IsLoaded => _seenQuests is not null;

        public IReadOnlyCollection<int> SeenQuests => (IReadOnlyCollection<int>?)_seenQuests ?? [];

        public void Load()
        {
            if (!File.Exists(_dataPath))
            {
                _seenQuests = new HashSet<int>();
                return;
            }
            int[]? ids;
            try
            {
                ids = JsonSerializer.Deserialize<int[]>(File.ReadAllText(_dataPath));
            }
            catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
            {
                // A damaged file must not stop the game: at worst a quest is announced once more.
                Log.Warning("json read failed: the announced-quest file is unreadable and starts empty (" + exception.Message + ")");
                _seenQuests = new HashSet<int>();
                return;
            }
            // The JSON text "null" parses without an exception and gives null, so the catch above
            // does not cover it.
            if (ids is null)
            {
                Log.Warning("json read failed");
                _seenQuests = new HashSet<int>();
                return;
            }
            _seenQuests = new HashSet<int>(ids);
        }

        public void Save()
        {
            if (_seenQuests is null)
            {
                Log.Warning("Data not loaded");
                return;
            }
            try
            {
                // Create empties the old file first; a write cut off midway leaves broken JSON,
                // which Load turns into an empty set.
                using var stream = new FileStream(_dataPath, FileMode.Create, FileAccess.Write, FileShare.None);
                JsonSerializer.Serialize(stream, _seenQuests.ToArray());
                stream.Flush(flushToDisk: true);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // The set in memory keeps its ids, so they still count as seen in this run, and
                // the next Save writes the whole set again.
                Log.Error("The announced-quest file could not be written: " + exception.Message);
            }
        }

        public bool IsSeen(int questId) => _seenQuests?.Contains(questId) == true;

        public void SetSeen(int questId)
        {
            EnsureLoaded();
            if (_seenQuests!.Add(questId))
            {
                Save();
            }
        }

        public void SetSeen(IEnumerable<int> questIds)
        {
            EnsureLoaded();
            bool added = false;
            foreach (var id in questIds)
            {
                // With 3 already known, the ids 3, 7, 7 add just 7 and lead to a single save after
                // the loop.
                added |= _seenQuests!.Add(id);
            }
            if (added)
            {
                Save();
            }
        }

        public void ProcessSeenItems(IEnumerable<Quest> quests) => SetSeen(quests.Where(q => q.is_clear).Select(q => q.quest_id));

        public void ResetDailyQuests()
        {
            EnsureLoaded();
            var master = MasterData.Instance;
            if (master is not null)
            {
                foreach (var row in master.questList.Where(q => (int)q.quest_category == DailyQuestCategory))
                {
                    _seenQuests!.Remove(row.quest_id);
                }
            }
            Save();
        }

        /// <summary>
        /// Removes by the master list instead of clearing the set, so ids that the list does not
        /// hold stay seen.
        /// </summary>
        public void ResetAllQuests()
        {
            EnsureLoaded();
            if (MasterData.Instance is { } master)
            {
                foreach (var row in master.questList)
                {
                    _seenQuests!.Remove(row.quest_id);
                }
            }
            Save();
        }

        private void EnsureLoaded()
        {
            if (_seenQuests is null)
            {
                Load();
            }
        }

        /// <summary>
        /// The next use of Instance builds a new repository, unloaded and with its path read again.
        /// </summary>
        [ResetOnRun]
        private static void ResetRunState() => s_instance = null;
    }
}
