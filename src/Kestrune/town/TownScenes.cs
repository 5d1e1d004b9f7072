using Kestrune.Decoration;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>The town's start hook: the town square on its tab, the market, the quest board, the decoration shop's
/// screens, and the badges the footer's town tab sums.</summary>
public static class TownScenes
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Town)]
    public static void RegisterAll()
    {
        MainSceneBuilder.RegisterTab(MainScenes.Town, _ => TownHubScene.Build());
        SceneManager.RegisterScene(TownSceneNames.Market, _ => MarketScene.Build());
        SceneManager.RegisterScene(TownSceneNames.Quest, _ => QuestScene.Build());
        SceneManager.RegisterScene(DecorationSceneNames.Decoration, _ => DecorationScene.Build());
        SceneManager.RegisterScene(DecorationSceneNames.DecorationSelectUpgrade, _ => DecorationSelectUpgradeScene.Build());
        SceneManager.RegisterScene(DecorationSceneNames.DecorationShelfUpgrade, _ => DecorationShelfUpgradeScene.Build());
        SceneManager.RegisterScene(DecorationSceneNames.DecorationConfirmPurchase, _ => DecorationConfirmPurchaseScene.Build());
        TownNotificationHelper.WaterShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Water);
        TownNotificationHelper.FireShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Fire);
        TownNotificationHelper.WoodShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Wood);
        TownNotificationHelper.QuestBoard = MarketBadgeRules.GetQuestNotificationCount;
        // A shop the player cannot enter yet marks nothing, on its icon or on the town tab.
        TownNotificationHelper.DecorationShop = () => TownModel.ComputeUnlockState(MasterData.Instance, UserData.Instance).IsDecorationShopUnlocked
            ? DecorationNotificationHelper.GetNotification()
            : null;
    }
}
