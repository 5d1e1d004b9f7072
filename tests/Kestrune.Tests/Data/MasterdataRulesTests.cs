/*
 * Checks the answers master data rows give about the stored player: locked, new, open, or how long
 * an exploration takes. The constructor loads a fixture straight into MasterData.Instance and
 * swaps the static rule hooks, Player merges JSON into the static UserData, and the test then asks
 * a row. Dispose puts the hooks back and resets the player, so nothing set here reaches the next
 * test in the collection.
 */
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using MasterExploration = Kestrune.Masterdata.Exploration;

namespace Kestrune.Tests.Data;

[Collection(GameDataCollection.Name)]
public sealed class MasterdataRulesTests : IDisposable
{
    private readonly GameDataEnvironment _env = new();
    private readonly InMemorySeenMarks _marks = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these fields hold the hooks as they
    /// were before the swap.
    /// </summary>
    private readonly IMasterdataSeenMarks _previousMarks = MasterdataRules.SeenMarks;
    private readonly Func<int, MasterExploration, int> _previousTime = MasterdataRules.ApplyExplorationTimeMultiplierSeconds;
    private readonly IUserDataMergeHooks? _previousHooks = UserData.MergeHooks;

    public MasterdataRulesTests()
    {
        MasterdataRules.SeenMarks = _marks;
        UserData.MergeHooks = null;
        UserData.ResetInstance();
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(GameDataEnvironment.FixtureText("masterdata.fixture.json")));
    }

    public void Dispose()
    {
        MasterdataRules.SeenMarks = _previousMarks;
        MasterdataRules.ApplyExplorationTimeMultiplierSeconds = _previousTime;
        UserData.MergeHooks = _previousHooks;
        UserData.ResetInstance();
        _env.Dispose();
    }

    private static void Player(string json) => UserData.UpdateUserData(KestruneJson.Deserialize<UserData>(json));

    /// <summary>
    /// Level 4 meets the 4 that decoration 101 asks for, and 3 does not. For 103, level 9 is enough
    /// but an empty list means not owned, so it stays locked; a null list, unlike an empty one,
    /// does not lock it.
    /// </summary>
    [Theory]
    // decoration 101: unlock level 4; 103: unlock level 5 and must be owned
    [InlineData(101, 4, "[]", false)]
    [InlineData(101, 3, "[]", true)]
    [InlineData(103, 9, "[]", true)]
    [InlineData(103, 9, "[{\"decoitem_id\": 103}]", false)]
    [InlineData(103, 9, "null", false)]
    public void DecorationsLockByShopLevelAndOwnershipOfTheStoredPlayer(int decoId, int shopLevel, string owned, bool locked)
    {
        Player($"{{\"user\": {{\"shop_level\": {shopLevel}}}, \"decoitems\": {owned}}}");
        var deco = MasterData.Instance!.decoitemList.First(d => d.decoitem_id == decoId);
        Assert.Equal(locked, deco.IsLocked);
    }

    [Fact]
    public void ADecorationIsNewUntilSeenUnlessItIsADefaultOne()
    {
        Player("{\"user\": {\"shop_level\": 9}}");
        var listed = MasterData.Instance!.decoitemList.First(d => d.decoitem_id == 101);
        var byDefault = MasterData.Instance.decoitemList.First(d => d.decoitem_id == 102);
        Assert.True(listed.IsNew);
        Assert.False(byDefault.IsNew);
        // The same row object is asked again, so IsNew must look at the marks on each read and not
        // keep its first answer.
        _marks.SeenDecorations.Add(101);
        Assert.False(listed.IsNew);
    }

    [Theory]
    [InlineData(ShopType.Water, "[]", true)]
    [InlineData(ShopType.Fire, "[]", false)]
    [InlineData(ShopType.Fire, "[{\"event_id\": 5}]", true)]
    public void MarketsOpenByDefaultOrWithTheirEvent(ShopType market, string events, bool unlocked)
    {
        Player($"{{\"events\": {events}}}");
        Assert.Equal(unlocked, MasterData.Instance!.GetMarket(market).IsUnlocked);
    }

    [Fact]
    public void ExplorationTimePassesThroughTheDecorationEffect()
    {
        var exploration = MasterData.Instance!.explorationList[0]; // 30 minutes
        Assert.Equal(TimeSpan.FromMinutes(30), exploration.ExplorationTime);
        // The hook works in whole seconds and multiplies before dividing: 1800 * 9 / 10 is 1620
        // seconds, or 27 minutes.
        MasterdataRules.ApplyExplorationTimeMultiplierSeconds = (seconds, _) => seconds * 9 / 10;
        Assert.Equal(TimeSpan.FromMinutes(27), exploration.ExplorationTime);
    }

    [Fact]
    public void ShelfAndCapacityUpgradesReadTheirNotSeenMarks()
    {
        // Only the shelf set gets a mark, so the false answer for capacity shows that the two
        // kinds of upgrade do not share marks.
        _marks.NotSeenShelfUpgrades.Add(2);
        Assert.True(MasterData.Instance!.shelfList[1].IsNewlyUnlockedAndNotYetSeen);
        Assert.False(MasterData.Instance.capacityList[1].IsNewlyUnlockedAndNotYetSeen);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("[]", false)]
    [InlineData("[{\"event_id\": 6}]", true)]
    public void FeaturesOpenWithTheirUnlockEvent(string? events, bool available)
    {
        // The null case skips the merge and asks about the player as the constructor's reset left
        // it.
        if (events != null) Player($"{{\"events\": {events}}}");
        Assert.Equal(available, FeatureService.CreateDefault().IsFeatureAvailable(LockedFeature.Type.HomeInstantSell));
    }

    [Fact]
    public void FaultsTheRowsFindReachTheGameLog()
    {
        // Emptied first because Assert.Single below demands exactly one error. Month 13 makes the
        // date invalid, which gives null and a log entry, not an exception.
        _env.ClearLog();
        Assert.Null(Kestrune.Masterdata.PackageSale.ParseDateTime("2024/13/01 05:00:00"));
        Assert.Contains("2024/13/01 05:00:00", Assert.Single(_env.Errors));
    }
}
