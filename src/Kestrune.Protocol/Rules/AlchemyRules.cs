using Kestrune.Masterdata;
using Kestrune.UserDatas;
using MasterItem = Kestrune.Masterdata.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune;

/// <summary>The inclusive range an element's value must reach in the cauldron.</summary>
public readonly record struct AlchemyElementBounds(int Min, int Max)
{
    public bool IsInBounds(int value) => Min <= value && value <= Max;
}

/// <summary>Why a recipe can't be attempted with what the player holds; checked in this order.</summary>
public enum RecipeImpossibleKind
{
    OwnedItemCountTooHigh,
    TotalOwnedItemCountTooHigh,
    TooDifficult,
    KeyItemMissing,
    GradeMissing,
    OwnedIngredientSumTooLow,
    OwnedIngredientElementValueTooHigh,
}

/// <summary>The first failing recipe rule: its kind and the element, key item or grade it names.</summary>
public readonly record struct RecipeImpossible(RecipeImpossibleKind Kind, Element Element = Element.None, int KeyItemId = 0, int Grade = 0, int ElementMax = 0);

/// <summary>Why the cauldron's contents can't be crafted; checked in this order.</summary>
public enum CraftImpossibleKind
{
    KeyItemMissing,
    GradeMissing,
    ElementValueOutOfBounds,
}

public readonly record struct CraftImpossible(CraftImpossibleKind Kind, Element Element = Element.None, int KeyItemId = 0, int Grade = 0);

/// <summary>Why the server refuses a set of ingredients before the requirements are measured.</summary>
public enum IngredientSetFault
{
    None,
    Empty,
    UnknownItem,
    NotAnIngredient,
    RepeatedItem,
    NonPositiveCount,
    NotHeld,
    TooManyUnits,
}

/// <summary>What a recipe asks of the cauldron, read from its master row.</summary>
public sealed record AlchemyRequirements(int MaterialCountLimit, int RecipeGrade, int RecipeKeyItem, AlchemyElementBounds Fire, AlchemyElementBounds Water, AlchemyElementBounds Wood)
{
    public static AlchemyRequirements Of(RecipeMasterData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return new(row.recipe_ingredient_count_max, row.required_item_grade, row.recipe_keyitem,
            new(row.element_fire_min, row.element_fire_max), new(row.element_water_min, row.element_water_max),
            new(row.element_wood_min, row.element_wood_max));
    }

    public AlchemyElementBounds Bounds(Element element) => element switch
    {
        Element.Fire => Fire,
        Element.Water => Water,
        Element.Wood => Wood,
        _ => default,
    };

    public bool IsLimited => MaterialCountLimit > 0;
}

/// <summary>
/// The alchemy rules the game and the server both compute: difficulty from the level difference, success and
/// retry chances, the recipe-level and cauldron-level feasibility checks, the owned-count total, and the most
/// units of one ingredient the cauldron may take. Every loop over elements runs Fire, Water, Wood and takes the
/// first match in that order.
/// </summary>
public static class AlchemyRules
{
    /// <summary>The element order of every check and list.</summary>
    public static readonly IReadOnlyList<Element> Elements = [Element.Fire, Element.Water, Element.Wood];

    /// <summary>Most units of one product a player may hold, inventory and shelf together.</summary>
    public const int OwnedItemMaxCount = UserDatas.Item.MaxOwnedCount;

    /// <summary>Most retries after one failed craft.</summary>
    public const int RetryCountMax = 3;

    /// <summary>The effective alchemy level (decorations raise it) minus the recipe's level.</summary>
    public static int LevelDifference(EffectTable effects, int alchemyLevel, int recipeLevel) =>
        DecorationEffectRules.ApplyAlchemyLevelIncrease(effects, alchemyLevel) - recipeLevel;

    /// <summary>The difficulty row enclosing the level difference; a gap in the table is a data fault.</summary>
    public static AlchemyRecipeDifficulty Difficulty(MasterDataTables master, int levelDifference)
    {
        ArgumentNullException.ThrowIfNull(master);
        return (master.alchemyDifficultyList.FirstOrDefault(r => r.IsWithinBounds(levelDifference))
                ?? throw new KeyNotFoundException($"alchemyDifficultyList covers no level difference {levelDifference}")).difficulty_id;
    }

