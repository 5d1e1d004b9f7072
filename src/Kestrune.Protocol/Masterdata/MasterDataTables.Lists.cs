/*
 * Declares one list property per master-data table and the table names in ListNames, which follow
 * the same order and spelling. A new table therefore needs both a property and a name there. The
 * initializer covers a key that is absent from the JSON, and the setter covers a key that is null,
 * so either way readers get an empty list. A setter keeps the list it is given without copying it,
 * so later changes to that list show here too. ListVersion counts changes within one list, so a
 * cache built from a table must also notice when the whole list is replaced.
 */
namespace Kestrune.Masterdata;

/// <summary>
/// The master-data file in memory: its version stamp and one list of rows per table, in file order,
/// plus the lookups that need nothing but the tables. Game and local server read the same file into it.
/// Every lookup over a list takes the first matching row.
/// </summary>
public partial class MasterDataTables
{
    /// <summary>The top-level list names of the file, in declaration order.</summary>
    public static readonly IReadOnlyList<string> ListNames =
    [
        "characterList",
        "decoitemList",
        "decoTicketList",
        "alchemyLevelList",
        "shopLevelList",
        "capacityList",
        "shelfList",
        "itemList",
        "displayItemRankList",
        "sellIntervalList",
        "customerPointList",
        "customerActList",
        "eventCharacterActList",
        "deliveryQuestCharacterActList",
        "customerMoveList",
        "eventCharacterMoveList",
        "deliveryQuestCharacterMoveList",
        "customerMotionList",
        "characterSkeletonList",
        "recipeList",
        "questList",
        "questRewardList",
        "explorationList",
        "explorationDropList",
        "explorationActList",
        "explorationCharacterList",
        "eventList",
        "storyList",
        "storyCharaNameList",
        "storyColorList",
        "storyEmotionNameList",
        "audioClipList",
        "marketList",
        "marketLineupList",
        "lineupItemList",
        "marketRewardLineupList",
        "rewardLineupItemList",
        "alchemyDifficultyList",
        "rateAppList",
        "loginbonusList",
        "loginbonusRewardList",
        "androidItemList",
        "iosItemList",
        "systemList",
        "customerList",
        "explorationLevelList",
        "lockedFeatureList",
        "storyReviewList",
        "adLimitList",
        "tutorialCardList",
        "tutorialConfigList",
        "defaultUserParamList",
        "tutorialGuideList",
        "hintSettingsList",
        "eventHintRequirementList",
        "eventTriggeredTutorialCardList",
        "explorationConfigList",
        "storyConfigList",
        "packageSaleList",
        "packageSaleContentList",
        "packageSaleConfigList",
    ];

    /// <summary>Version stamp of the file; compared with the stamp the server reports.</summary>
    public long updatedAt { get; set; }

