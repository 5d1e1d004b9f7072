using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>The Alchemy tab, the main scene "AlchemyTop": it opens the recipes and the storeroom and shows how many recipes are new.</summary>
public sealed class AlchemyTopModel : MainSceneModel, IAlchemyTutorial
{
    public Action<int>? OnUpdateNewRecipeCount { get; set; }
    public Action? OnEnterCharacter { get; set; }
    public Func<Task>? OnEnterCharactersForTutorial { get; set; }
    public Func<IButtonDescription?>? OnRequestRecipesButton { get; set; }

    /// <summary>The assistant walks in when the tab opens, unless a tutorial brings its own characters.</summary>
    public void AfterSubscription()
    {
        Refresh();
        if (!Tutorials.TutorialService.IsTutorialRunning) OnEnterCharacter?.Invoke();
    }

    public Task EnterCharactersForTutorial() => OnEnterCharactersForTutorial?.Invoke() ?? Task.CompletedTask;

    public IButtonDescription? RequestRecipesButton() => OnRequestRecipesButton?.Invoke();

    protected override EventPlace? OpeningEventPlace => EventPlace.AlchemyOpen;

    protected override void Init()
    {
    }

    public void Refresh() => OnUpdateNewRecipeCount?.Invoke(AlchemyNotificationHelper.GetNewRecipeCount());

    public void OpenRecipeSelect() =>
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyRecipeSelect, LoadSceneMode.Additive,
            model => ((AlchemyRecipeSelectModel)model).OnClosed = Refresh);

    public void OpenItemStorage() => SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyItemStorage, LoadSceneMode.Additive);
}