    /// <summary>Success chance in percent of a craft: Impossible 0, then 20 more per step up to SuperEasy 100.</summary>
    public static int SuccessChancePercent(AlchemyRecipeDifficulty difficulty) => Math.Clamp((int)difficulty * 20 - 20, 0, 100);

    /// <summary>The retry factor (<c>alchemy_retry_bonus</c>, ten-thousandths) as a number.</summary>
    public static double RetryFactor(int retryBonus) => retryBonus / 10000.0;

    /// <summary>Chance in percent of retry <paramref name="retryNum"/> (1..3): the craft's chance times the factor to that power, at most 100.</summary>
    public static double RetryChancePercent(AlchemyRecipeDifficulty difficulty, int retryBonus, int retryNum) =>
        Math.Min(100.0, SuccessChancePercent(difficulty) * Math.Pow(RetryFactor(retryBonus), retryNum));

    /// <summary>The uncapped retry chance, which tells the offer whether to call the retry guaranteed.</summary>
    public static double RetryChanceUncapped(AlchemyRecipeDifficulty difficulty, int retryBonus, int retryNum) =>
        SuccessChancePercent(difficulty) * Math.Pow(RetryFactor(retryBonus), retryNum);

    /// <summary>Whether a roll in 0..9999 wins a chance given in percent: below the chance, so 100 always and 0 never wins.</summary>
    public static bool Wins(double chancePercent, int rollOf10000) => rollOf10000 < chancePercent * 100;

    /// <summary>Units of a product the player holds: the inventory plus the stored stock of the first shelf holding it.</summary>
    public static int TotalOwnedCount(IEnumerable<UserDatas.Item>? items, IEnumerable<Shelf>? shelves, int itemId)
    {
        var shelf = shelves?.FirstOrDefault(s => s.item_id == itemId)?.stock ?? 0;
        var owned = items?.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;
        return shelf + owned;
    }

    /// <summary>The player's stock summed per element: total value, smallest unit value and best ingredient grade.</summary>
    public sealed record InventorySummary(IReadOnlyDictionary<Element, int> ValueSum, IReadOnlyDictionary<Element, int> LowestValue, IReadOnlyDictionary<Element, int> HighestGrade)
    {
        public static InventorySummary Of(MasterDataTables master, IEnumerable<UserDatas.Item>? items)
        {
            ArgumentNullException.ThrowIfNull(master);
            var sum = Elements.ToDictionary(e => e, _ => 0);
            var lowest = Elements.ToDictionary(e => e, _ => 0);
            var grade = Elements.ToDictionary(e => e, _ => 0);
            foreach (var item in items ?? [])
            {
                if (!master.Items.TryGetValue(item.item_id, out var row) || !sum.ContainsKey(row.Element)) continue;
                var e = row.Element;
                sum[e] = (int)Math.Min(int.MaxValue, sum[e] + (long)row.element_num * Math.Max(0, item.item_num));
                if (item.item_num <= 0) continue;
                if (lowest[e] == 0 || row.element_num < lowest[e]) lowest[e] = row.element_num;
                if (row.item_type == ItemType.Ingredient && row.item_grade > grade[e]) grade[e] = row.item_grade;
            }
            return new(sum, lowest, grade);
        }
    }

    /// <summary>Whether some required element (Min above 0) has a held ingredient of the recipe's grade or more.</summary>
    public static bool IsHighestGradeAvailable(IReadOnlyDictionary<Element, int> highestGrade, AlchemyRequirements requirements)
    {
        ArgumentNullException.ThrowIfNull(requirements);
        if (requirements.RecipeGrade == 0) return true;
        return Elements.Any(e => requirements.Bounds(e).Min > 0 && highestGrade.GetValueOrDefault(e) >= requirements.RecipeGrade);
    }

