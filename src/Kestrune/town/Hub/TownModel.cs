using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Decoration;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// The town square: the quest board's castle, the market's three shops and the decoration shop. Each place is
/// open by its rule and carries its badge; returning from any of them computes both again and offers the town's
/// story event.
/// </summary>
public class TownModel : MainSceneModel, ITownTutorial, Tutorials.IDecoShopTutorial_Town
{
    public TownNotificationModel NotificationModel { get; } = new();
    public Action<TownUnlockArgs>? OnUnlockShops { get; set; }
    public TownUnlockArgs UnlockState { get; private set; }

    /// <summary>The view's buttons for the tutorial's guide (set by the presenter).</summary>
    public Func<ShopType, IButtonDescription?>? OnRequestShopButton { get; set; }
    public Func<IButtonDescription?>? OnRequestQuestButton { get; set; }
    public Func<IButtonDescription?>? OnRequestDecoShopButton { get; set; }

    /// <summary>The decoration shop's entrance (the shop's tour points at it).</summary>
    public IButtonDescription? DecoShopButton => OnRequestDecoShopButton?.Invoke();

    protected override void Init()
    {
    }

    public IButtonDescription? RequestMarketButtonForTutorial() => OnRequestShopButton?.Invoke(ShopType.Water);

    public async Task<IMarketTutorial> OpenMarket(ShopType shopType, IEnumerable<MarketItemApiData> marketItems, IMarketItemPurchaser purchaser) =>
        (IMarketTutorial)await TransitionToShopAsync(shopType, [.. marketItems], purchaser);

    public IButtonDescription? RequestCastleButtonForTutorial() => OnRequestQuestButton?.Invoke();

    public Task OpenCastle()
    {
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        TransitionToQuest(() => opened.TrySetResult());
        return opened.Task;
    }

    /// <summary>The presenter's post-bind step.</summary>
    public void AfterSubscription()
    {
        UpdateShopUnlockAndNotificationState();
        TownNeighbours.TryStartEvent(EventPlace.TownOpen, 0, _ => UpdateShopUnlockAndNotificationState());
        Tutorials.DecorationShopTutorialService.DidTransitionToTown();
    }

    /// <summary>Given to every screen the town opens, as what runs when it closes.</summary>
    public void OnReturnToTownScene()
    {
        UpdateShopUnlockAndNotificationState();
        TownNeighbours.TryStartEvent(EventPlace.TownOpen, 0, _ => UpdateShopUnlockAndNotificationState());
    }

    public void UpdateShopUnlockAndNotificationState()
    {
        NotificationModel.UpdateNotifications();
        UnlockState = ComputeUnlockState(MasterData.Instance, UserData.Instance);
        OnUnlockShops?.Invoke(UnlockState);
    }

    /// <summary>The castle is always open; a shop by its market row (default or its unlock event cleared); the
    /// decoration shop from the shop level its tour starts at, never when no such level is set.</summary>
    public static TownUnlockArgs ComputeUnlockState(MasterDataTables? master, UserData? user)
    {
        // Tables without a tutorial configuration name no level: the decoration shop stays shut.
        var decoLevel = master is { tutorialConfigList.Count: > 0 } ? master.TutorialConfig.DecoTutorialLevel : null;
        return new TownUnlockArgs(true,
            MarketBadgeRules.IsShopUnlocked(ShopType.Water),
            MarketBadgeRules.IsShopUnlocked(ShopType.Fire),
            MarketBadgeRules.IsShopUnlocked(ShopType.Wood),
            decoLevel is { } level && (user?.user?.shop_level ?? 0) >= level);
    }

    /// <summary>Fetches the market's lineup, then opens the shop; any other answer gets its standard dialog and opens nothing.</summary>
    public async Task TransitionToShop(ShopType shopType)
    {
        var response = await HttpApiService.HandleHttpRequest<MarketItemResponse>(new MarketItemsRequest());
        if (response is null) return;
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        UserData.UpdateUserData(response.user_data);
        await TransitionToShopAsync(shopType, response.market_items ?? [], null);
    }

    public Task<IMarketModel> TransitionToShopAsync(ShopType shopType, IReadOnlyList<MarketItemApiData> marketItems, IMarketItemPurchaser? purchaser)
    {
        var opened = new TaskCompletionSource<IMarketModel>();
        SceneLoader.TransitionToScene(TownSceneNames.Market, LoadSceneMode.Additive, model =>
        {
            var market = (IMarketModel)model;
            market.ApiMarketItems = [.. marketItems];
            market.ShopType = shopType;
            market.OnUnload = OnReturnToTownScene;
            market.MarketItemPurchaser = purchaser;
            opened.TrySetResult(market);
        });
        return opened.Task;
    }

    public void TransitionToQuest(Action? onComplete = null) =>
        SceneLoader.TransitionToScene(TownSceneNames.Quest, LoadSceneMode.Additive, model =>
        {
            var quest = (IQuestModel)model;
            quest.SelectedQuestType = QuestType.Main;
            quest.OnUnload = OnReturnToTownScene;
            onComplete?.Invoke();
        });

    public void TransitionToDecorationShop() =>
        SceneLoader.TransitionToScene(DecorationSceneNames.Decoration, LoadSceneMode.Additive, model =>
        {
            var decoration = (IDecorationModel)model;
            decoration.OnUnload = OnReturnToTownScene;
        });
}
