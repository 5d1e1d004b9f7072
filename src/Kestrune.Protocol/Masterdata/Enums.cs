/*
 * Gives names to the numbers that master-data columns and game rules use for kinds, categories and
 * steps. Row classes either type a column with the enum or keep an int and cast it in a computed
 * property, as DecoItem.PriceCurrency and Item.Element do. The numbers are therefore part of the
 * data format: renumbering a member changes the meaning of existing rows, so a new member needs a
 * number of its own. Similar enums do not share their numbering, so convert between them by name
 * and not by cast.
 */
namespace Kestrune
{
    /// <summary>Kind of a reward or price: what a reward's id and amount refer to.</summary>
    public enum BaseItemType
    {
        Gold = 1,
        GemsFree = 2,
        Item = 3,
        DecorationItem = 4,
        Experience = 5,
        GemsPaid = 6,
    }

    /// <summary>
    /// All is -1, outside the numbers of the real types, much as -1 stands for every target in a
    /// decoration effect.
    /// </summary>
    public enum ItemType
    {
        All = -1,
        Important = 1,
        AlchemizedItem = 2,
        Ingredient = 3,
    }

    /// <summary>
    /// Fire and Water are numbered the other way round in ShopType: casting Element.Fire (1) to
    /// ShopType would give the Water market.
    /// </summary>
    public enum Element
    {
        None = 0,
        Fire = 1,
        Water = 2,
        Wood = 3,
    }

    /// <summary>The three markets of the town; the number is the market id.</summary>
    public enum ShopType
    {
        Water = 1,
        Fire = 2,
        Wood = 3,
    }

    /// <summary>
    /// Agrees with BaseItemType on Gold alone: 2 is Gems here but GemsFree there, and 3 is
    /// DecoTickets here but Item there.
    /// </summary>
    public enum Currency
    {
        Gold = 1,
        Gems = 2,
        DecoTickets = 3,
    }
}

namespace Kestrune.Masterdata
{
    public enum AlchemizedItemCategory
    {
        Equipment = 1,
        Alchemic = 2,
        Food = 3,
        Craft = 4,
    }

    public enum CustomerGender
    {
        Masculine = 1,
        Feminine = 2,
    }

    /// <summary>
    /// The number rises as the recipe gets easier, so a greater-than comparison means "easier
    /// than". AlchemyDifficultyLevel ties a member to a range of values.
    /// </summary>
    public enum AlchemyRecipeDifficulty
    {
        Impossible = 1,
        Difficult = 2,
        Possible = 3,
        Normal = 4,
        Easy = 5,
        SuperEasy = 6,
    }

    /// <summary>
    /// Ticket is 2 here, while 2 in Currency is Gems, so an exploration's cost type cannot be cast
    /// to Currency.
    /// </summary>
    public enum ExplorationCostType
    {
        Gold = 1,
        Ticket = 2,
    }

    /// <summary>
    /// A rare action is its plain action plus one: Mining is 3 and RareMining 4. ExplorationAct
    /// also stores rarity in its own column, act_is_rare.
    /// </summary>
    public enum ExplorationActionType
    {
        None = 0,
        Harvest = 1,
        RareHarvest = 2,
        Mining = 3,
        RareMining = 4,
        Hunting = 5,
        RareHunting = 6,
    }

    public enum MarketLineupType
    {
        Item = 1,
        ImportantItem = 2,
        Crowns = 3,
    }

    /// <summary>
    /// The two gacha members are separate categories, 1 and 8, so AdLimit can give them different
    /// daily limits and a range check would not catch them as a pair.
    /// </summary>
    public enum MovieRewardCategory
    {
        HomeGachaAm = 1,
        HomeSellOutInstantly = 2,
        AlchemyRetryFail = 3,
        AlchemySuccessBonus = 4,
        ExplorationFinishInstantly = 5,
        MarketRestock = 6,
        MarketBonusItems = 7,
        HomeGachaPm = 8,
    }

    public enum DecorationItemCategory
    {
        SmallDecoItem = 1,
        Entrance = 2,
        Window = 3,
        Counter = 4,
        Wallpaper = 5,
        WallDeco = 6,
        Floor = 7,
        Carpet = 8,
        Shelf = 9,
    }

