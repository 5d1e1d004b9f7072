using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>The Alchemy tab, the main scene "AlchemyTop": it opens the recipes and the storeroom and shows how many recipes are new.</summary>
public sealed class AlchemyTopModel : MainSceneModel
{
    public Action<int>? OnUpdateNewRecipeCount { get; set; }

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
