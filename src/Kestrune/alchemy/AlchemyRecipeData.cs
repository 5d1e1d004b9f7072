/*
 * Turns the player's saved recipes into objects that the screens can show.
 * AlchemyRecipeDataConverter.GetUserRecipes works out the shelf sets, the inventory summary and
 * the delivery needs once, then yields one AlchemyRecipeData per saved recipe, all built from
 * those same values. The constructor derives the stored properties from the master row, the saved
 * recipe and the player's state at that moment, so they don't follow later changes. The ReasonText
 * methods turn a refusal into player text, in which grades and elements are inline sprite tags
 * that AlchemyWidgets.Plain can replace with names.
 */
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>One recipe of the player as the list, the details overlay and the cauldron show it: a snapshot taken when built.</summary>
public sealed class AlchemyRecipeData
{
    /// <summary>
    /// None covers both the absence of delivery orders and orders that don't ask for this product;
    /// the other two depend on whether the owned units reach the required count.
    /// </summary>
    public enum DeliveryQuestItemStatus
    {
        None = 0,
        ItemRequestedOwnedItemCountMissing = 1,
        ItemRequestedCanBeDelivered = 2,
    }

    /// <summary>
    /// The order of the assignments matters: Id is set before GetIsStoryRecipe compares quest
    /// targets with it, Difficulty before CheckRecipe, IsOnShelf before IsSoldOut, and ResultItem
    /// before its price and the delivery check. The master data must be loaded, or Master throws.
    /// </summary>
    public AlchemyRecipeData(RecipeMasterData row, UserRecipe userRecipe, AlchemyRules.InventorySummary inventory,
        IReadOnlySet<int> displayedItems, IReadOnlySet<int> soldOutItems, IReadOnlyDictionary<int, int>? deliveryRequired)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(userRecipe);
        ArgumentNullException.ThrowIfNull(displayedItems);
        ArgumentNullException.ThrowIfNull(soldOutItems);
        Row = row;
        Id = row.recipe_id;
        ResultItemCount = row.recipe_item_count;
        RecipeNumber = row.recipe_number;
        Difficulty = CalculateDifficulty(row.recipe_difficulty_level);
        Requirements = AlchemyRequirements.Of(row);
        IsAlchemized = userRecipe.count > 0;
        IsOnShelf = displayedItems.Contains(row.recipe_item_id);
        // A product with stock on one shelf and an empty second shelf is in both sets; stock wins,
        // so it counts as on the shelf and not as sold out.
        IsSoldOut = !IsOnShelf && soldOutItems.Contains(row.recipe_item_id);
        ResultItem = new AlchemizedItemData(Master.GetItem(row.recipe_item_id));
        ResultItemPrice = DecorationEffectService.GetItemSellPrice(ResultItem.Id);
        IsNew = !IsAlchemized;
        IsStoryRecipe = GetIsStoryRecipe();
        var data = UserData.Instance;
        RecipeImpossibleReason = AlchemyRules.CheckRecipe(row, Difficulty, inventory, data?.items, data?.shelves);
        // With 5 units required, 3 owned gives ItemRequestedOwnedItemCountMissing and 5 gives
        // ItemRequestedCanBeDelivered. Units on the shelf count as owned here.
        DeliveryQuestStatus = deliveryRequired is not null && deliveryRequired.TryGetValue(ResultItem.Id, out var required)
            ? (CurrentlyOwnedItemCount() < required ? DeliveryQuestItemStatus.ItemRequestedOwnedItemCountMissing : DeliveryQuestItemStatus.ItemRequestedCanBeDelivered)
            : DeliveryQuestItemStatus.None;
    }

    private static MasterDataTables Master => MasterData.Instance ?? throw new InvalidOperationException("Recipes need the master data.");

    public RecipeMasterData Row { get; }
    public int Id { get; }
    public AlchemizedItemData ResultItem { get; }
    public int ResultItemPrice { get; }
    public int ResultItemCount { get; }
    public int RecipeNumber { get; }
    public AlchemyRecipeDifficulty Difficulty { get; }
    public AlchemyRequirements Requirements { get; }
    public bool IsAlchemized { get; }
    public bool IsNew { get; }
    public bool IsStoryRecipe { get; }
    public bool IsOnShelf { get; }
    public bool IsSoldOut { get; }
    /// <summary>
    /// Null means CheckRecipe found no obstacle when this object was built; IsRecipeImpossible
    /// rests on that null.
    /// </summary>
    public RecipeImpossible? RecipeImpossibleReason { get; }
    public bool IsRecipeImpossible => RecipeImpossibleReason is not null;
    public DeliveryQuestItemStatus DeliveryQuestStatus { get; }

    /// <summary>The recipe's difficulty for the player now: alchemy level with the decoration raise, minus the recipe's level.</summary>
    public static AlchemyRecipeDifficulty CalculateDifficulty(int recipeSuggestedLevel)
    {
        // Without a loaded player the level falls back to 1, so a difficulty still comes out.
        var level = UserData.Instance?.user?.alchemy_level ?? 1;
        return AlchemyRules.Difficulty(Master, AlchemyRules.LevelDifference(DecorationEffectService.Current, level, recipeSuggestedLevel));
    }

    /// <summary>The player's units of the product plus the current stock of the first shelf holding it.</summary>
    public int CurrentlyOwnedItemCount() => AlchemyItemService.GetItemCountIncludeDisplayedItems(ResultItem.Id);

    /// <summary>
    /// Collects the ids of the story quests whose goal is crafting this recipe, then looks for one
    /// among the player's quests that is still in progress. A quest that is cleared or ready to be
    /// claimed no longer marks the recipe, and neither does one the player doesn't have.
    /// </summary>
    private bool GetIsStoryRecipe()
    {
        var quests = UserData.Instance?.quests;
        if (quests is null) return false;
        var relevant = Master.questList
            .Where(q => q.quest_story_flag && q.quest_clear_type == QuestConditionType.CraftRecipeCount && q.quest_clear_target_id == Id)
            .Select(q => q.quest_id)
            .ToHashSet();
        return quests.Any(q => !q.is_clear && !q.CanBeClaimed && relevant.Contains(q.quest_id));
    }

    /// <summary>The text of the recipe-level reason, with its element, grade or item filled in.</summary>
    public static string ReasonText(RecipeImpossible reason) => reason.Kind switch
    {
        RecipeImpossibleKind.OwnedItemCountTooHigh => Texts.Get("alchemy_impossible_max_reached"),
        RecipeImpossibleKind.TotalOwnedItemCountTooHigh => Texts.Get("alchemy_impossible_total_item_count_max_reached"),
        RecipeImpossibleKind.TooDifficult => Texts.Get("alchemy_impossible_recipe_too_difficult"),
        RecipeImpossibleKind.KeyItemMissing => Texts.Format("alchemy_impossible_recipe_key_item_missing", ItemName(reason.KeyItemId)),
        RecipeImpossibleKind.GradeMissing => Texts.Format("alchemy_impossible_recipe_grade_missing", GradeTextIconService.GetIcon(reason.Grade)),
        RecipeImpossibleKind.OwnedIngredientSumTooLow =>
            Texts.Format("alchemy_impossible_recipe_owned_ingredient_element_value_too_low", ElementTextIconService.GetIcon(reason.Element)),
        _ => Texts.Format("alchemy_impossible_recipe_owned_ingredient_element_value_too_high", ElementTextIconService.GetIcon(reason.Element), reason.ElementMax),
    };

    /// <summary>The text of the cauldron-level reason.</summary>
    public static string ReasonText(CraftImpossible reason) => reason.Kind switch
    {
        CraftImpossibleKind.KeyItemMissing => Texts.Format("alchemy_impossible_craft_key_item_missing", ItemName(reason.KeyItemId)),
        CraftImpossibleKind.GradeMissing => Texts.Format("alchemy_impossible_craft_grade_missing", GradeTextIconService.GetIcon(reason.Grade)),
        _ => Texts.Format("alchemy_impossible_craft_element_value_too_low", ElementTextIconService.GetIcon(reason.Element)),
    };

    /// <summary>
    /// The invariant culture keeps the text key the same whatever the device's region; item 12
    /// gives "item_name_12".
    /// </summary>
    public static string ItemName(int itemId) => Texts.Get("item_name_" + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>The inline sprite tag of a grade.</summary>
public static class GradeTextIconService
{
    /// <summary>
    /// Grade 3 gives a sprite named ic_grade3. AlchemyWidgets.Plain matches this exact tag shape
    /// and the ic_grade prefix, so a change here needs the same change there.
    /// </summary>
    public const string Format = "<sprite name=\"ic_grade{0}\">";

    public static string GetIcon(int grade) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, grade);
}

