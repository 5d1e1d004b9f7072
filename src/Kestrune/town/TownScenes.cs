namespace Kestrune;

/// <summary>The town's start hook: the market and the quest board, their badges for the footer, and (until the
/// town hub exists) the town tab's entries to them.</summary>
public static class TownScenes
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Town)]
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(TownSceneNames.Market, _ => MarketScene.Build());
        SceneManager.RegisterScene(TownSceneNames.Quest, _ => QuestScene.Build());
        TownNotificationHelper.WaterShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Water);
        TownNotificationHelper.FireShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Fire);
        TownNotificationHelper.WoodShop = () => MarketBadgeRules.GetShopNotificationState(ShopType.Wood);
        TownNotificationHelper.QuestBoard = MarketBadgeRules.GetQuestNotificationCount;
        // The town hub takes the tab when it exists: this line and the Entries folder go then.
        MainSceneBuilder.RegisterTab(MainScenes.Town, _ => TownEntriesScene.Build());
    }
}
