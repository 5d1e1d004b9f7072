/*
 * Checks the rules behind the alchemy screens by calling their models and static helpers directly;
 * only the animation test runs a host, because it needs frames to pass. Messages meant for the
 * player go through the static hook DisplayOperationError, which the constructor points at a list
 * so that tests can read them. Tests that look up items, recipes or texts call LoadSampleData
 * first, which fills the static master data and localization. Dispose puts the hook back and
 * clears that data, so nothing set here reaches the next test.
 */
using Kestrune.Alchemy;
using Kestrune.Engine;
using Kestrune.Engine.Animation;
using Kestrune.Engine.Hosting;
using Kestrune.Masterdata;

namespace Kestrune.Tests.Alchemy;

/// <summary>The craft animation's branches and its skip, the result's badge, the cauldron's count dialog, the
/// storeroom's order, the items-to-use rows and the recipe list's first selection.</summary>
[Collection(GameDataCollection.Name)]
public sealed class AlchemyScreenRulesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the hook as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Action<string> _toast = SelectItemCountModel.DisplayOperationError;
    /// <summary>
    /// Fresh for each test case, since xUnit makes a new instance for each; that is what lets a
    /// test assert a single message.
    /// </summary>
    private readonly List<string> _errors = [];

    public AlchemyScreenRulesTests()
    {
        GameRun.Reset();
        SelectItemCountModel.DisplayOperationError = _errors.Add;
    }

    public void Dispose()
    {
        SelectItemCountModel.DisplayOperationError = _toast;
        Localization.Instance = null;
        MasterData.Instance = null;
        GameRun.Reset();
    }

    /// <summary>
    /// The rows sit on both sides of each threshold. At ×1 rolls below 80 give level 1 and the rest
    /// level 2; at ×2 the steps are at 20 and 80, so 19, 20, 79 and 80 give levels 1, 2, 2 and 3.
    /// </summary>
    [Theory]
    // multiplier, from a video bonus, roll 0..99, level
    [InlineData(1, true, 0, 2)]
    [InlineData(4, true, 99, 2)]   // a bonus plays level 2 whatever its multiplier
    [InlineData(1, false, 79, 1)]
    [InlineData(1, false, 80, 2)]
    [InlineData(1, false, 99, 2)]  // ×1 never plays level 3
    [InlineData(2, false, 19, 1)]
    [InlineData(2, false, 20, 2)]
    [InlineData(2, false, 79, 2)]
    [InlineData(2, false, 80, 3)]
    [InlineData(3, false, 0, 3)]   // a higher server rate plays the biggest show
    public void The_success_level_follows_the_multiplier_and_the_roll(int multiplier, bool video, int roll, int level) =>
        Assert.Equal(level, AlchemyAnimationTypeProvider.Create(multiplier, video).GetAnimationType(roll));

    /// <summary>
    /// Builds an animation whose template makes a bare image with a skip button and an animator on
    /// one object. The finish count comes back as a function because an int would be copied while
    /// still 0; the function reads the captured variable as OnFinish raises it. It creates engine
    /// objects, so it is called inside the host.
    /// </summary>
    private static (AlchemyAnimation Animation, Func<int> Finished) MakeAnimation()
    {
        var root = Ui.Canvas("AnimationTest", 0);
        var animation = Ui.Stretched(root, "Animation").AddComponent<AlchemyAnimation>();
        var controller = AlchemyAnimation.BuildController((_, _, _) => { });
        animation.Template = parent =>
        {
            var instance = Ui.Stretched(parent, "Instance");
            Ui.Image(instance, Color.White);
            var skip = instance.AddComponent<KSButton>();
            var animator = instance.AddComponent<FrameAnimator>();
            animator.Controller = controller;
            return (animator, skip);
        };
        var finished = 0;
        animation.OnFinish = () => finished++;
        return (animation, () => finished);
    }

    [Fact]
    public void The_animation_plays_its_branch_to_the_end_once_and_a_skip_jumps_to_stop_once()
    {
        using var host = new HeadlessHost();
        // Fixes the roll, so the success below is predictable: 85 at ×1 without a video is past
        // the threshold of 80 and gives level 2.
        AlchemyAnimation.Roll = () => 85;
        (AlchemyAnimation Animation, Func<int> Finished) made = default;
        host.Invoke(() => made = MakeAnimation());
        var (animation, finished) = (made.Animation!, made.Finished!);

        // A failure plays at level 0. It is still in its Failure state after the first step, and
        // has finished once and switched its object off after the second.
        host.Invoke(() => animation.StartAnimation(AlchemyResultType.Fail, 0, false));
        Assert.Equal(0, animation.Level);
        host.Step(1f);
        Assert.Equal("Failure", animation.Animator!.CurrentStateName);
        host.Step(2f);
        Assert.Equal(1, finished());
        Assert.False(animation.Animator.GameObject.ActiveSelf);

        // The same component is started again, and the finish count runs on from the first play,
        // so one more finish makes it 2.
        host.Invoke(() => animation.StartAnimation(AlchemyResultType.Success, 1, false));
        Assert.Equal(2, animation.Level);
        host.Step(0.2f);
        // Fetched only after the second start, through the current Animator, because the button
        // belongs to the instance the template made and not to the animation itself.
        var skip = animation.Animator!.GetComponent<KSButton>()!;
        host.Invoke(() => skip.OnClick.Invoke());
        Assert.Equal(AlchemyAnimation.StopStateName, animation.Animator.CurrentStateName);
        // No frame has passed since the click, so the skip must report the finish at once and not
        // wait for the stop state to play.
        Assert.Equal(2, finished());
        host.Invoke(() => skip.OnClick.Invoke()); // its listener is gone
        // Runs time on so that a late finish, from the stop state or from the second click, would
        // still be counted.
        host.Step(3f);
        Assert.Equal(2, finished());
    }

    /// <summary>
    /// The badges with art here are 2, 3, 4, 6 and 8. A multiplier between two takes the lower, so
    /// 5 shows 4 and 7 shows 6; above 8 it stays at 8, and ×1 gives 0, for no badge.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(8, 8)]
    [InlineData(16, 8)]
    public void The_result_badge_is_the_largest_with_art_not_above_the_multiplier(int multiplier, int badge) =>
        Assert.Equal(badge, AlchemyItemSelectView.BadgeFor(multiplier));

    /// <summary>
    /// Reads the sample files from the data folder beside the test assembly. Both statics are
    /// replaced, so a test that wants another language must set Localization after this call.
    /// </summary>
    private static void LoadSampleData()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        Localization.Instance = GameHost.LoadTexts();
    }

    /// <summary>
    /// Starts at 1 with a most of 2. Selecting the item logs the first preview and count, the first
    /// increase logs the second pair, and the next increase is refused: it adds no log entry, only
    /// the message for the reason. The log's order proves that each preview comes before its count.
    /// </summary>
    [Theory]
    // the reason of the most, the text shown when the player asks for more
    [InlineData(AlchemyRules.MaxCountReason.CauldronFull, "alchemy_impossible_add_ingredient_cauldron_full")]
    [InlineData(AlchemyRules.MaxCountReason.MissingItemCount, "alchemy_impossible_add_ingredient_missing_item_count")]
    [InlineData(AlchemyRules.MaxCountReason.ElementValueTooHigh, "alchemy_impossible_add_ingredient_element_value_too_high")]
    public void The_cauldron_count_dialog_tells_why_it_stops_and_previews_every_count_before_reporting_it(AlchemyRules.MaxCountReason reason, string key)
    {
        LoadSampleData();
        var item = AlchemyItemService.GetAlchemyItemById(1202);
        var model = new SelectItemCountToAddToCauldronModel();
        var log = new List<string>();
        model.OnUpdateAlchemyBalancePreview = (i, c) => log.Add($"preview {i.Id}×{c}");
        model.OnUpdateSelectedItemCount = c => log.Add($"count {c}");
        model.SetMaxCount(2, SelectItemCountToAddToCauldronModel.Reason(reason, Element.Water, 5));
        model.SetSelectedItem(item, 1);
        model.IncreaseCount();
        model.IncreaseCount();
        Assert.Equal(["preview 1202×1", "count 1", "preview 1202×2", "count 2"], log);
        // The text is filled with the limit of 5 when the cauldron is full, and otherwise with the
        // name of water. Assert.Single also proves that the increase to 2 reported nothing.
        Assert.Equal(Texts.Format(key, reason == AlchemyRules.MaxCountReason.CauldronFull ? "5" : Texts.Get("ui_alchemy_element_water")), Assert.Single(_errors));
        model.SetCountToMin();
        model.DecreaseCount();
        Assert.Equal(0, model.SelectedCount);
        // The last entry is read because the refusal of the increase is still in the list. With 0
        // selected nothing is taken, so the owned count after equals the one before.
        Assert.Equal(Texts.Get(SelectItemCountToAddToCauldronModel.MinCountReachedKey), _errors[^1]);
        Assert.Equal(item.OwnedItemCount, model.OwnedItemCountAfter);
    }

    /// <summary>The five texts that name an element, as the player is shown them.</summary>
    public enum ElementReason { RecipeSumTooLow, RecipeNoneLowEnough, CraftOutOfBounds, IngredientTooMuch, CountTooMuch }

    /// <summary>
    /// Five reasons, three elements and two language files make 30 rows. A new reason is picked up
    /// here by itself, but needs its own case in the test's switch, or it would run the default
    /// one.
    /// </summary>
    public static TheoryData<ElementReason, Element, string> ElementReasons()
    {
        var data = new TheoryData<ElementReason, Element, string>();
        foreach (var reason in Enum.GetValues<ElementReason>())
        {
            foreach (var element in new[] { Element.Fire, Element.Water, Element.Wood })
            {
                foreach (var file in new[] { "localization_en.json", "localization_jp.json" }) data.Add(reason, element, file);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ElementReasons))]
    public void Every_reason_names_its_element_without_markup(ElementReason reason, Element element, string texts)
    {
        LoadSampleData();
        // Must follow LoadSampleData, which sets its own texts; the reason and the element's name
        // are then both read in the row's language.
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", texts))));
        switch (reason)
        {
            case ElementReason.RecipeSumTooLow:
                AlchemyWidgets.ShowOperationError(AlchemyRecipeData.ReasonText(new RecipeImpossible(RecipeImpossibleKind.OwnedIngredientSumTooLow, element)));
                break;
            case ElementReason.RecipeNoneLowEnough:
                AlchemyWidgets.ShowOperationError(AlchemyRecipeData.ReasonText(new RecipeImpossible(RecipeImpossibleKind.OwnedIngredientElementValueTooHigh, element, ElementMax: 12)));
                break;
            case ElementReason.CraftOutOfBounds:
                AlchemyWidgets.ShowOperationError(AlchemyRecipeData.ReasonText(new CraftImpossible(CraftImpossibleKind.ElementValueOutOfBounds, element)));
                break;
            case ElementReason.IngredientTooMuch:
                AlchemyWidgets.ShowOperationError(AlchemyItemSelectModel.UsabilityText(AlchemyRules.Usability.TooHigh, element, 5));
                break;
            default:
                // This reason is reached through the dialog's model: with a most of 0 the first
                // increase is refused, and the model reports the text itself. All five ways end in
                // the same list, so the checks below serve them all.
                var model = new SelectItemCountToAddToCauldronModel();
                model.SetMaxCount(0, SelectItemCountToAddToCauldronModel.Reason(AlchemyRules.MaxCountReason.ElementValueTooHigh, element, 5));
                model.SetSelectedItem(AlchemyItemService.GetAlchemyItemById(1202), 0);
                model.IncreaseCount();
                break;
        }
        var shown = Assert.Single(_errors);
        Assert.Contains(Texts.Get(AlchemyWidgets.ElementKey(element)), shown, StringComparison.Ordinal);
        Assert.DoesNotContain("<", shown, StringComparison.Ordinal);
        // A double space would betray a gap left between words where markup or a name dropped out.
        Assert.DoesNotContain("  ", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void The_storeroom_puts_held_items_first_then_important_crafted_ingredients_by_grade_priority_and_id()
    {
        LoadSampleData();
        var master = MasterData.Instance!;
        // Takes the item of a type at a given position in master data order; First throws when the
        // type has too few.
        AlchemyItemData Item(ItemType type, int skip = 0) =>
            AlchemyItemService.GetAlchemyItemById(master.itemList.Where(i => i.item_type == type).Skip(skip).First().item_id);
        var ingredient = Item(ItemType.Ingredient);
        var otherIngredient = Item(ItemType.Ingredient, 1);
        var crafted = Item(ItemType.AlchemizedItem);
        var important = Item(ItemType.Important);
        ingredient.AddOwnedItems(3);
        crafted.AddOwnedItems(1);
        important.AddOwnedItems(1);
        // otherIngredient is held no more: it goes last, though it is an ingredient like the first.
        var all = new[] { otherIngredient, ingredient, crafted, important };
        // Being held comes first, then the type; the amount does not lift an item. The ingredient
        // held 3 times still follows the important and crafted items held once, and the one not
        // held is last.
        Assert.Equal([important.Id, crafted.Id, ingredient.Id, otherIngredient.Id], AlchemyItemStorageModel.Organize(all, ItemType.All).Select(i => i.Id));
        Assert.Equal([ingredient.Id, otherIngredient.Id], AlchemyItemStorageModel.Organize(all, ItemType.Ingredient).Select(i => i.Id));
    }

    [Fact]
    public void The_items_to_use_rows_show_the_owned_counts_before_and_after_in_the_sets_order()
    {
        LoadSampleData();
        var kelp = AlchemyItemService.GetAlchemyItemById(1202);
        var herb = AlchemyItemService.GetAlchemyItemById(1301);
        kelp.AddOwnedItems(6);
        herb.AddOwnedItems(2);
        // The herb has the higher id but is given first and must stay first. Its 2 owned less 2
        // used leaves 0, and the kelp's 6 less 4 leaves 2.
        var rows = CommonDialogAlchemyUseItemsArgs.From([new(herb, 2), new(kelp, 4)]).ItemCountChanges;
        Assert.Equal([(1301, 2, 0), (1202, 6, 2)], rows.Select(r => (r.ItemData.Id, r.OwnedCountBefore, r.OwnedCountAfter)));
    }

    [Fact]
    public void With_every_grade_shown_the_newest_super_easy_recipe_is_selected_else_the_newest()
    {
        LoadSampleData();
        // Copies a real row, so the product and its grade come from the sample data, and changes
        // the difficulty to what the case needs. The id must exist in master data. The inventory
        // is empty, so owned items play no part in the choice.
        AlchemyRecipeData Recipe(int id, int difficultyLevel)
        {
            var row = MasterData.Instance!.FindRecipe(id)!;
            var copy = new RecipeMasterData
            {
                recipe_id = id, recipe_number = row.recipe_number, recipe_item_id = row.recipe_item_id, recipe_difficulty_level = difficultyLevel,
                recipe_item_count = row.recipe_item_count, element_water_max = 10, element_wood_max = 10,
            };
            return new AlchemyRecipeData(copy, new UserDatas.UserRecipe(id, 0, 0), AlchemyRules.InventorySummary.Of(MasterData.Instance!, []),
                new HashSet<int>(), new HashSet<int>(), null);
        }
        var hard = Recipe(7, 99);
        var easy = Recipe(2, -99);
        var alsoEasy = Recipe(1, -99);
        // The list runs from the highest id down. With every grade shown the first easy recipe
        // wins over the harder one above it; with a single grade, or with no easy recipe, the
        // first entry is taken, and an empty list gives null.
        Assert.Same(easy, AlchemyRecipeSelectModel.DefaultSelection([hard, easy, alsoEasy], AlchemyItemService.RecipeGradeAll));
        Assert.Same(hard, AlchemyRecipeSelectModel.DefaultSelection([hard, easy], 2));
        Assert.Same(hard, AlchemyRecipeSelectModel.DefaultSelection([hard], AlchemyItemService.RecipeGradeAll));
        Assert.Null(AlchemyRecipeSelectModel.DefaultSelection([], AlchemyItemService.RecipeGradeAll));

        // The grade row: all, then the products' grades, highest first, each once.
        var byGrade = new Dictionary<int, AlchemyRecipeData>();
        // TryAdd keeps the first recipe of each grade and ignores later ones, leaving one recipe
        // per grade to build the input from.
        foreach (var recipe in MasterData.Instance!.recipeList.Select(r => Recipe(r.recipe_id, 0))) byGrade.TryAdd(recipe.ResultItem.Grade, recipe);
        var grades = byGrade.Keys.Order().ToList();
        Assert.True(grades.Count >= 2, "the sample recipes' products have more than one grade");
        // The input is shuffled and holds the highest grade twice. Grades 1 to 4 would go in as 1,
        // 4, 4, 2, 3 and must come out as all, 4, 3, 2, 1. With only two grades the middle part is
        // empty.
        Assert.Equal([AlchemyItemService.RecipeGradeAll, .. grades.OrderDescending()],
            AlchemyRecipeSelectModel.RecipeGrades([byGrade[grades[0]], byGrade[grades[^1]], byGrade[grades[^1]], .. grades.Skip(1).SkipLast(1).Select(g => byGrade[g])]));
        Assert.Equal([AlchemyItemService.RecipeGradeAll], AlchemyRecipeSelectModel.RecipeGrades([]));
    }

    /// <summary>
    /// The fill is 0.1 + 0.9 × min / max, so an empty minimum still shows a tenth. For 10 of 22
    /// that is 0.1 + 0.409 = 0.509, compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(10, 22, 0.509f)]
    [InlineData(5, 22, 0.305f)]
    [InlineData(0, 22, 0.1f)]
    public void The_recipe_forms_gauge_fills_a_tenth_plus_the_minimum_in_proportion(int min, float max, float fill) =>
        Assert.Equal(fill, AlchemyRecipeDetailsView.GetGaugeFill(min, max), 3);
}