    // A null or absent table reads as an empty list, so lookups never meet a null list.
    public List<Character> characterList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Rows with display_flag false are kept here as well; whoever shows decorations has to look at
    /// the flag.
    /// </summary>
    public List<DecoItem> decoitemList { get; set => field = value ?? []; } = [];
    public List<DecoTicket> decoTicketList { get; set => field = value ?? []; } = [];
    public List<AlchemyLevel> alchemyLevelList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// The customer times in these rows are raw ten-thousandths; read them through the computed
    /// seconds properties of ShopLevel.
    /// </summary>
    public List<ShopLevel> shopLevelList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Capacity and shelf count are separate upgrades with their own levels and prices, so level 3
    /// here says nothing about level 3 in shelfList.
    /// </summary>
    public List<CapacityLv> capacityList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Rows are ShelfLv, not the older Shelf, whose price is an int.
    /// </summary>
    public List<ShelfLv> shelfList { get; set => field = value ?? []; } = [];
    public List<Item> itemList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Row order matters to a search that stops at the first match: with lower bounds 0, 10 and 20,
    /// a rating of 15 meets both 0 and 10, and the row wanted is the one with the highest bound
    /// met.
    /// </summary>
    public List<ItemRanking> displayItemRankList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// A row is told apart by item_category and interval_level together; searching by level alone
    /// could return another category's rate.
    /// </summary>
    public List<SellInterval> sellIntervalList { get; set => field = value ?? []; } = [];
    public List<CustomerPoint> customerPointList { get; set => field = value ?? []; } = [];
    public List<CustomerAct> customerActList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Shares its row type with customerActList and deliveryQuestCharacterActList, so the compiler
    /// will not notice if one of the three is passed in place of another.
    /// </summary>
    public List<CustomerAct> eventCharacterActList { get; set => field = value ?? []; } = [];
    public List<CustomerAct> deliveryQuestCharacterActList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// The three move lists share a row type just as the act lists do; choose the list that matches
    /// the kind of character.
    /// </summary>
    public List<CustomerMove> customerMoveList { get; set => field = value ?? []; } = [];
    public List<CustomerMove> eventCharacterMoveList { get; set => field = value ?? []; } = [];
    public List<CustomerMove> deliveryQuestCharacterMoveList { get; set => field = value ?? []; } = [];
    public List<CustomerMotion> customerMotionList { get; set => field = value ?? []; } = [];
    public List<CharacterSkeleton> characterSkeletonList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Two ids are in use: recipe_id names the recipe, while an unlock answer refers to
    /// recipe_item_id through UnlockableId.
    /// </summary>
    public List<RecipeMasterData> recipeList { get; set => field = value ?? []; } = [];
    public List<QuestMasterData> questList { get; set => field = value ?? []; } = [];
    public List<QuestRewardMasterData> questRewardList { get; set => field = value ?? []; } = [];
    public List<Exploration> explorationList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Rows with the same drop_id belong together, so gathering what an act can drop takes a filter
    /// over the whole list, not a search that stops at the first match.
    /// </summary>
    public List<ExplorationDrop> explorationDropList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Links explorationList to explorationDropList: its act_id is matched from the one side and
    /// its drop_id leads to the other. The weight column is a share relative to the other
    /// candidates, not a percentage.
    /// </summary>
    public List<ExplorationAct> explorationActList { get; set => field = value ?? []; } = [];
    public List<ExplorationCharacter> explorationCharacterList { get; set => field = value ?? []; } = [];
    public List<MasterDatas.Event> eventList { get; set => field = value ?? []; } = [];
    public List<Story> storyList { get; set => field = value ?? []; } = [];
    public List<StoryCharacterName> storyCharaNameList { get; set => field = value ?? []; } = [];
    public List<StoryColor> storyColorList { get; set => field = value ?? []; } = [];
    public List<StoryEmotionName> storyEmotionNameList { get; set => field = value ?? []; } = [];
    public List<AudioClip> audioClipList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Holds closed markets too; MarketMasterData.IsUnlockedFor tells whether a market is open,
    /// given the player's cleared events.
    /// </summary>
    public List<MarketMasterData> marketList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// The same row type as marketRewardLineupList, but this table goes with the gold offers in
    /// lineupItemList, and the other with the video offers in rewardLineupItemList. Crossing the
    /// pairs compiles and looks up ids in the wrong table.
    /// </summary>
    public List<MarketLineup> marketLineupList { get; set => field = value ?? []; } = [];
    public List<MarketLineupItem> lineupItemList { get; set => field = value ?? []; } = [];
    public List<MarketLineup> marketRewardLineupList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// The rows derive from MarketLineupItem, yet this list cannot be passed as a List of the base
    /// type; a method that serves both offer tables should take an IEnumerable of MarketLineupItem.
    /// </summary>
    public List<RewardMarketLineupItem> rewardLineupItemList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// Where the bounds of two rows overlap, a search that takes the first match lets the earlier
    /// row win; a value in a gap between rows finds none.
    /// </summary>
    public List<AlchemyDifficultyLevel> alchemyDifficultyList { get; set => field = value ?? []; } = [];
    public List<RateAppEvent> rateAppList { get; set => field = value ?? []; } = [];
    public List<LoginBonus> loginbonusList { get; set => field = value ?? []; } = [];
    public List<LoginBonusReward> loginbonusRewardList { get; set => field = value ?? []; } = [];
    public List<AndroidItem> androidItemList { get; set => field = value ?? []; } = [];
    public List<IosItem> iosItemList { get; set => field = value ?? []; } = [];
    public List<SystemProperty> systemList { get; set => field = value ?? []; } = [];
    public List<Customer> customerList { get; set => field = value ?? []; } = [];
    public List<ExplorationLevel> explorationLevelList { get; set => field = value ?? []; } = [];
    public List<LockedFeature> lockedFeatureList { get; set => field = value ?? []; } = [];
    public List<StoryReview> storyReviewList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// A category may have no row here, so code that looks up a limit must handle finding none
    /// before it calls TriesLeft.
    /// </summary>
    public List<AdLimit> adLimitList { get; set => field = value ?? []; } = [];
    public List<TutorialCard> tutorialCardList { get; set => field = value ?? []; } = [];
    public List<TutorialConfigJson> tutorialConfigList { get; set => field = value ?? []; } = [];
    public List<DefaultUserParam> defaultUserParamList { get; set => field = value ?? []; } = [];
    public List<TutorialGuide> tutorialGuideList { get; set => field = value ?? []; } = [];
    public List<HintSetting> hintSettingsList { get; set => field = value ?? []; } = [];
    public List<EventHintRequirement> eventHintRequirementList { get; set => field = value ?? []; } = [];
    public List<EventTriggeredTutorialCard> eventTriggeredTutorialCardList { get; set => field = value ?? []; } = [];
    /// <summary>
    /// A settings table is a list like the others and is empty when the file lacks it, so taking
    /// its first row by index would throw; check for a row first.
    /// </summary>
    public List<ExplorationConfig> explorationConfigList { get; set => field = value ?? []; } = [];
    public List<StoryConfig> storyConfigList { get; set => field = value ?? []; } = [];
    public List<PackageSale> packageSaleList { get; set => field = value ?? []; } = [];
    public List<PackageSaleContent> packageSaleContentList { get; set => field = value ?? []; } = [];
    public List<PackageSaleConfig> packageSaleConfigList { get; set => field = value ?? []; } = [];
}
