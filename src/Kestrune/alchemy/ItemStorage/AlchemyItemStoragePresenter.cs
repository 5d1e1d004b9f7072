/*
 * Connects the storeroom's model and view: list and filter reports go to the view, while taps on
 * items, pager and categories go back to the model. AfterSubscription sends the first list through
 * the delegates set in BindModelStacked, so they must be assigned before it runs.
 */
namespace Kestrune.Alchemy;

public sealed class AlchemyItemStoragePresenter : StackedScenePresenter<AlchemyItemStorageModel, AlchemyItemStorageView>
{
    protected override void BindModelStacked()
    {
        Model.OnUpdateList = View.UpdateList;
        Model.OnUpdateFilter = View.SelectCategory;
    }

    protected override void BindView()
    {
        View.OnSelectItem = AlchemyItemStorageModel.DisplayDetail;
        View.PreviousButton?.OnClick.AddListener(() => Model.ChangePage(-1));
        View.NextButton?.OnClick.AddListener(() => Model.ChangePage(1));
        View.ReturnButton?.OnClick.AddListener(Model.Return);
        foreach (var (filter, button) in View.CategoryButtons)
        {
            var f = filter;
            button.OnClick.AddListener(() => Model.SetFilter(f));
        }
    }

    protected override Task PostBindStackedAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
