/*
 * Connects the shelf upgrade model and view in both directions, then starts the first load. That
 * load reports its rows, shelves and placed decorations through the callbacks bound here, so the
 * binding has to come first.
 */
namespace Kestrune.Decoration;

public sealed class DecorationShelfUpgradePresenter : StackedScenePresenter<DecorationShelfUpgradeModel, DecorationShelfUpgradeView>
{
    protected override void BindModelStacked()
    {
        Model.OnUpdateShelfDisplayData = data => View.HomeDecorationsView?.DisplayShelves(data);
        Model.OnDisplayDecoItems = items => View.HomeDecorationsView?.SetDecoItemDesignAll(items);
        Model.OnUnloadScene = () => View.HomeDecorationsView?.SetAllDecorationsToDefaultShader();
        Model.OnReloadData = () => View.HomeDecorationsView?.SetIsHighlightEnabled(false);
        Model.OnLoadData = () => View.HomeDecorationsView?.SetIsHighlightEnabled(true);
        Model.OnUpdateData = rows => View.PagingView?.UpdateData(rows);
        Model.OnItemsUpdated = () => View.PagingView?.Reload();
        // These fire when the collection reports a selection, not on the tap itself, so a locked
        // row brings up no description.
        Model.OnSelectShelfUpgrade = View.SelectShelfUpgrade;
        Model.OnSelectCapacityUpgrade = View.SelectCapacityUpgrade;
    }

    protected override void BindView()
    {
        View.OnSelectShelfLvUpgrade = Model.SelectShelfLvUpgrade;
        View.OnSelectCapacityLvUpgrade = Model.SelectCapacityLvUpgrade;
        // Listeners add up while the callbacks above are replaced, so binding twice would run each
        // button's action twice.
        View.ReturnButton?.OnClick.AddListener(Model.ReturnToDecorationTop);
        View.ConfirmButton?.OnClick.AddListener(Model.ConfirmUpgradeSelection);
    }

    protected override Task PostBindStackedAsync()
    {
        Model.OnSubscriptionComplete();
        return Task.CompletedTask;
    }
}
