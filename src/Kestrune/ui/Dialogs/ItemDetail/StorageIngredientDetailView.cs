/*
 * Puts an ingredient's element icon and value on the info line, then has the base Init fill in the
 * rest. An item with Element.None leaves that line as built.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

public sealed class StorageIngredientDetailView : StorageBaseItemDetailView
{
    public override StorageBaseItemDetailView Init(AlchemyItemData item, int count)
    {
        if (InfoText is not null && item.ElementType != Element.None)
        {
            InfoText.Value = $"{ElementTextIconService.GetIcon(item.ElementType)} {item.ElementValue.ToString(CultureInfo.InvariantCulture)}";
        }
        return base.Init(item, count);
    }
}
