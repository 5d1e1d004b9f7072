using System.Numerics;
using Kestrune.Alchemy;
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using GuideOptions = Kestrune.Tutorials.TutorialGuideModel.GuideOptions;
using Item = Kestrune.UserDatas.Item;

namespace Kestrune.Tutorials;

/// <summary>
/// Chapter 3: the player owns what the market and the lake gave, walks through the recipe list and details with
/// text guides, fills the cauldron until the craft is possible and crafts the tutorial recipe offline (it always
/// succeeds and stores nothing), then goes home. Reports steps 25 to 35; card sets 4 and 5, stories 110 and 111.
/// </summary>
public sealed class AlchemyTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public const int WorkshopStory = 110;
    public const int CraftedStory = 111;
    public const int RecipeCards = 4;
    public const int CauldronCards = 5;

    public override async Task Run(TapBlockHandle tapBlockHandle)
    {
        var stories = new TutorialService.StoryStarter(tapBlockHandle);
        PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
        var footer = FooterWithTabs();
        AlchemyResultHandler.TutorialProcessor = () => new TutorialAlchemyApiProcessor();
        UserData.UpdateUserData(UserDataSections.Of(items: CalculateItemsPlayerShouldHaveWhenDoingAlchemy(MasterData.Instance!, MasterData.Instance!.TutorialConfig)));

        await TutorialService.ForcePress(new GuideOptions(footer.AlchemyButton, guideId: 300));
        var menu = await TutorialService.Live<IAlchemyTutorial>();
        TrackProgress(25);
        await menu.EnterCharactersForTutorial();
        TrackProgress(26);
        await stories.Start(WorkshopStory);
        TrackProgress(27);
        await TutorialService.ForcePress(new GuideOptions(menu.RequestRecipesButton(), arrowPositionModifier: new Vector2(271, -175)));
        var recipes = await TutorialService.Live<IAlchemyRecipesTutorial>();
        TrackProgress(28);
        await TutorialService.DisplayTutorialCards(RecipeCards);
        TrackProgress(29);
        await TutorialService.ForcePress(new GuideOptions(recipes.RequestFirstRecipeButton(), guideOffsetY: 354, guideId: 305, arrowPositionModifier: new Vector2(0, -50)));

        var details = await TutorialService.Live<IAlchemyRecipeDetailsTutorial>();
        await Lend(tapBlockHandle, async () =>
        {
            details.EnableIsolator(true);
            details.EnablePriceArrow(true);
            await ShowGuideAsync(310, RecipeListGuideOffsetY);
            details.EnablePriceArrow(false);
            details.EnableSecondIsolator(true);
            details.EnablePriceUnmask(true);
            await ShowGuideAsync(315, RecipeListGuideOffsetY);
            details.EnablePriceUnmask(false);
            details.EnableItemsUnmask(true);
            await ShowGuideAsync(320, RecipeListGuideOffsetY);
            details.EnableItemsUnmask(false);
            details.EnableSecondIsolator(false);
            details.EnableIsolator(false);
        });
        await TutorialService.ForcePress(new GuideOptions(recipes.RequestMakeRecipeButton(), guideId: 325, arrowPositionModifier: new Vector2(125, -150)));
        var cauldron = await TutorialService.Live<IAlchemyItemSelectTutorial>();
        TrackProgress(30);
        cauldron.DisableBackButtonForTutorial();
        details = await TutorialService.Live<IAlchemyRecipeDetailsTutorial>();
        await Lend(tapBlockHandle, async () =>
        {
            details.EnableIsolator(true);
            await ShowGuideAsync(330);
        });
        await TutorialService.DisplayTutorialCards(CauldronCards);
        await Lend(tapBlockHandle, async () =>
        {
            details.EnableSecondIsolator(true);
            details.EnableElementUnmask(true);
            await ShowGuideAsync(335);
            details.EnableElementUnmask(false);
            details.EnableAdditionalConditionsUnmask(true);
            await ShowGuideAsync(340);
            details.EnableAdditionalConditionsUnmask(false);
            details.EnableSecondIsolator(false);
            details.EnableIsolator(false);
        });
        cauldron.EnableRowLayout(false);
        await TutorialService.ForcePress(new GuideOptions(cauldron.RequestFirstItemButton(), guideOffsetY: 300, guideId: 345));
        cauldron.EnableRowLayout(true);
        await GameDelay.Seconds(0.5f);
        await TutorialService.ForcePress(new GuideOptions(cauldron.RequestConfirmButton(), guideOffsetY: CountDialogGuideOffsetY, guideId: 350));
        await Lend(tapBlockHandle, async () =>
        {
            details.EnableIsolator(true);
            details.EnableSecondIsolator(true);
            details.EnableElementUnmask(true);
            details.EnableAdditionalConditionsUnmask(true);
            details.EnableArrowAtEndOfWaterGauge(true);
            await ShowGuideAsync(355);
            details.EnableArrowAtEndOfWaterGauge(false);
            await ShowGuideAsync(360);
            details.EnableIsolator(false);
            details.EnableSecondIsolator(false);
        });
        TrackProgress(31);
        cauldron.EnableTutorialArrows(true);
        await Lend(tapBlockHandle, cauldron.WaitUntilAlchemyIsPossible);
        cauldron.EnableTutorialArrows(false);
        var backAtList = recipes.WaitUntilAlchemyComplete();
        await TutorialService.ForcePress(new GuideOptions(cauldron.RequestStartAlchemyButton(), guideId: 365, arrowPositionModifier: new Vector2(-130, -190)));
        await Lend(tapBlockHandle, () => backAtList);
        TrackProgress(32);
        await TutorialService.ForcePress(new GuideOptions(recipes.RequestReturnButton(), arrowPositionModifier: new Vector2(90, -170)));
        TrackProgress(33);
        await stories.Start(CraftedStory);
        footer.OnRequestSceneLoad = TutorialService.LoadHomeFromFooter;
        TrackProgress(34);
        await TutorialService.ForcePress(new GuideOptions(footer.HomeButton));
        TrackProgress(35);
    }

    /// <summary>Where a text guide stands (upward from the middle): on the cauldron under its gauges and ingredients; on
    /// the recipe list above the recipe's details, which fill the lower part of the screen (the price and ingredients
    /// the words talk about stay in view); over the count dialog at the top, clear of the dialog and the gauges.</summary>
    public const float CauldronGuideOffsetY = -177f;
    public const float RecipeListGuideOffsetY = 100f;
    public const float CountDialogGuideOffsetY = 660f;

    /// <summary>A text guide over the screen: a tap anywhere closes it, after its first second.</summary>
    private static Task ShowGuideAsync(int guideId, float guideOffsetY = CauldronGuideOffsetY) =>
        TutorialGuideModel.ShowAsync(new GuideOptions(guideOffsetY: guideOffsetY, guideId: guideId, useCurtain: false, useArrow: false,
            useFullScreenTap: true, clickDisableSecs: 1f));

    /// <summary>What the player owns after buying the whole tutorial market stock and finding the lake's items: one
    /// entry per item, counts summed, in the order the ids first appear.</summary>
    public static List<Item> CalculateItemsPlayerShouldHaveWhenDoingAlchemy(MasterDataTables master, TutorialConfig config)
    {
        var counts = new Dictionary<int, int>();
        var order = new List<int>();
        void Add(int itemId, int count)
        {
            if (!counts.TryAdd(itemId, count)) counts[itemId] += count;
            else order.Add(itemId);
        }
        foreach (var row in TutorialService.MarketLineupRows(master, config)) Add(row.item_id, row.market_item_stock);
        foreach (var found in config.ExplorationItems) Add(found.ItemId, found.NumberOfItems);
        return order.Select(id => new Item(id, counts[id], 1, 0)).ToList();
    }
}