    /// <summary>
    /// The type decides how DecoItem reads the strength column. CraftItemsWithHigherSuccessRate
    /// keeps the raw number; a type added here is divided by 100 unless EffectStrength is changed
    /// too.
    /// </summary>
    public enum DecorationEffectType
    {
        None = 0,
        SellItemsInCategoryFaster = 1,
        SellItemsInCategoryForMoreGold = 2,
        SellItemsInCategoryForMorePopularity = 3,
        CraftItemsForMoreExperience = 4,
        CraftItemsWithHigherSuccessRate = 5,
        PurchaseItemsForLessGold = 6,
        IncreaseMarketItemStock = 7,
        ExplorationLessGold = 8,
        ExplorationLessTime = 9,
        IncreaseExplorationsLotteryTryCount = 10,
        IncreaseExplorationFoundItemCount = 11,
    }

    public enum AnimationType
    {
        None = 0,
        Animated = 1,
        TapToSwitch = 2,
    }

    /// <summary>
    /// Coarser than DecorationItemCategory and numbered apart from it: Floor is 3 here and 7 there.
    /// </summary>
    public enum DecorationTicketType
    {
        ExceptWallsAndFloor = 1,
        Walls = 2,
        Floor = 3,
    }

    public enum QuestType
    {
        Daily = 1,
        Main = 2,
    }

    /// <summary>
    /// Conditions that aim at one item, recipe or location also need an entry in
    /// QuestTargetTypeDatabase.Map; without it TryGetTargetType returns false, as it does for
    /// Daily-style counts such as CompleteQuest.
    /// </summary>
    public enum QuestConditionType
    {
        PutOnSaleAnyItem = 1,
        AlchemizeAnyItem = 2,
        BuyInMarketAnyItem = 3,
        ConductExplorationAnyLocation = 4,
        CompleteQuest = 5,
        GetShopLevel = 6,
        SellItemCount = 7,
        GetAlchemyLevel = 8,
        CraftRecipeCount = 9,
        ExploreLocationCount = 10,
        GatherItemCount = 11,
        EarnCrownsInOneDay = 12,
        SellItemForHighestPrice = 13,
        IncreaseItemSellingLevel = 14,
        GetShelfNumberLevel = 15,
        GetShelfCapacityLevel = 16,
        UnlockAnyRecipe = 17,
        MasterAnyRecipe = 18,
        ReachDisplayItemRank = 19,
    }

    public enum EventPlace
    {
        HomeOpen = 1,
        HomeLevelUp = 2,
        HomeEventCharacter = 3,
        TownOpen = 4,
        MarketOpen = 5,
        MarketPurchaseItem = 6,
        DecorationShopOpen = 7,
        DecorationShopPurchase = 8,
        QuestOpen = 9,
        QuestReceiveReward = 10,
        AlchemyOpen = 11,
        AlchemyOpenItemList = 12,
        AlchemyOpenStorage = 13,
        AlchemyLevelUp = 14,
        AlchemyCraftRecipe = 15,
        ExplorationOpen = 16,
        ExplorationComplete = 17,
        AnySceneOpen = 18,
    }

    public enum RequiredCategory
    {
        None = 0,
        ShopLevel = 1,
        AlchemyLevel = 2,
        ItemOwned = 3,
        QuestCompleted = 4,
        EventCompleted = 5,
        ScenarioProgress = 6,
        TutorialIdComplete = 7,
        ExplorationComplete = 8,
        ItemSellRate = 9,
        AlchemyRecipeSuccessCount = 10,
        MarketPurchaseCount = 11,
        DecorationShopPurchaseCount = 12,
    }

    public enum StoryProcess
    {
        DisplayCharacter = 1,
        ChangeEmotion = 2,
        HideCharacter = 3,
        DisplayConversation = 4,
        DisplaySystemText = 5,
        Wait = 6,
        DisplayBackground = 7,
        FadeIn = 8,
        FadeOut = 9,
        Branch = 10,
        DisplayCenteredText = 11,
        DisplayConversationWithoutCharacter = 12,
        PlayBackgroundMusic = 13,
        PlaySoundEffect = 14,
        DisplayItem = 15,
        HideConversationDialog = 16,
        MoveCharacterAboveFadeCurtain = 17,
        MoveCharactersToBaseLayer = 18,
        DisplayStill = 19,
        HideStill = 20,
        DisplayStillText = 21,
        HideSkipButton = 22,
        DisableTapToContinue = 23,
        DisplayCenteredSystemText = 24,
    }

    public enum LoginBonusType
    {
        NotRepeated = 1,
        Repeated = 2,
    }

    /// <summary>
    /// Numbered apart from BaseItemType: 4 is AlchemyItem here but DecorationItem there.
    /// </summary>
    public enum PackageSaleContentRewardType
    {
        Crown = 1,
        PaidOrb = 2,
        FreeOrb = 3,
        AlchemyItem = 4,
        DecoItem = 5,
    }
}
