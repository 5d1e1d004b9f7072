/*
 * Checks which package sales the game offers at one fixed moment, with the shipped master data and
 * a player built by hand. Player replaces the user, including level, events, purchases and user
 * code, and Valid then returns the sale ids in their offered order. Master data, server time and
 * user data are all static, so the constructor sets up what each test needs and Dispose clears the
 * master data and the user again.
 */
using Kestrune.Api;
using Kestrune.PackageSaleWindow;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Shop;

/// <summary>The sample sales through the game's rules at one moment: which are offered, in which order, which count
/// as seen, and what a package holds.</summary>
public sealed class PackageSaleServiceTests : IDisposable
{
    // New Year's morning in Japan: the winter pack and the lucky bag run, the forest and shopkeeper packs are locked.
    private static readonly DateTimeOffset Moment = new(2027, 1, 1, 5, 20, 0, TimeSpan.FromHours(9));

    /// <summary>
    /// English texts are needed because one test compares item names such as "Paid Gems".
    /// </summary>
    private readonly GameHost _game = new(new GameHostOptions { EnglishTexts = true });

    public PackageSaleServiceTests()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        // The time source keeps answering 100, the same value passed to SetTime, so the server
        // clock stands still at the chosen moment.
        ServerTime.RealTimeSource = () => 100;
        ServerTime.SetTime(100, 100, Moment.ToUnixTimeSeconds());
    }

    public void Dispose()
    {
        MasterData.Instance = null;
        UserData.ResetInstance();
        _game.Dispose();
    }

    private static void Player(int shopLevel, List<PackageSale>? bought = null, List<Event>? events = null, string userCode = "1234567890")
    {
        // Resetting first keeps events and purchases of an earlier call from leaking into this
        // player.
        UserData.ResetInstance();
        UserData.UpdateUserData(new UserData(new User(userCode, 1000, 0, 0, shopLevel, 0, 1, 0, 1, 1, 0), null, null, null,
            null, null, null, null, null, null, null, events ?? [], null, null, null, null, null, null, null, null, null, bought));
        GameSetting.UserCode = userCode;
    }

    /// <summary>
    /// ToArray evaluates the sales inside the call, so an exception or the current player's state
    /// takes effect here and not later.
    /// </summary>
    private static int[] Valid(bool onlySeen) => PackageSaleService.GetValidItems(onlySeen).Select(s => s.id).ToArray();

    [Fact]
    public void TheOfferedSalesComeBestFirstAndTheLockedOnesOpenWithTheirEvents()
    {
        Player(shopLevel: 2);
        Assert.Equal([2, 5, 1], Valid(onlySeen: false));

        // Event 2 opens the forest pack; an even user code needs event 5 for the shopkeeper's pack, which has no priority.
        Player(shopLevel: 2, events: [new Event(2), new Event(5)]);
        Assert.Equal([2, 5, 1, 3, 4], Valid(onlySeen: false));
        // The same event with an odd user code leaves sale 4 locked.
        Player(shopLevel: 2, events: [new Event(5)], userCode: "1234567891");
        Assert.Equal([2, 5, 1], Valid(onlySeen: false));

        // Sale 1 is gone after one purchase, while sale 2 is still offered after two, so the limit
        // is kept per sale.
        Player(shopLevel: 2, bought: [new PackageSale { package_sale_id = 1, purchase_count = 1 }, new PackageSale { package_sale_id = 2, purchase_count = 2 }]);
        Assert.Equal([2, 5], Valid(onlySeen: false));
    }

    [Fact]
    public void BelowTheForcedShopLevelOnlyMarkedSalesAreSeen()
    {
        // The change touches loaded master data, which the constructor reads anew for the next
        // test.
        MasterData.Instance!.packageSaleConfigList[0].force_display_shop_level = 10;
        Player(shopLevel: 9);
        Assert.Empty(Valid(onlySeen: true));
        PackageSaleService.SetViewed(5);
        Assert.Equal([5], Valid(onlySeen: true));
        // The level bound is inclusive: 9 is below it, 10 meets it.
        Player(shopLevel: 10);
        Assert.Equal([2, 5, 1], Valid(onlySeen: true));

        // With no level configured nothing is forced, even at 99. The mark on sale 5 has outlived
        // the changes of player.
        MasterData.Instance.packageSaleConfigList[0].force_display_shop_level = null;
        Player(shopLevel: 99);
        Assert.Equal([5], Valid(onlySeen: true));
    }

    [Fact]
    public void APackagesContentsDistinguishPaidAndFreeGemsAndADecorationIsOne()
    {
        Player(shopLevel: 2);
        Assert.Equal(
            [AcquiredItemInfo.PaidGem(500, distinguish: true), AcquiredItemInfo.Gem(100, distinguish: true), AcquiredItemInfo.Deco(60003, isNew: false)],
            PackageSaleService.GetItems(2));
        Assert.Equal(["Paid Gems", "Free Gems"], PackageSaleService.GetItems(2).Take(2).Select(PackageSaleItemNames.NameOf));
        // A decoration counts as one whatever its reward number, here 3, but without a target id
        // it cannot be converted.
        var decoration = new Masterdata.PackageSaleContent { id = 1, package_sale_id = 9, reward_type = Masterdata.PackageSaleContentRewardType.DecoItem,
            reward_target_id = 60003, reward_num = 3 };
        Assert.Equal(1, PackageSaleItemService.Convert(decoration).NumberOfItems);
        decoration.reward_target_id = null;
        Assert.Throws<InvalidOperationException>(() => PackageSaleItemService.Convert(decoration));
    }

    [Fact]
    public void WithoutTheServerClockTheSalesCannotBeChosen()
    {
        // Undoes the constructor's clock, so choosing by sale period has no time to compare with
        // and throws.
        ServerTime.Reset();
        Player(shopLevel: 2);
        Assert.Throws<InvalidOperationException>(() => Valid(onlySeen: false));
    }
}