    /// <summary>The recipe-level check against the player's whole stock; none when the recipe may be attempted.</summary>
    public static RecipeImpossible? CheckRecipe(RecipeMasterData recipe, AlchemyRecipeDifficulty difficulty, InventorySummary inventory,
        IEnumerable<UserDatas.Item>? items, IEnumerable<Shelf>? shelves)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(inventory);
        var shelfList = shelves?.ToList();
        var itemList = items?.ToList();
        if (TotalOwnedCount(itemList, shelfList, recipe.recipe_item_id) >= OwnedItemMaxCount)
        {
            return new(shelfList?.Any(s => s.item_id == recipe.recipe_item_id) == true
                ? RecipeImpossibleKind.TotalOwnedItemCountTooHigh
                : RecipeImpossibleKind.OwnedItemCountTooHigh);
        }
        if (difficulty == AlchemyRecipeDifficulty.Impossible) return new(RecipeImpossibleKind.TooDifficult);
        var requirements = AlchemyRequirements.Of(recipe);
        if (requirements.RecipeKeyItem != 0 && (itemList?.FirstOrDefault(i => i.item_id == requirements.RecipeKeyItem)?.item_num ?? 0) <= 0)
        {
            return new(RecipeImpossibleKind.KeyItemMissing, KeyItemId: requirements.RecipeKeyItem);
        }
        if (!IsHighestGradeAvailable(inventory.HighestGrade, requirements))
        {
            return new(RecipeImpossibleKind.GradeMissing, Grade: requirements.RecipeGrade);
        }
        foreach (var e in Elements)
        {
            var b = requirements.Bounds(e);
            if (b.Min != 0 && inventory.ValueSum.GetValueOrDefault(e) < b.Min) return new(RecipeImpossibleKind.OwnedIngredientSumTooLow, e);
        }
        foreach (var e in Elements)
        {
            var b = requirements.Bounds(e);
            if (b.Min != 0 && inventory.LowestValue.GetValueOrDefault(e) > b.Max)
            {
                return new(RecipeImpossibleKind.OwnedIngredientElementValueTooHigh, e, ElementMax: b.Max);
            }
        }
        return null;
    }

    /// <summary>The cauldron's balance: element values, units, and whether the key item and a graded ingredient are in.</summary>
    public sealed record Balance(int Fire, int Water, int Wood, int MaterialCount, bool KeyItemPresent, bool KeyGradePresent)
    {
        public static readonly Balance Empty = new(0, 0, 0, 0, false, false);

        public int Value(Element element) => element switch
        {
            Element.Fire => Fire,
            Element.Water => Water,
            Element.Wood => Wood,
            _ => 0,
        };

        /// <summary>The balance with <paramref name="count"/> units of an item added.</summary>
        public Balance Add(MasterItem item, int count, AlchemyRequirements requirements)
        {
            ArgumentNullException.ThrowIfNull(item);
            ArgumentNullException.ThrowIfNull(requirements);
            var value = count * item.element_num;
            return new(
                Fire + (item.Element == Element.Fire ? value : 0),
                Water + (item.Element == Element.Water ? value : 0),
                Wood + (item.Element == Element.Wood ? value : 0),
                MaterialCount + count,
                KeyItemPresent || item.item_id == requirements.RecipeKeyItem,
                KeyGradePresent || item.item_grade >= requirements.RecipeGrade);
        }

        public static Balance Of(IEnumerable<(MasterItem Item, int Count)> content, AlchemyRequirements requirements) =>
            content.Aggregate(Empty, (b, c) => b.Add(c.Item, c.Count, requirements));
    }

    /// <summary>The cauldron-level check: key item, then grade, then the first element out of its bounds.</summary>
    public static CraftImpossible? CheckCraft(AlchemyRequirements requirements, Balance balance)
    {
        ArgumentNullException.ThrowIfNull(requirements);
        ArgumentNullException.ThrowIfNull(balance);
        if (requirements.RecipeKeyItem != 0 && !balance.KeyItemPresent) return new(CraftImpossibleKind.KeyItemMissing, KeyItemId: requirements.RecipeKeyItem);
        if (requirements.RecipeGrade != 0 && !balance.KeyGradePresent) return new(CraftImpossibleKind.GradeMissing, Grade: requirements.RecipeGrade);
        // By index: the cauldron checks on every change of its count, and the list's enumerator was boxed each time.
        for (var i = 0; i < Elements.Count; i++)
        {
            var e = Elements[i];
            if (!requirements.Bounds(e).IsInBounds(balance.Value(e))) return new(CraftImpossibleKind.ElementValueOutOfBounds, e);
        }
        return null;
    }

    /// <summary>
    /// The server's check of a requested set before the requirements: known ingredients, each listed once with a
    /// positive count that the player holds, and no more units than the recipe's limit.
    /// </summary>
    public static IngredientSetFault CheckIngredientSet(MasterDataTables master, AlchemyRequirements requirements,
        IReadOnlyList<(int ItemId, int Count)> set, IEnumerable<UserDatas.Item>? held)
    {
        ArgumentNullException.ThrowIfNull(master);
        ArgumentNullException.ThrowIfNull(requirements);
        ArgumentNullException.ThrowIfNull(set);
        if (set.Count == 0) return IngredientSetFault.Empty;
        var seen = new HashSet<int>();
        var heldList = held?.ToList() ?? [];
        long units = 0;
        foreach (var (id, count) in set)
        {
            if (!master.Items.TryGetValue(id, out var row)) return IngredientSetFault.UnknownItem;
            if (row.item_type != ItemType.Ingredient) return IngredientSetFault.NotAnIngredient;
            if (!seen.Add(id)) return IngredientSetFault.RepeatedItem;
            if (count <= 0) return IngredientSetFault.NonPositiveCount;
            if ((heldList.FirstOrDefault(i => i.item_id == id)?.item_num ?? 0) < count) return IngredientSetFault.NotHeld;
            units += count;
        }
        if (requirements.IsLimited && units > requirements.MaterialCountLimit) return IngredientSetFault.TooManyUnits;
        return IngredientSetFault.None;
    }

    /// <summary>Why the count of one ingredient can go no higher.</summary>
    public enum MaxCountReason
    {
        CauldronFull,
        MissingItemCount,
        ElementValueTooHigh,
    }

    /// <summary>
    /// Most units of one ingredient to put in: the smallest count that reaches the element's minimum without passing
    /// its maximum (or the largest that stays below the minimum when one more would pass the maximum), then bounded
    /// by the room left under the unit limit and by what the player owns.
    /// </summary>
    public static (int Count, MaxCountReason Reason) MaxCountToAdd(int elementValue, int currentValue, AlchemyElementBounds bounds,
        int materialCountLimit, int unitsInCauldron, int owned)
    {
        // A unit that adds nothing to the element can't move it toward its range.
        var n = elementValue <= 0 ? 0 : (bounds.Min - currentValue) / elementValue;
        if (elementValue > 0 && currentValue + (long)n * elementValue != bounds.Min && currentValue + (long)(n + 1) * elementValue <= bounds.Max) n++;
        n = Math.Max(0, n);
        var remaining = materialCountLimit - unitsInCauldron;
        if (materialCountLimit >= 1 && remaining <= owned && remaining <= n) return (Math.Max(0, remaining), MaxCountReason.CauldronFull);
        if (n > owned) return (owned, MaxCountReason.MissingItemCount);
        return (n, MaxCountReason.ElementValueTooHigh);
    }

    /// <summary>Whether an ingredient can be chosen on its element's tab, and if not why.</summary>
    public enum Usability
    {
        Possible,
        PossibleAlreadyInCauldron,
        TooHighAlways,
        CauldronFull,
        TooHigh,
    }

    public static Usability IngredientUsability(bool alreadyInCauldron, int elementValue, int currentValue, AlchemyElementBounds bounds,
        int materialCountLimit, int unitsInCauldron)
    {
        if (alreadyInCauldron) return Usability.PossibleAlreadyInCauldron;
        if (elementValue > bounds.Max) return Usability.TooHighAlways;
        if (materialCountLimit > 0 && unitsInCauldron >= materialCountLimit) return Usability.CauldronFull;
        if (currentValue + elementValue > bounds.Max || currentValue >= bounds.Min) return Usability.TooHigh;
        return Usability.Possible;
    }
}
