/*
 * Plays the shop chapter as one linear async script: Run awaits each forced press, card set, story
 * or animation before reporting the step number that follows it. Taps pass only through those
 * guided moments or while Lend releases the block, as when the player fills the shelves. One Item
 * from ExpectedItem links the start and the end: it is the inventory handed to UserData and later
 * the goods that the register sale prices. Run sets home.ShopSaleApiFactory twice, and each
 * assignment has to precede the press that leads to its sale.
 */
using System.Numerics;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using GuideOptions = Kestrune.Tutorials.TutorialGuideModel.GuideOptions;
using Item = Kestrune.UserDatas.Item;

namespace Kestrune.Tutorials;

/// <summary>
/// Chapter 4: back home with what the cauldron made, the player puts it on the shelves, sees it sell, collects at the
/// register and reaches shop level 2. The shelf editor's pooling sale and the register's sale are answered offline.
/// Reports steps 36 to 50; card sets 6 to 9, stories 113 to 115.
/// </summary>
public sealed class HomeShelfTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public const int ShelfCards = 6;
    public const int LineupCards = 7;
    public const int RegisterCards = 8;
    public const int LevelUpCards = 9;

    public override async Task Run(TapBlockHandle tapBlockHandle)
    {
        var stories = new TutorialService.StoryStarter(tapBlockHandle);
        PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
        // Called for its side effect: it sets the footer's scene-load handler, and the returned
        // view is not needed here.
        FooterWithTabs();
        var master = MasterData.Instance!;
        var expected = ExpectedItem(master);
        UserData.UpdateUserData(UserDataSections.Of(items: [expected]));

        IHomeTutorial home = await TutorialService.Live<HomeModel>();
        await home.ReturnCharactersFromAlchemy();
        // Set before the shelf is pressed, because that press opens the editor and its sale
        // request must already find the offline answer.
        home.ShopSaleApiFactory = () => new TutorialShopSaleApiWhenOpeningShelf();
        TrackProgress(36);
        await TutorialService.ForcePress(new GuideOptions(home.RequestLeftMostShelf(), guideOffsetY: 164, guideId: 400, arrowPositionModifier: new Vector2(0, -95)));
        TrackProgress(37);
        var editor = await TutorialService.Live<IHomeShelfEditorTutorial>();
        await GameDelay.Seconds(0.5f);
        await TutorialService.DisplayTutorialCards(ShelfCards);
        TrackProgress(38);
        editor.EnableItemSelectArrow(true);
        // The player needs free taps to fill the shelves, so the block is lifted until the lineup
        // is complete and returns even if the wait throws.
        await Lend(tapBlockHandle, editor.WaitForLineupComplete);
        editor.EnableItemSelectArrow(false);
        TrackProgress(39);
        await TutorialService.ForcePress(new GuideOptions(editor.RequestCompleteButton(), guideId: 410, arrowPositionModifier: new Vector2(117, -191)));
        TrackProgress(40);
        await GameDelay.Seconds(1.5f);
        await TutorialService.DisplayTutorialCards(LineupCards);
        TrackProgress(41);
        await stories.Start(113);
        TrackProgress(42);
        await home.GoodByeQuenna();
        TrackProgress(43);
        await stories.Start(114);
        TrackProgress(44);
        home.SetupRegisterForRetrieve();
        await home.WaitUntilRegisterIsReady();
        await GameDelay.Seconds(2f);
        await TutorialService.DisplayTutorialCards(RegisterCards);
        // Replaces the shelf answer, which carries no response, before the register button can be
        // pressed; this one credits the gold.
        home.ShopSaleApiFactory = () => new TutorialShopSaleApiWhenReceivingResult(expected);
        TrackProgress(45);
        // The wait begins before the press and is awaited after it, so an animation that ends
        // quickly is not missed.
        var received = home.WaitForRegisterReceiveAnimationComplete();
        await TutorialService.ForcePress(new GuideOptions(home.RequestRegisterRetrieveButton(), guideId: 420));
        TrackProgress(46);
        var header = PersistentView.Instance.Header ?? throw new InvalidOperationException("The header is missing.");
        await received;
        TrackProgress(47);
        await Lend(tapBlockHandle, header.WaitForLevelUp_Tutorial);
        await GameDelay.Seconds(2f);
        await TutorialService.DisplayTutorialCards(LevelUpCards);
        TrackProgress(48);
        TrackProgress(49);
        await stories.Start(115);
        TrackProgress(50);
    }

    /// <summary>What the tutorial recipe makes, as the player now owns it.</summary>
    public static Item ExpectedItem(MasterDataTables master)
    {
        // Throws when the configured recipe has no row, so the chapter stops before any inventory
        // is set.
        var row = master.FindRecipe(master.TutorialConfig.AvailableRecipeId)
                  ?? throw new InvalidDataException("The tutorial's recipe is not in the master data.");
        // Uses the same two recipe columns as the offline craft's result, which stored nothing, so
        // the inventory matches what the player saw being made.
        return new Item(row.recipe_item_id, row.recipe_item_count, 1, 0);
    }

    /// <summary>The pooling sale before the shelf editor opens: nothing to pool in the tutorial.</summary>
    public sealed class TutorialShopSaleApiWhenOpeningShelf : IShopSaleApi
    {
        /// <summary>
        /// Ignores the request and reports success with a null response; player data stays
        /// untouched.
        /// </summary>
        public Task<(bool success, ShopSaleResponse? response)> PostAsync(ShopSaleRequest request) =>
            Task.FromResult<(bool, ShopSaleResponse?)>((true, null));
    }

    /// <summary>The register's sale: the crafted items' price is credited and the shop reaches level 2.</summary>
    public sealed class TutorialShopSaleApiWhenReceivingResult(Item expectedItem) : IShopSaleApi
    {
        public Task<(bool success, ShopSaleResponse? response)> PostAsync(ShopSaleRequest request)
        {
            var master = MasterData.Instance!;
            var firstLevel = master.shopLevelList.FirstOrDefault() ?? throw new InvalidDataException("The shop level table is empty.");
            // Price times count, whatever the request lists: 2 items at 30 give 60, and 100 free
            // gold becomes 160. An overflowing product wraps instead of throwing.
            int sales = unchecked(master.GetItem(expectedItem.item_id).price * expectedItem.item_num);
            var user = UserData.Instance?.user ?? throw new InvalidOperationException("The tutorial's player state is missing.");
            // Gold is added to the current amount, while level and experience are assigned
            // outright, whatever they were before.
            var update = UserDataSections.Of(user: user.CloneWith(freeGold: user.free_gold + sales, shopLevel: 2, shopExp: firstLevel.shop_exp));
            // Applied locally first; the same sections then travel in the response.
            UserData.UpdateUserData(update);
            var response = new ShopSaleResponse(update, sales, firstLevel.shop_exp, new UnlockedContent());
            response.SetResponseState(ApiResponseState.StateOk);
            return Task.FromResult<(bool, ShopSaleResponse?)>((true, response));
        }
    }
}
