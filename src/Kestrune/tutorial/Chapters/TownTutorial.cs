using System.Numerics;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using GuideOptions = Kestrune.Tutorials.TutorialGuideModel.GuideOptions;

namespace Kestrune.Tutorials;

/// <summary>
/// Chapter 1: from the shop to the town and into the market's water shop, which opens with the tutorial's offers and
/// a purchaser that only takes the gold off locally; back home, the shopkeeper, Quenna and then Daskel come in.
/// Reports steps 6 to 17; card set 1, stories 104 to 107. Ends on a new home scene with a footer that loads the home
/// shop whatever tab is pressed, until the next chapter sets its own.
/// </summary>
public sealed class TownTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public const int MarketStory = 104;
    public const int PurchaseStory = 105;
    public const int HomeStory = 106;
    public const int DaskelStory = 107;
    public const int MarketCards = 1;

    public override async Task Run(TapBlockHandle tapBlockHandle)
    {
        var stories = new TutorialService.StoryStarter(tapBlockHandle);
        PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
        var footer = FooterWithTabs();

        await TutorialService.ForcePress(new GuideOptions(footer.TownButton, guideId: 100));
        var town = await TutorialService.Live<ITownTutorial>();
        TrackProgress(6);
        var market = town.RequestMarketButtonForTutorial() ?? throw new InvalidOperationException("The town has no market button.");
        // The market's own opening would ask the server for its goods: the chapter opens it itself.
        market.Button.OnClick.RemoveAllListeners();
        await TutorialService.ForcePress(new GuideOptions(town.RequestMarketButtonForTutorial(), guideOffsetY: 228, guideId: 110));
        TrackProgress(7);
        await TutorialService.WhenLoaderFree();
        var shop = await town.OpenMarket(ShopType.Water, BuildOffers(MasterData.Instance!), new TutorialMarketItemPurchaser());
        await TutorialService.Live<IMarketTutorial>();
        await GameDelay.Seconds(1f);
        await stories.Start(MarketStory);
        TrackProgress(8);
        await TutorialService.DisplayTutorialCards(MarketCards);
        TrackProgress(9);
        await Lend(tapBlockHandle, async () =>
        {
            await shop.WaitForPlayerToClickItemIcon();
            await shop.WaitForPlayerToClickBuyIcon();
            await shop.WaitForPlayerToCloseBuyDialog();
        });
        TrackProgress(10);
        await stories.Start(PurchaseStory);
        TrackProgress(11);
        await TutorialService.ForcePress(new GuideOptions(shop.RequestBackButtonForTutorial(), arrowPositionModifier: new Vector2(100, -167)));
        TrackProgress(12);
        await GameDelay.Seconds(1f);
        TrackProgress(13);
        footer.OnRequestSceneLoad = TutorialService.LoadHomeFromFooter;
        await TutorialService.ForcePress(new GuideOptions(footer.HomeButton));
        IHomeTutorial home = await TutorialService.Live<HomeModel>();
        await GameDelay.Seconds(BaseTutorial.PreRunSettleSecs);
        await home.EnterMerevinAndQuennaForTutorial();
        TrackProgress(14);
        await stories.Start(HomeStory);
        TrackProgress(15);
        await home.EnterDaskelForTutorial();
        TrackProgress(16);
        await stories.Start(DaskelStory);
        TrackProgress(17);
    }

    /// <summary>The water shop's offers: each configured lineup at the item table's price.</summary>
    public static List<MarketItemApiData> BuildOffers(MasterDataTables master) =>
        TutorialService.MarketLineupRows(master, master.TutorialConfig)
            .Select(row => new MarketItemApiData(ShopType.Water, row.lineup_item_id, row.item_id, row.market_item_stock,
                master.GetItem(row.item_id).price, MarketLineupType.Item, false, 0))
            .ToList();

    /// <summary>Buys offline: the gold is taken off the stored player and the units bought join the local inventory, so
    /// the market shows what the player now owns and the count bought (the alchemy chapter sets the inventory anew);
    /// the offer then reads sold out.</summary>
    public sealed class TutorialMarketItemPurchaser : IMarketItemPurchaser
    {
        public Task<MarketModel.MarketOfferUpdate?> RequestPurchase(MarketOffer selectedMarketOffer, int selectedItemCount)
        {
            var offer = (MarketOfferBuyWithGold)selectedMarketOffer;
            var user = UserData.Instance?.user ?? throw new InvalidOperationException("The tutorial's player state is missing.");
            var itemId = (offer.ItemData as Kestrune.AlchemyItemData)?.Id ?? 0;
            var items = (UserData.Instance.items ?? [])
                .Select(i => i.item_id == itemId ? new Item(i.item_id, i.item_num + selectedItemCount, i.interval_level, i.interval_exp) : i).ToList();
            if (itemId != 0 && items.All(i => i.item_id != itemId)) items.Add(new Item(itemId, selectedItemCount, 1, 0));
            UserData.UpdateUserData(UserDataSections.Of(user: user.CloneWith(freeGold: user.free_gold - unchecked(offer.GoldPrice * selectedItemCount)),
                items: itemId != 0 ? items : null));
            return Task.FromResult<MarketModel.MarketOfferUpdate?>(new MarketModel.MarketOfferUpdate(selectedItemCount, 0));
        }
    }
}
