/*
 * Checks the alchemy rules from adding a single ingredient up to accepting a whole cauldron. The
 * first tests pass plain numbers for unit counts, usability and chances; the later ones use the
 * small Master table with Ingredient and Recipe as builders. CheckRecipe judges what the player
 * owns before brewing, through an inventory summary, while CheckCraft judges the cauldron's
 * contents through a Balance. Both report only the first rule that fails, so the cases fix the
 * order of the rules as well as their outcome.
 */
using Kestrune.Masterdata;
using MasterItem = Kestrune.Masterdata.Item;
using UserItem = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class AlchemyRulesTests
{
    /// <summary>
    /// The arguments are value, current sum, minimum, maximum, cauldron limit, units inside and
    /// units owned. The answer is the smallest of three bounds: what the element still takes, the
    /// room left and the number owned. The reason names the bound that decided. The element stops
    /// taking units once its minimum is reached, even if the maximum leaves space.
    /// </summary>
    [Theory]
    // value 3 on (10, 14): 3 units give 9, one more 12 still fits, so 4
    [InlineData(3, 0, 10, 14, 0, 0, 10, 4, AlchemyRules.MaxCountReason.ElementValueTooHigh)]
    // value 5: 2 units reach 10 exactly
    [InlineData(5, 0, 10, 14, 0, 0, 10, 2, AlchemyRules.MaxCountReason.ElementValueTooHigh)]
    // value 6 on (10, 11): 1 unit gives 6, 2 would give 12 > 11
    [InlineData(6, 0, 10, 11, 0, 0, 10, 1, AlchemyRules.MaxCountReason.ElementValueTooHigh)]
    // limit 5 with 3 in: room for 2 although the value allows 4
    [InlineData(3, 0, 10, 14, 5, 3, 10, 2, AlchemyRules.MaxCountReason.CauldronFull)]
    // owning only 1: the missing count decides
    [InlineData(3, 0, 10, 14, 5, 3, 1, 1, AlchemyRules.MaxCountReason.MissingItemCount)]
    // a limit of 0 is no limit
    [InlineData(3, 0, 10, 14, 0, 40, 10, 4, AlchemyRules.MaxCountReason.ElementValueTooHigh)]
    // already at the minimum: nothing more of this element
    [InlineData(3, 12, 10, 14, 0, 0, 10, 0, AlchemyRules.MaxCountReason.ElementValueTooHigh)]
    // a value of 0 adds nothing
    [InlineData(0, 0, 10, 14, 0, 0, 10, 0, AlchemyRules.MaxCountReason.ElementValueTooHigh)]
    public void Most_units_to_add(int value, int current, int min, int max, int limit, int inCauldron, int owned, int expected, AlchemyRules.MaxCountReason reason) =>
        Assert.Equal((expected, reason), AlchemyRules.MaxCountToAdd(value, current, new(min, max), limit, inCauldron, owned));

    /// <summary>
    /// The order of the checks matters. An ingredient already in the cauldron stays selectable even
    /// with a value of 20 against a maximum of 14. After that, 15 can never fit on its own, which
    /// is told apart from a value of 3 that is too high only because 12 is already in.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 12, 0, AlchemyRules.Usability.PossibleAlreadyInCauldron)]
    [InlineData(false, 15, 0, 0, AlchemyRules.Usability.TooHighAlways)]
    [InlineData(false, 3, 0, 5, AlchemyRules.Usability.CauldronFull)]
    [InlineData(false, 3, 12, 0, AlchemyRules.Usability.TooHigh)]  // 15 > 14
    [InlineData(false, 1, 10, 0, AlchemyRules.Usability.TooHigh)]  // the minimum is reached: the element is full
    [InlineData(false, 3, 0, 4, AlchemyRules.Usability.Possible)]
    public void Ingredient_usability_on_fire_10_to_14_with_a_limit_of_5(bool inCauldron, int value, int current, int units, AlchemyRules.Usability expected) =>
        Assert.Equal(expected, AlchemyRules.IngredientUsability(inCauldron, value, current, new(10, 14), 5, units));

    /// <summary>
    /// The bonus is in ten-thousandths and is applied once per retry, as a power: Difficult starts
    /// at 20 %, so the third retry gives 20 × 1.5 × 1.5 × 1.5 = 67.5. The result is capped at 100,
    /// and a base chance of 0 stays 0 whatever the bonus.
    /// </summary>
    [Theory]
    [InlineData(AlchemyRecipeDifficulty.Normal, 15000, 1, 90.0)]
    [InlineData(AlchemyRecipeDifficulty.Normal, 15000, 2, 100.0)]  // 135 capped
    [InlineData(AlchemyRecipeDifficulty.Difficult, 15000, 3, 67.5)]
    [InlineData(AlchemyRecipeDifficulty.SuperEasy, 10000, 1, 100.0)]
    [InlineData(AlchemyRecipeDifficulty.Impossible, 20000, 3, 0.0)]
    public void Retry_chance(AlchemyRecipeDifficulty difficulty, int bonus, int retryNum, double expected) =>
        Assert.Equal(expected, AlchemyRules.RetryChancePercent(difficulty, bonus, retryNum), 6);

    /// <summary>
    /// Rolls are in hundredths of a percent. A chance of 60 wins on rolls below 6000, so 5999 wins
    /// and 6000 loses. With 9999 as the highest roll, 100 cannot lose.
    /// </summary>
    [Fact]
    public void A_chance_wins_below_its_value_so_100_always_and_0_never()
    {
        Assert.True(AlchemyRules.Wins(100, 9999));
        Assert.False(AlchemyRules.Wins(0, 0));
        Assert.True(AlchemyRules.Wins(60, 5999));
        Assert.False(AlchemyRules.Wins(60, 6000));
        // GetValues returns the members in ascending numeric order, so this also ties the order of
        // the enum to rising chances; a member inserted in between would break it.
        Assert.Equal([0, 20, 40, 60, 80, 100], Enum.GetValues<AlchemyRecipeDifficulty>().Select(AlchemyRules.SuccessChancePercent));
    }

    [Fact]
    public void Difficulty_is_the_first_row_enclosing_the_difference_and_a_gap_is_a_data_fault()
    {
        var master = new MasterDataTables
        {
            alchemyDifficultyList =
            [
                new() { difficulty_id = AlchemyRecipeDifficulty.Impossible, min_diff = -99, max_diff = -3 },
                new() { difficulty_id = AlchemyRecipeDifficulty.Normal, min_diff = -2, max_diff = 2 },
            ],
        };
        Assert.Equal(AlchemyRecipeDifficulty.Impossible, AlchemyRules.Difficulty(master, -3));
        Assert.Equal(AlchemyRecipeDifficulty.Normal, AlchemyRules.Difficulty(master, 2));
        // The rows cover -99 to -3 and -2 to 2, bounds included. A difference of 3 lies in neither
        // and throws, with no fallback to the nearest row.
        Assert.Throws<KeyNotFoundException>(() => AlchemyRules.Difficulty(master, 3));
    }

    // Fire 3 (grade 1), Fire 8 (grade 5), Water 4 (grade 3), Wood 9 (grade 1), key 50 (Wood 1, grade 1); product 200.
    private static readonly MasterDataTables Master = new()
    {
        itemList =
        [
            Ingredient(10, Element.Fire, 3, 1), Ingredient(11, Element.Fire, 8, 5), Ingredient(12, Element.Water, 4, 3),
            Ingredient(13, Element.Wood, 9, 1), Ingredient(50, Element.Wood, 1, 1),
            new MasterItem { item_id = 200, item_type = ItemType.AlchemizedItem },
        ],
    };

    /// <summary>
    /// The element column is a plain int, hence the cast from the enum.
    /// </summary>
    private static MasterItem Ingredient(int id, Element e, int value, int grade) =>
        new() { item_id = id, item_type = ItemType.Ingredient, element_type = (int)e, element_num = value, item_grade = grade };

    /// <summary>
    /// Arguments left out stay 0. For grade and key item that means no requirement, but for an
    /// element the bounds (0, 0) mean that none of it may be added.
    /// </summary>
    private static RecipeMasterData Recipe(int fireMin = 0, int fireMax = 0, int waterMin = 0, int waterMax = 0, int woodMin = 0, int woodMax = 0, int grade = 0, int key = 0) =>
        new()
        {
            recipe_id = 1, recipe_item_id = 200, element_fire_min = fireMin, element_fire_max = fireMax, element_water_min = waterMin,
            element_water_max = waterMax, element_wood_min = woodMin, element_wood_max = woodMax, required_item_grade = grade, recipe_keyitem = key,
        };

    /// <summary>
    /// The product may not reach 9999, counting shelf stock: 9990 + 9 is refused while 9997 + 1
    /// passes. Nine units of item 10 give 27 Fire, so that cases about other rules do not fail on
    /// ingredients; three give 9, short of the minimum of 10. A held row with a count of 0 is
    /// treated like a missing item.
    /// </summary>
    public static TheoryData<string, RecipeMasterData, AlchemyRecipeDifficulty, (int Id, int Num)[], (int Item, int Stock)[], RecipeImpossible?> RecipeCases => new()
    {
        { "9990 held and 9 stored on a shelf", Recipe(10, 14), AlchemyRecipeDifficulty.Normal, [(200, 9990), (10, 9)], [(200, 9)],
            new RecipeImpossible(RecipeImpossibleKind.TotalOwnedItemCountTooHigh) },
        { "9999 held and no shelf", Recipe(10, 14), AlchemyRecipeDifficulty.Normal, [(200, 9999), (10, 9)], [],
            new RecipeImpossible(RecipeImpossibleKind.OwnedItemCountTooHigh) },
        { "9998 in total goes on", Recipe(10, 14), AlchemyRecipeDifficulty.Normal, [(200, 9997), (10, 9)], [(200, 1)], null },
        { "impossible before a missing key item", Recipe(10, 14, key: 50), AlchemyRecipeDifficulty.Impossible, [(10, 9)], [],
            new RecipeImpossible(RecipeImpossibleKind.TooDifficult) },
        { "key item missing", Recipe(10, 14, key: 50), AlchemyRecipeDifficulty.Normal, [(10, 9), (50, 0)], [],
            new RecipeImpossible(RecipeImpossibleKind.KeyItemMissing, KeyItemId: 50) },
        { "grade 3 on Water only: a Fire grade 5 does not help", Recipe(waterMin: 4, waterMax: 8, grade: 3), AlchemyRecipeDifficulty.Normal, [(11, 1)], [],
            new RecipeImpossible(RecipeImpossibleKind.GradeMissing, Grade: 3) },
        { "grade 3 on Water through a Water grade 3", Recipe(waterMin: 4, waterMax: 8, grade: 3), AlchemyRecipeDifficulty.Normal, [(12, 1)], [], null },
        { "Fire short is told before Wood overshooting", Recipe(10, 14, woodMin: 2, woodMax: 5), AlchemyRecipeDifficulty.Normal, [(10, 3), (13, 2)], [],
            new RecipeImpossible(RecipeImpossibleKind.OwnedIngredientSumTooLow, Element.Fire) },
        { "every Wood unit overshoots", Recipe(woodMin: 2, woodMax: 5), AlchemyRecipeDifficulty.Normal, [(13, 2)], [],
            new RecipeImpossible(RecipeImpossibleKind.OwnedIngredientElementValueTooHigh, Element.Wood, ElementMax: 5) },
    };

    [Theory]
    [MemberData(nameof(RecipeCases))]
    public void Recipe_check_reports_the_first_failing_rule(string why, RecipeMasterData recipe, AlchemyRecipeDifficulty difficulty,
        (int Id, int Num)[] held, (int Item, int Stock)[] shelves, RecipeImpossible? expected)
    {
        var items = held.Select(h => new UserItem(h.Id, h.Num, 1, 0)).ToList();
        // Shelves are numbered from 1 in the order given; only the item and its stock differ
        // between the cases.
        var shelfList = shelves.Select((s, i) => new Shelf(s.Item, s.Stock, i + 1, 10, 0)).ToList();
        var inventory = AlchemyRules.InventorySummary.Of(Master, items);
        // The expected value is built separately, so == has to compare by value. Assert.True is
        // used because it can show the case's description when it fails.
        Assert.True(expected == AlchemyRules.CheckRecipe(recipe, difficulty, inventory, items, shelfList), why);
    }

    [Fact]
    public void Cauldron_check_tells_the_key_item_before_the_grade_before_the_elements()
    {
        // This recipe demands all three things at once: Fire 10 to 14, a grade of at least 3 and
        // key item 50. Each assertion below satisfies one more of them, which brings the next rule
        // to light.
        var requirements = AlchemyRequirements.Of(Recipe(10, 14, grade: 3, key: 50));
        var fire = Master.GetItem(10);
        var strong = Master.GetItem(11);
        var key = Master.GetItem(50);
        // Four units of Fire 3 give 12, which is within bounds, so the missing key item is
        // reported although the grade is missing too.
        Assert.Equal(CraftImpossibleKind.KeyItemMissing, AlchemyRules.CheckCraft(requirements, AlchemyRules.Balance.Of([(fire, 4)], requirements))?.Kind);
        // With the key inside, the grade comes next: both items have grade 1. The key's Wood point
        // is already out of bounds here, yet the grade is told first.
        Assert.Equal(CraftImpossibleKind.GradeMissing, AlchemyRules.CheckCraft(requirements, AlchemyRules.Balance.Of([(fire, 4), (key, 1)], requirements))?.Kind);
        // Wood (0, 0) refuses the key item's single Wood point.
        Assert.Equal(new CraftImpossible(CraftImpossibleKind.ElementValueOutOfBounds, Element.Wood),
            AlchemyRules.CheckCraft(requirements, AlchemyRules.Balance.Of([(strong, 1), (fire, 1), (key, 1)], requirements)));
        var noKey = AlchemyRequirements.Of(Recipe(10, 14));
        Assert.Null(AlchemyRules.CheckCraft(noKey, AlchemyRules.Balance.Of([(fire, 4)], noKey)));
        // Five units give 15, one above the maximum, whereas the four accepted just before give
        // 12.
        Assert.Equal(new CraftImpossible(CraftImpossibleKind.ElementValueOutOfBounds, Element.Fire),
            AlchemyRules.CheckCraft(noKey, AlchemyRules.Balance.Of([(fire, 5)], noKey)));
    }
}
