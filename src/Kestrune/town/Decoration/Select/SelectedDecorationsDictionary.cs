using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>
/// The working choice of every room category in the decoration selection: the decoration tried on, or emptying
/// the category. It starts with what is placed, so it holds every category's choice, not only the changes.
/// </summary>
public sealed class SelectedDecorationsDictionary
{
    private readonly Dictionary<DecorationItemCategory, DecorationBaseData> _changes = new();
    private readonly Dictionary<DecorationItemCategory, int> _initialState = new();

    public Action<DecorationBaseData>? OnSelectDecoration { get; set; }
    public Action<DecorationBaseData>? OnUnselectDecoration { get; set; }

    /// <summary>Whether the player owns a decoration; the player state by default.</summary>
    public Func<int, bool> IsOwned { get; init; } = IsDecoItemOwned;

    public IReadOnlyDictionary<DecorationItemCategory, DecorationBaseData> ReadOnlyChanges => _changes;
    public IReadOnlyDictionary<DecorationItemCategory, int> InitialState => _initialState;

    public DecorationBaseData? this[DecorationItemCategory category] => _changes.GetValueOrDefault(category);

    public static bool IsDecoItemPlaced(int id) => UserData.Instance?.placed_decoitems?.Any(d => d.decoitem_id == id) == true;

    public static bool IsDecoItemOwned(int id) => UserData.Instance?.decoitems?.Any(d => d.decoitem_id == id) == true;

    public void SetInitialState(IReadOnlyDictionary<DecorationItemCategory, int> placed)
    {
        ArgumentNullException.ThrowIfNull(placed);
        foreach (var category in Enum.GetValues<DecorationItemCategory>())
        {
            _initialState[category] = placed.GetValueOrDefault(category);
        }
    }

    public void SelectDecoration(DecorationBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_changes.TryGetValue(data.Category, out var previous))
        {
            previous.SetIsSelected(false);
        }
        _changes[data.Category] = data;
        data.SetIsSelected(true);
        OnSelectDecoration?.Invoke(data);
    }

    public void UnselectDecoration(DecorationBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.SetIsSelected(false);
        OnUnselectDecoration?.Invoke(data);
        if (!IsOwned(data.Id))
        {
            _changes.Remove(data.Category);
        }
        else
        {
            _changes[data.Category] = new DecorationUnselectCommandData(data.Category);
        }
    }

    public void ClearAllChanges() => _changes.Clear();

    public bool IsNonOwnedItemSelected => PurchaseOrder.Any();

    /// <summary>What is to be bought: the chosen decorations the player does not own.</summary>
    public IEnumerable<DecorationData> PurchaseOrder => _changes.Values.OfType<DecorationData>().Where(d => !IsOwned(d.Id));

    /// <summary>The whole placement: one entry per chosen category, id 0 where it is to be emptied.</summary>
    public DecoItemData[] DecoItemDataArray =>
        [.. _changes.Select(c => new DecoItemData(c.Key, c.Value is IDecorationUnselectCommand ? 0 : c.Value.Id))];

    /// <summary>Whether the room would change: per category in order, against what was placed when it loaded.</summary>
    public bool IsChangesInPlacementWereMade()
    {
        foreach (var category in Enum.GetValues<DecorationItemCategory>())
        {
            var initial = _initialState.GetValueOrDefault(category);
            var choice = _changes.GetValueOrDefault(category);
            if (initial == 0)
            {
                if (choice is not null and not IDecorationUnselectCommand) return true;
            }
            else if (choice is null or IDecorationUnselectCommand || choice.Id != initial)
            {
                return true;
            }
        }
        return false;
    }
}
