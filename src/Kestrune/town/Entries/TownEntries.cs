using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// The town tab's plain entries to the market's three shops and the quest board, standing in for the town hub:
/// a closed shop's entry cannot be pressed; each entry shows its badge; returning from a shop refreshes them.
/// </summary>
public sealed class TownEntries : ScriptBehaviour
{
    public Dictionary<ShopType, (KSButton Button, NotificationBadge Badge)> Shops { get; } = new();
    public KSButton? QuestButton { get; set; }
    public NotificationBadge? QuestBadge { get; set; }

    protected override void Start()
    {
        foreach (var (shop, (button, _)) in Shops)
        {
            button.OnClick.AddListener(() => TransitionToShop(shop).LogExceptionsFromTaskAsync());
        }
        QuestButton?.OnClick.AddListener(TransitionToQuest);
        Refresh();
    }

    public void Refresh()
    {
        foreach (var (shop, (button, badge)) in Shops)
        {
            var open = MarketBadgeRules.IsShopUnlocked(shop);
            button.SetIsInteractable(open);
            button.SetIsGrayOut(!open);
            badge.GameObject.SetActive(open);
            badge.DisplayBadge(MarketBadgeRules.GetShopNotificationState(shop), NotificationBadge.DisplayOption.DisplayExclamationBadgeOnly);
        }
        QuestBadge?.DisplayBadge(MarketBadgeRules.GetQuestNotificationCount(), NotificationBadge.DisplayOption.DisplayHighlightedCountOrNewIcon);
        UserDataMergeHooks.RefreshFooterBadges();
    }

    /// <summary>Fetches the market list, then opens the shop; any other answer gets its standard dialog and opens nothing.</summary>
    public async Task TransitionToShop(ShopType shop)
    {
        var response = await HttpApiService.HandleHttpRequest<MarketItemResponse>(new MarketItemsRequest());
        if (response is null) return;
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        UserData.UpdateUserData(response.user_data);
        SceneLoader.TransitionToScene(TownSceneNames.Market, LoadSceneMode.Additive, model =>
        {
            var market = (IMarketModel)model;
            market.ApiMarketItems = response.market_items ?? [];
            market.ShopType = shop;
            market.OnUnload = Refresh;
            market.MarketItemPurchaser = null;
        });
    }

    public void TransitionToQuest() =>
        SceneLoader.TransitionToScene(TownSceneNames.Quest, LoadSceneMode.Additive, model =>
        {
            var quest = (IQuestModel)model;
            quest.SelectedQuestType = QuestType.Main;
            quest.OnUnload = Refresh;
        });
}