/// <summary>Crafting while the tutorial runs: always a success with the recipe's own output, nothing stored; the
/// bonus and retry offers are not reachable then.</summary>
public sealed class TutorialAlchemyApiProcessor : IAlchemyApiProcessor
{
    public const string InvalidPathMessage = "Invalid path";

    public Task<AlchemyResultData?> CraftRecipe(AlchemyRecipeData recipe, IReadOnlyList<KeyValuePair<AlchemyItemData, int>> ingredientCountDictionary)
    {
        var row = MasterData.Instance!.FindRecipe(recipe.Id) ?? throw new InvalidOperationException($"No recipe {recipe.Id} in the master data.");
        return Task.FromResult<AlchemyResultData?>(new AlchemyResultData(AlchemyResultType.Success, row.recipe_item_id, row.recipe_item_count,
            0, row.recipe_item_count, 1, false, null));
    }

    public Task<AlchemyResultData?> GetRecipeBonus(AlchemyRecipeData recipe, AlchemyResultData data) => throw new InvalidOperationException(InvalidPathMessage);

    public Task<AlchemyResultData?> RetryRecipe(AlchemyRecipeData recipe, int retryNum) => throw new InvalidOperationException(InvalidPathMessage);

    public BaseResponse? MostSevereApiResponse
    {
        get
        {
            var ok = new BaseResponse();
            ok.SetResponseState(ApiResponseState.StateOk);
            return ok;
        }
    }

    public void OnAnimationFinishedUpdateUserData()
    {
    }
}
