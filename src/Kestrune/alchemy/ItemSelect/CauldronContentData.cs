using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>What lies in the cauldron: item objects (by identity) to units, in the order they went in; counts are above 0.</summary>
public sealed class CauldronContentData
{
    private readonly List<KeyValuePair<AlchemyItemData, int>> _content = [];

    public IReadOnlyList<KeyValuePair<AlchemyItemData, int>> ContentItemCountDictionary => _content;

    // The balance of what lies in the cauldron, summed once while it holds: the count dialog asks on every change.
    private (AlchemyRequirements Requirements, AlchemyRules.Balance Balance)? _summed;

    public void SetItemCount(AlchemyItemData item, int count)
    {
        _summed = null;
        var index = _content.FindIndex(p => ReferenceEquals(p.Key, item));
        if (count <= 0)
        {
            if (index >= 0) _content.RemoveAt(index);
            return;
        }
        if (index >= 0) _content[index] = new(item, count);
        else _content.Add(new(item, count));
    }

    public int GetCountByItem(AlchemyItemData item) => _content.FirstOrDefault(p => ReferenceEquals(p.Key, item)).Value;

    public void RemoveItem(AlchemyItemData item) => SetItemCount(item, 0);

    public void Clear()
    {
        _summed = null;
        _content.Clear();
    }

    public int GetIngredientCount() => _content.Sum(p => p.Value);

    public int GetElementValue(Element element) => _content.Where(p => p.Key.ElementType == element).Sum(p => p.Value * p.Key.ElementValue);

    /// <summary>The balance against a recipe, with an optional pending addition.</summary>
    public AlchemyRules.Balance Balance(AlchemyRequirements requirements, AlchemyItemData? preview = null, int previewCount = 0)
    {
        AlchemyRules.Balance balance;
        if (_summed is { } summed && ReferenceEquals(summed.Requirements, requirements))
        {
            balance = summed.Balance;
        }
        else
        {
            balance = AlchemyRules.Balance.Empty;
            foreach (var (item, count) in _content)
                balance = balance.Add(item.Row, count, requirements);
            _summed = (requirements, balance);
        }
        return preview is not null && previewCount > 0 ? balance.Add(preview.Row, previewCount, requirements) : balance;
    }
}
