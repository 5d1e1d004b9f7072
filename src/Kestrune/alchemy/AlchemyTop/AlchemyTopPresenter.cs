namespace Kestrune.Alchemy;

public sealed class AlchemyTopPresenter : MainScenePresenter<AlchemyTopModel, AlchemyTopView>
{
    protected override void BindModelInner() => Model.OnUpdateNewRecipeCount = View.UpdateNewRecipeCount;

    protected override void BindView()
    {
        View.RecipesButton?.OnClick.AddListener(Model.OpenRecipeSelect);
        View.StorageButton?.OnClick.AddListener(Model.OpenItemStorage);
    }

    protected override Task PostBindInnerAsync()
    {
        Model.Refresh();
        return Task.CompletedTask;
    }
}
