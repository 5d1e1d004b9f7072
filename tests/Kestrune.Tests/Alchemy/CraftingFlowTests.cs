/*
 * Drives the counting helpers, the video offer processors, the result handler and the API
 * processor through single steps of a craft, with the outside world replaced by lambdas, stub
 * processors and a scripted transport. The hooks, master data, localization and user data are
 * static, so the tests share them and depend on the resets around each case. In the handler tests
 * a craft needs both a successful shelf pooling and a non-null answer before a result dialog can
 * open, and a video processor is then fetched from the handler. The longest test follows one set
 * of counts from craft to offer to bonus answer.
 */
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.UserDatas;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Tests.Alchemy;

/// <summary>The crafting flow's counting, shelf-fill and offer rules, and a craft that ends without a result.</summary>
public sealed class CraftingFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this reset and the one in Dispose surround
    /// them all. The tests do not put back the ad and pooling hooks they replace, so a newly added
    /// static hook has to be covered by these resets as well.
    /// </summary>
    public CraftingFlowTests() => GameRun.Reset();

    public void Dispose()
    {
        // Cleared here instead of in the test that loads the texts, so it also happens when an
        // assertion fails.
        Localization.Instance = null;
        GameRun.Reset();
    }

    /// <summary>
    /// Item 5 in the inventory is the storeroom part of the count and the shelves are the other
    /// part. Everything else is null, so the counting must not read it.
    /// </summary>
    private static UserData State(int owned, params Shelf[] shelves) =>
        new(null, null, null, null, [new UserDatas.Item(5, owned, 1, 0)], null, null, shelves.ToList(), null, null, null, null, null, null, null, null,
            null, null, null, null, null, null);

    /// <summary>
    /// The lambda leaves 2 units on the shelf, so before is 5 + 2 = 7. Recorded stock was 3, so 3 -
    /// 2 = 1 unit sold, and after is 5 + 9 - 1 = 13 instead of the answer's plain 14.
    /// </summary>
    [Fact]
    public void Before_and_after_count_the_recorded_shelf_stock_less_what_sold_during_the_call()
    {
        // 3 recorded on the shelf, 1 of them sold since; 5 in the inventory.
        var current = State(5, new Shelf(5, 3, 1, 10, 100));
        var answer = State(5, new Shelf(5, 9, 1, 10, 200));
        Assert.Equal((7, 13), AlchemyCounting.CalculateOwnedItemCountChange(current, answer, 5, _ => 2));
    }

    /// <summary>
    /// Shelf arguments are item, stock, shelf id, selling interval and sold-out time; item 0 with a
    /// null time is an empty shelf. The moved item shows why shelves can't be compared one by one:
    /// shelf 2 goes from empty to 2 units, but item 5 already had those 2 units on shelf 1, so
    /// nothing counts as filled.
    /// </summary>
    public static TheoryData<string, Shelf[], Shelf[]?, AlchemyShelfFillResult> Fills => new()
    {
        { "more of the same item on the same shelf", [new(5, 2, 1, 10, 0), new(0, 0, 2, 0, null)], [new(5, 4, 1, 10, 0), new(0, 0, 2, 0, null)], AlchemyShelfFillResult.RefillItems },
        { "an item no shelf held before", [new(0, 0, 1, 0, null), new(0, 0, 2, 0, null)], [new(7, 3, 1, 10, 0), new(0, 0, 2, 0, null)], AlchemyShelfFillResult.PlaceOnEmptyShelf },
        { "an item moved with the same stock", [new(5, 2, 1, 10, 0), new(0, 0, 2, 0, null)], [new(0, 0, 1, 0, null), new(5, 2, 2, 10, 0)], AlchemyShelfFillResult.None },
        { "a failed result has no shelves", [new(5, 2, 1, 10, 0)], null, AlchemyShelfFillResult.None },
    };

    /// <summary>
    /// The row's text is passed as the assertion message, so a failure names the broken rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void Shelf_fill(string why, Shelf[] before, Shelf[]? after, AlchemyShelfFillResult expected) =>
        Assert.True(expected == AlchemyCounting.GetShelfFillResult(before, after), why);

    /// <summary>
    /// With 0 finished retries the text says "Retry", with more "Retry again", until the
    /// difficulty's last retry promises success and leaves the factor out. SuperEasy is there at 0
    /// and Normal at 1, while Difficult at 1 and Impossible at 2 still show a factor.
    /// </summary>
    [Theory]
    [InlineData(AlchemyRecipeDifficulty.Normal, 15000, 0, "Retry with success ×1.5!")]
    [InlineData(AlchemyRecipeDifficulty.Normal, 15000, 1, "Success guaranteed next time!")]
    [InlineData(AlchemyRecipeDifficulty.Difficult, 20000, 1, "Retry again with success ×2!")]
    [InlineData(AlchemyRecipeDifficulty.SuperEasy, 10000, 0, "Success guaranteed next time!")]
    [InlineData(AlchemyRecipeDifficulty.Impossible, 15000, 2, "Retry again with success ×1.5!")]
    public void Retry_offer_texts(AlchemyRecipeDifficulty difficulty, int bonus, int finishedRetries, string expected)
    {
        Localization.Instance = GameHost.LoadTexts();
        Assert.Equal(expected, AlchemyRetryVideoAdProcessor.BottomText(difficulty, bonus, finishedRetries));
    }

    /// <summary>
    /// The bonus is in ten-thousandths, so 15000 is 1.5. 12500 is 1.25 and must give 1.3, which
    /// needs midpoints rounded away from zero; rounding to even would give 1.2.
    /// </summary>
    [Theory]
    [InlineData(15000, "1.5")]
    [InlineData(20000, "2")]
    [InlineData(10000, "1")]
    [InlineData(12500, "1.3")]
    public void The_factor_has_one_decimal_without_a_trailing_zero(int bonus, string expected) =>
        Assert.Equal(expected, AlchemyRetryVideoAdProcessor.FactorText(bonus));

    [Fact]
    public void The_retry_offer_declines_silently_after_the_third_retry_and_a_begun_chain_needs_no_tries()
    {
        // A limit of 1 with 1 already counted leaves no tries for this category.
        VideoAdProcessor.Limits = () => [new AdLimit { movie_reward_category_id = MovieRewardCategory.AlchemyRetryFail, daily_limit = 1 }];
        VideoAdProcessor.Counts = () => [new MovieReward { movie_reward_category = MovieRewardCategory.AlchemyRetryFail, count = 1 }];
        var shown = 0;
        AlchemyRetryVideoAdProcessor.ShowOffer = (_, _, _, _) => shown++;
        // Only the finished retries differ between these two: 0 would begin a new chain and is
        // refused, 1 continues a begun chain and is allowed in spite of the used-up limit.
        Assert.False(new AlchemyRetryVideoAdProcessor(0, AlchemyRecipeDifficulty.Normal).IsVideoAdAvailable());
        Assert.True(new AlchemyRetryVideoAdProcessor(1, AlchemyRecipeDifficulty.Normal).IsVideoAdAvailable());
        var declined = false;
        // At 3 finished retries the decline callback runs before DisplayOfferDialog returns, and
        // ShowOffer is not reached, so the counter stays 0.
        new AlchemyRetryVideoAdProcessor(3, AlchemyRecipeDifficulty.Normal).DisplayOfferDialog(() => { }, () => declined = true);
        Assert.True(declined);
        Assert.Equal(0, shown);
    }

    /// <summary>
    /// Null means the craft gave no result at all. That differs from a failed craft, which is a
    /// non-null result as in FailingCraft.
    /// </summary>
    private sealed class NoAnswer : IAlchemyApiProcessor
    {
        public Task<AlchemyResultData?> CraftRecipe(AlchemyRecipeData recipe, IReadOnlyList<KeyValuePair<AlchemyItemData, int>> ingredients) =>
            Task.FromResult<AlchemyResultData?>(null);
        public Task<AlchemyResultData?> GetRecipeBonus(AlchemyRecipeData recipe, AlchemyResultData data) => Task.FromResult<AlchemyResultData?>(null);
        public Task<AlchemyResultData?> RetryRecipe(AlchemyRecipeData recipe, int retryNum) => Task.FromResult<AlchemyResultData?>(null);
        public BaseResponse? MostSevereApiResponse => null;
        public void OnAnimationFinishedUpdateUserData() { }
    }

    [Fact]
    public async Task A_failed_pooling_sale_or_a_fatal_answer_ends_the_craft_without_an_animation()
    {
        var animations = 0;
        var handler = new AlchemyResultHandler(new NoAnswer()) { OnDisplayRecipeAnimation = _ => animations++ };
        // The null recipe suffices because the stub ignores it; a handler that read it before
        // giving up would throw here.
        var args = new AlchemyCraftArgs(null!, []);
        AlchemyResultHandler.PoolShelfItems = () => Task.FromResult(false);
        Assert.False(await handler.CraftRecipe(args));
        // Pooling succeeds now, so this second refusal comes from the processor's null answer.
        AlchemyResultHandler.PoolShelfItems = () => Task.FromResult(true);
        Assert.False(await handler.CraftRecipe(args));
        Assert.Equal(0, animations);
    }

    /// <summary>
    /// A failed outcome is still a finished craft: the result is non-null, so CraftRecipe returns
    /// true and the dialog follows.
    /// </summary>
    private sealed class FailingCraft : IAlchemyApiProcessor
    {
        public Task<AlchemyResultData?> CraftRecipe(AlchemyRecipeData recipe, IReadOnlyList<KeyValuePair<AlchemyItemData, int>> ingredients) =>
            Task.FromResult<AlchemyResultData?>(AlchemyResultData.GetFailedResult(5));
        public Task<AlchemyResultData?> GetRecipeBonus(AlchemyRecipeData recipe, AlchemyResultData data) => Task.FromResult<AlchemyResultData?>(null);
        public Task<AlchemyResultData?> RetryRecipe(AlchemyRecipeData recipe, int retryNum) => Task.FromResult<AlchemyResultData?>(null);
        public BaseResponse? MostSevereApiResponse => null;
        public void OnAnimationFinishedUpdateUserData() { }
    }

    [Fact]
    public async Task A_video_that_fails_after_the_result_closed_for_it_brings_the_result_back_and_a_declined_offer_changes_nothing()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        try
        {
            VideoAdProcessor.Limits = () => [new AdLimit { movie_reward_category_id = MovieRewardCategory.AlchemyRetryFail, daily_limit = 3 }];
            // With no entry for the category nothing counts as used, so the limit of 3 leaves the
            // offer open, as the first dialog's IsVideoAdAvailable needs.
            VideoAdProcessor.Counts = () => [];
            // Pinned to one value so the outcome does not hang on what the default hook decides.
            AlchemyRetryVideoAdProcessor.DetermineSuccess = _ => true;
            AlchemyResultHandler.PoolShelfItems = () => Task.FromResult(true);
            var recipe = new AlchemyRecipeData(MasterData.Instance!.FindRecipe(1)!, new UserRecipe(1, 0, 0), AlchemyRules.InventorySummary.Of(MasterData.Instance!, []),
                new HashSet<int>(), new HashSet<int>(), null);
            var shown = new List<AlchemyResultDialogArgs>();
            var closed = 0;
            var handler = new AlchemyResultHandler(new FailingCraft())
            {
                OnDisplayRecipeResultDialog = shown.Add,
                OnConfirmWatchVideo = () => closed++,
            };
            handler.SetCurrentRecipe(recipe);
            Assert.True(await handler.CraftRecipe(new AlchemyCraftArgs(recipe, [])));
            handler.UpdateUserDataAndDisplayResultDialog();
            Assert.True(Assert.Single(shown).IsVideoAdAvailable);

            // Cancelling without a confirm before it is a declined offer. The result dialog is
            // still open then, so showing it again would put a second one up.
            var declined = handler.GetVideoAdProcessor();
            declined.OnVideoFailOrCanceled!();
            Assert.Single(shown);

            // Confirming closes the dialog for the video, so the failure that follows has to
            // reopen it. The handler passes the same args object again instead of building a new
            // result.
            var failed = handler.GetVideoAdProcessor();
            failed.OnConfirmWatchVideo!();
            failed.OnVideoFailOrCanceled!();
            Assert.Equal(1, closed);
            Assert.Equal(2, shown.Count);
            Assert.Same(shown[0], shown[1]);
        }
        finally
        {
            MasterData.Instance = null;
        }
    }

    /// <summary>
    /// Marks a response built from JSON as successful before the transport hands it out. Returning
    /// the concrete type lets it wrap the deserialization in one expression.
    /// </summary>
    private static T Answered<T>(T response) where T : BaseResponse
    {
        response.SetResponseState(ApiResponseState.StateOk);
        return response;
    }

    [Fact]
    public async Task A_great_success_its_bonus_offer_and_the_bonus_result_tell_the_same_counts()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        try
        {
            // The product (2 a craft): 2 recorded on its shelf, 1 in the storeroom.
            const int product = 2201;
            var recipe = new AlchemyRecipeData(MasterData.Instance!.FindRecipe(1)!, new UserRecipe(1, 1, 0), AlchemyRules.InventorySummary.Of(MasterData.Instance!, []),
                new HashSet<int>(), new HashSet<int>(), null);
            UserData.ResetInstance();
            UserData.UpdateUserData(Protocol.KestruneJson.Deserialize<UserData>(
                $$"""{"items": [{"item_id": {{product}}, "item_num": 1}], "shelves": [{"shelf_id": 1, "item_id": {{product}}, "stock": 2, "sell_interval": 10, "sold_out_at": 1000}]}"""));
            var sold = 0;
            var transport = new Kestrune.Tests.Api.ScriptedTransport();
            // The lambda captures the variable, so raising sold later lowers the stock the
            // processor sees without replacing the hook.
            var processor = new AlchemyApiProcessor { Transport = transport, CurrentStock = s => s.stock - sold };

            // A great success (rate 2): 4 units, 3 of them onto the shelf.
            transport.Answers.Enqueue(() => Answered(Protocol.KestruneJson.Deserialize<AlchemizeResponse>(
                $$"""{"common_param": {"status": 1017001}, "item_rate": 2, "user_data": {"items": [{"item_id": {{product}}, "item_num": 2}], "shelves": [{"shelf_id": 1, "item_id": {{product}}, "stock": 5, "sell_interval": 10, "sold_out_at": 1000}]} }""")));
            var craft = (await processor.CraftRecipe(recipe, []))!;
            // Before is 1 + 2 = 3 and after is 2 + 5 = 7; the gain of 4 is 2 units a craft times
            // the rate of 2.
            Assert.Equal((AlchemyResultType.SuperSuccess, 2, 3, 7, 4), (craft.ResultType, craft.ItemCountMultiplier, craft.OwnedItemCountBefore,
                craft.OwnedItemCountAfter, craft.ResultItemCountWithMultiplierApplied));
            processor.OnAnimationFinishedUpdateUserData();

            // The offer: the 4 this craft gained, 8 with the bonus.
            var offer = AlchemyVideoBonusAdProcessor.OfferBody(craft, recipe);
            // The offer shows gains, not the owned totals of 3 and 7.
            Assert.Equal((4, 8), (offer.ResultItemCountBefore, offer.ResultItemCountAfter));

            // Two units sell during the video; the server settles them and adds the craft's 4 again (shelf 5 - 2 + 2, storeroom 2 + 2).
            sold = 2;
            transport.Answers.Enqueue(() => Answered(Protocol.KestruneJson.Deserialize<AlchemizeAddResponse>(
                $$"""{"common_param": {"status": 1017001}, "user_data": {"items": [{"item_id": {{product}}, "item_num": 4}], "shelves": [{"shelf_id": 1, "item_id": {{product}}, "stock": 5, "sell_interval": 10, "sold_out_at": 1100}]} }""")));
            var bonus = (await processor.GetRecipeBonus(recipe, craft))!;
            // The request carries the craft's own gain of 4, not the doubled 8.
            Assert.Equal(4, ((Kestrune.Api.RequestSchema.AlchemizeAddRequest)transport.Sent[^1]).alchemized_item_num);
            // The result after the video: twice the multiplier, the offer's 8 gained, from the craft's 3.
            Assert.Equal((AlchemyResultType.SuperSuccess, 4, 3, 11, 8), (bonus.ResultType, bonus.ItemCountMultiplier, bonus.OwnedItemCountBefore,
                bonus.OwnedItemCountAfter, bonus.ResultItemCountWithMultiplierApplied));
            Assert.Equal(offer.ResultItemCountAfter, bonus.ResultItemCountWithMultiplierApplied);
        }
        finally
        {
            MasterData.Instance = null;
            UserData.ResetInstance();
        }
    }

    [Fact]
    public void The_doubled_bonus_result_keeps_the_craft_it_doubles()
    {
        var shelves = new List<Shelf> { new(5, 4, 1, 10, 0) };
        // Going from 10 to 16 owned is a gain of 6 at multiplier 2.
        var success = new AlchemyResultData(AlchemyResultType.SuperSuccess, 5, 3, 10, 16, 2, false, shelves);
        var doubled = success.UpdateAlchemyResultDataAfterVideoAdOnSuccess(22);
        // With 22 owned after the video the gain is 22 - 10 = 12, twice the 6, and the multiplier
        // goes from 2 to 4.
        Assert.Equal((AlchemyResultType.SuperSuccess, 4, 12, true), (doubled.ResultType, doubled.ItemCountMultiplier, doubled.ResultItemCountWithMultiplierApplied,
            doubled.DisplayAnimationArgs.IsVideoAdOnSuccess));
        Assert.Same(shelves, doubled.UserShelves);
        // A failed result has null shelves, the input for which GetShelfFillResult gives None, and
        // its multiplier is 1, not 0.
        var failed = AlchemyResultData.GetFailedResult(5);
        Assert.Equal((0, 0, 1, null), (failed.OwnedItemCountBefore, failed.OwnedItemCountAfter, failed.ItemCountMultiplier, failed.UserShelves));
    }
}
