/*
 * Opens the item detail dialog for an item or for an id, which is first resolved to its item. No
 * button array is set, so the return button is turned on as the way out.
 */
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>"CommonDialogItemDetail": an item's picture, name, grade, description and (for products) price and demand.</summary>
public sealed class CommonDialogItemDetailModel : CommonDialogModel<CommonDialogItemDetailArgs>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogItemDetail;

    public static void Display(AlchemyItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogItemDetail, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogItemDetailModel)model;
            dialog.Body = new CommonDialogItemDetailArgs(item, item.OwnedItemCount);
            dialog.IsReturnButtonActive = true;
        });
    }

    /// <summary>
    /// The cast throws when the id resolves to an instance that is not an AlchemyItemData.
    /// </summary>
    public static void Display(int alchemyItemId) =>
        Display((AlchemyItemData)BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item, alchemyItemId));
}
