/*
 * Connects the Alchemy tab's model and view: the model's callbacks lead to view methods, and the
 * button clicks lead to model methods.
 */
namespace Kestrune.Alchemy;

public sealed class AlchemyTopPresenter : MainScenePresenter<AlchemyTopModel, AlchemyTopView>
{
    protected override void BindModelInner()
    {
        Model.OnUpdateNewRecipeCount = View.UpdateNewRecipeCount;
        Model.OnEnterCharacter = View.EnterCharacter;
        Model.OnEnterCharactersForTutorial = View.EnterCharactersForTutorialAsync;
        Model.OnRequestRecipesButton = () => View.RecipesButton is { } b ? new KSButtonDescription(b) : null;
    }

    protected override void BindView()
    {
        View.RecipesButton?.OnClick.AddListener(Model.OpenRecipeSelect);
        View.StorageButton?.OnClick.AddListener(Model.OpenItemStorage);
    }

    protected override Task PostBindInnerAsync()
    {
        // AfterSubscription invokes the callbacks at once and silently skips unset ones, so
        // BindModelInner must have run before it.
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
