/*
 * Joins the player's act and item records for one location with the master data to say what the
 * running display shows and how the exploration ends. The constructor fixes the character, the
 * text builder and the timing input, while the records are read again on every query, so answers
 * follow the user data of that moment. Missing records give empty lists, but an act or completion
 * time that cannot be found throws.
 */
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>The generator over the server's plan of the location (its acts and found items).</summary>
public sealed class DuringExplorationDataGenerator : BaseDuringExplorationDataGenerator
{
    private readonly int _characterId;
    private readonly ExplorationFlavorTextBuilder _textBuilder;

    public DuringExplorationDataGenerator(int location, int characterId) : base(location)
    {
        _characterId = characterId;
        _textBuilder = new ExplorationFlavorTextBuilder(location);
        var row = ExplorationService.GetMaster(location);
        Data = new InputArgs(row.exploration_count, ExplorationService.GetExplorationTime(row));
    }

    private static MasterData Master => MasterData.Instance ?? throw new InvalidOperationException("No master data.");
    private IEnumerable<UserDatas.ExplorationAct> Acts => (UserData.Instance?.exploration_acts ?? []).Where(a => a.exploration_id == Location);
    private IEnumerable<ExplorationItem> Items => (UserData.Instance?.exploration_items ?? []).Where(i => i.exploration_id == Location);

    public override long CompleteTime =>
        (ExplorationService.FindRecord(Location) ?? throw new InvalidOperationException("No exploration record for " + Location)).complete_at;

    /// <summary>
    /// Goes from the act number to the player's act, then by its serial to the master row that
    /// holds the type.
    /// </summary>
    public override ExplorationActionType GetExplorationAction(int actNumber)
    {
        var act = Acts.FirstOrDefault(a => a.act_num == actNumber) ?? throw new InvalidOperationException($"No act {actNumber} at {Location}");
        var row = Master.explorationActList.FirstOrDefault(a => a.act_serial == act.act_serial)
            ?? throw new InvalidOperationException("No master act " + act.act_serial);
        return row.ActionType;
    }

    /// <summary>
    /// Strictly earlier acts: an item of act 3 is listed from act 4 on, though the flavour text of
    /// act 3 already counts it.
    /// </summary>
    public override IReadOnlyList<int> GetFoundItemIds(int actNumber) =>
        Items.Where(i => i.act_num < actNumber).Select(i => i.item_id).ToList();

    public override string BuildFlavorTextDuringExploration(int actNumber, ExplorationActionType actionType) =>
        _textBuilder.BuildDuringExploration(_characterId, actionType,
            (UserData.Instance?.items ?? []).Select(i => i.item_id).ToList(),
            Items.Where(i => i.act_num <= actNumber).Select(i => i.item_id).ToList(),
            Acts.Where(a => a.act_num <= actNumber).Select(a => a.act_serial).ToList());

    /// <summary>
    /// Counts the location's acts whose master row is rare; an act without a master row counts as
    /// not rare instead of throwing.
    /// </summary>
    public override ExplorationGrade GetGrade() =>
        ExplorationRules.Grade(Acts.Count(a => Master.explorationActList.FirstOrDefault(m => m.act_serial == a.act_serial)?.act_is_rare == true));

    public override string BuildFinalText(int characterId, ExplorationGrade grade) => _textBuilder.BuildFinal(characterId, grade);
}
