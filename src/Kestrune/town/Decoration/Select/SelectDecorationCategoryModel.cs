/*
 * Keeps the shown category and announces tabs and selection through optional callbacks; a callback
 * set after a call misses what that call sent.
 */
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>The category tabs: which categories have decorations to list, and which one is shown.</summary>
public sealed class SelectDecorationCategoryModel
{
    public const DecorationItemCategory DefaultCategory = DecorationItemCategory.SmallDecoItem;

    public DecorationItemCategory SelectedCategory { get; private set; }
    public Action<DecorationItemCategory>? OnSelectCategory { get; set; }
    public Action<IReadOnlyList<DecorationItemCategory>>? OnAddCategories { get; set; }
    public Action? OnClearAll { get; set; }

    public void AddCategories(IEnumerable<DecorationBaseData> decorations)
    {
        ArgumentNullException.ThrowIfNull(decorations);
        // Goes out before the new list, so a listener can drop its old tabs first.
        OnClearAll?.Invoke();
        OnAddCategories?.Invoke([.. decorations.Select(d => d.Category).Distinct()]);
    }

    public void SelectCategory(DecorationItemCategory category)
    {
        // Stored before the callback, so a listener that reads SelectedCategory gets the new
        // value.
        SelectedCategory = category;
        OnSelectCategory?.Invoke(category);
    }
}