/// <summary>The player's recipes as recipe objects, sharing one shelf state and inventory summary.</summary>
public static class AlchemyRecipeDataConverter
{
    /// <summary>The units of each product the open delivery orders ask for (item id → count); none until the
    /// delivery orders put their source here.</summary>
    public static Func<IReadOnlyDictionary<int, int>?> DeliveryRequirements { get; set; } = () => null;

    /// <summary>
    /// Puts back the source that returns null, which leaves each recipe's DeliveryQuestStatus at
    /// None until a new source is set.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => DeliveryRequirements = () => null;

    /// <summary>
    /// As an iterator it runs nothing, not even the master data check, until it is enumerated. Each
    /// enumeration reads the state again and builds new objects, so a caller that needs the same
    /// objects twice must keep them in a list.
    /// </summary>
    public static IEnumerable<AlchemyRecipeData> GetUserRecipes()
    {
        var delivery = DeliveryRequirements();
        var master = MasterData.Instance ?? throw new InvalidOperationException("Recipes need the master data.");
        var data = UserData.Instance;
        var (displayed, soldOut) = GetItemsOnShelfState();
        var inventory = AlchemyRules.InventorySummary.Of(master, data?.items);
        foreach (var user in data?.recipes ?? [])
        {
            // A saved recipe without a master row ends the enumeration with an exception, after
            // the recipes before it have already been yielded.
            var row = master.FindRecipe(user.recipe_id) ?? throw new KeyNotFoundException($"recipeList has no recipe {user.recipe_id}");
            yield return new AlchemyRecipeData(row, user, inventory, displayed, soldOut, delivery);
        }
    }

    /// <summary>Items on a shelf with stock now, and items whose shelf is sold out.</summary>
    public static (IReadOnlySet<int> Displayed, IReadOnlySet<int> SoldOut) GetItemsOnShelfState()
    {
        var displayed = new HashSet<int>();
        var soldOut = new HashSet<int>();
        foreach (var shelf in UserData.Instance?.shelves ?? [])
        {
            // Item id 0 means that the shelf holds no product, so it belongs in neither set. The
            // sets can overlap: one product with 3 units on one shelf and 0 on another lands in
            // both.
            if (shelf.item_id == 0) continue;
            (shelf.CalculateCurrentStock() > 0 ? displayed : soldOut).Add(shelf.item_id);
        }
        return (displayed, soldOut);
    }
}
