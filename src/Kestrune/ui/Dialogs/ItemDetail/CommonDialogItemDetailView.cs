/*
 * Chooses the detail layout that fits the item, builds it under BodyTransform and keeps it in
 * Shown. Nothing is built until the scene builder has set BodyTransform.
 */
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

public sealed class CommonDialogItemDetailView : CommonDialogView<CommonDialogItemDetailArgs>
{
    public GameObject? BodyTransform { get; set; }
    public StorageBaseItemDetailView? Shown { get; private set; }

    public override void DisplayBody(CommonDialogItemDetailArgs body)
    {
        if (BodyTransform is null) return;
        // The product arm comes first, so an AlchemizedItemData gets the price layout whatever its
        // ItemType. An item that fits no arm, null included, ends in the exception.
        Shown = body.Item switch
        {
            AlchemizedItemData alchemized => StorageBaseItemDetailView.Build<StorageAlchemizedItemDetailView>(BodyTransform).InitAlchemized(alchemized, body.Count),
            { ItemType: ItemType.Important } => StorageBaseItemDetailView.Build<StorageBaseItemDetailView>(BodyTransform).Init(body.Item, body.Count),
            { ItemType: ItemType.Ingredient } => StorageBaseItemDetailView.Build<StorageIngredientDetailView>(BodyTransform).Init(body.Item, body.Count),
            _ => throw new ArgumentException("Item of body argument does not fit into any supported category!"),
        };
    }
}
