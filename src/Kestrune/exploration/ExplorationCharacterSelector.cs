/*
 * Draws the character for a run in two steps: SelectPickingTable settles on a lottery table from
 * the plan's acts and percentage rolls, then PickCharacter draws one id from that table's rows for
 * the location. Both steps ask the repository who is already out and share one random source, so a
 * seeded provider fixes the whole draw. Nothing is recorded here; ExplorationCharacterRepository
 * stores the returned id itself. The master data must be loaded first.
 */
using System.Globalization;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>Draws the explorer of a new run: table 3 (a released unique character) or 2 (the knight) by the
/// plan's rare acts and rolls, otherwise table 1; characters already out are skipped where possible.</summary>
public sealed class ExplorationCharacterSelector
{
    public const int KnightCharacterId = 2;
    public const int DefaultTable = 1;
    public const int KnightTable = 2;
    public const int UniqueTable = 3;

    private readonly IExplorationCharacterRepository _repository;
    private readonly IRandomValueProvider _random;

    public ExplorationCharacterSelector(IExplorationCharacterRepository repository, IRandomValueProvider? random = null)
    {
        _repository = repository;
        _random = random ?? RandomUtils.DefaultRandomValueProvider.Default;
    }

    public int SelectCharacterId(int explorationLocation, IReadOnlyList<ExplorationAct>? explorations)
    {
        int table = SelectPickingTable(explorationLocation, explorations);
        int id = PickCharacter(explorationLocation, table);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ExplorationCharacterSelector] Selected character: {0}", id));
        return id;
    }

    public int SelectPickingTable(int explorationLocation, IReadOnlyList<ExplorationAct>? explorations)
    {
        int rare = GetNumberOfRareActs(explorations);
        // The roll comes last, so it is made only when the other two conditions hold. A failed
        // roll falls through to the knight's 20% below: with two rare acts, a unique character
        // available and the knight free, the odds are 40% unique, 12% knight (20% of the remaining
        // 60%) and 48% default.
        if (IsUniqueCharacterAvailable(explorationLocation) && rare >= 2 && IsSelected(40))
        {
            Log.Info("[ExplorationCharacterSelector] Unique character is available, rare act is 2 or more: 40%");
            return UniqueTable;
        }
        // Missing this roll still leaves the 20% one, so a single rare act gives a free knight 40%
        // + 12% = 52%.
        if (IsKnightAvailable() && rare == 1 && IsSelected(40))
        {
            Log.Info("[ExplorationCharacterSelector] Knight is selected and rare act is 1: 40%");
            return KnightTable;
        }
        if (IsKnightAvailable() && IsSelected(20))
        {
            Log.Info("[ExplorationCharacterSelector] Knight is selected: 20%");
            return KnightTable;
        }
        Log.Info("[ExplorationCharacterSelector] Default: 1");
        return DefaultTable;
    }

    public int PickCharacter(int explorationLocation, int pickTable)
    {
        var rows = Master.explorationCharacterList.Where(r => r.exploration_id == explorationLocation).ToList();
        var ids = rows.Where(r => r.lottery_table == pickTable && !_repository.IsCharacterExploring(r.character_id)).Select(r => r.character_id).ToList();
        // Also reached when the default table was asked for but its characters are all out. The
        // second list drops the exploring filter, so a character may then be out at two locations.
        if (ids.Count == 0)
        {
            Log.Error("[ExplorationCharacterSelector] キャラ抽選に失敗、抽選テーブル=1で抽選");
            ids = rows.Where(r => r.lottery_table == DefaultTable).Select(r => r.character_id).ToList();
        }
        if (ids.Count == 0)
        {
            // A location without a default explorer still needs someone to show; the knight always exists.
            Log.Error("No default explorer for location " + explorationLocation);
            return KnightCharacterId;
        }
        return RandomUtils.Shuffle(ids, _random)[0];
    }

    public int GetNumberOfRareActs(IReadOnlyList<ExplorationAct>? explorations)
    {
        // No plan counts as no rare acts, which leaves only the 20% knight roll.
        if (explorations is null) return 0;
        int count = 0;
        foreach (var act in explorations)
        {
            var row = Master.explorationActList.FirstOrDefault(a => a.act_serial == act.act_serial)
                ?? throw new InvalidOperationException("No master act " + act.act_serial);
            if (row.act_is_rare) count++;
        }
        return count;
    }

    public bool IsUniqueCharacterAvailable(int explorationLocation)
    {
        // Three things must meet in one character: a row in the unique table for this location, a
        // completed release event, and not being out already.
        var candidates = Master.explorationCharacterList
            .Where(r => r.exploration_id == explorationLocation && r.lottery_table == UniqueTable).Select(r => r.character_id).ToHashSet();
        var events = ExplorationService.GetCompletedEvents();
        var released = Master.characterList.Where(c => events.Contains(c.release_event_id)).Select(c => c.id).ToList();
        var releasedCandidates = released.Where(candidates.Contains).ToList();
        return releasedCandidates.Count > 0 && releasedCandidates.Any(id => !_repository.IsCharacterExploring(id));
    }

    public bool IsKnightAvailable() => !_repository.IsCharacterExploring(KnightCharacterId);

    /// <summary>
    /// The upper bound is exclusive, so 40 passes for the rolls 0 to 39.
    /// </summary>
    public bool IsSelected(int percentage) => _random.Next(0, 100) < percentage;

    private static MasterData Master => MasterData.Instance ?? throw new InvalidOperationException("The explorer draw needs the master data.");
}
