namespace Kestrune.Alchemy;

public sealed class AlchemyItemStoragePresenter : StackedScenePresenter<AlchemyItemStorageModel, AlchemyItemStorageView>
{
    protected override void BindModelStacked() => Model.OnUpdateList = View.UpdateList;

    protected override void BindView()
    {
        View.OnSelectItem = AlchemyItemStorageModel.DisplayDetail;
        View.PreviousButton?.OnClick.AddListener(() => Model.ChangePage(-1));
        View.NextButton?.OnClick.AddListener(() => Model.ChangePage(1));
        View.ReturnButton?.OnClick.AddListener(Model.Return);
    }

    protected override Task PostBindStackedAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
