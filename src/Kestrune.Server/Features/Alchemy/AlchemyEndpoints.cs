using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Server.Features.Alchemy;

/// <summary>
/// The cauldron. Every call settles the shelves first (<see cref="ShopSettlement"/>), so stored shelf stock is the
/// current stock while the call works.
/// "alchemy/alchemize" checks the request with the same <see cref="AlchemyRules"/> the game checks before sending:
/// the recipe is the player's and not too difficult, each ingredient is a known ingredient listed once with a
/// positive count the player holds, the units stay within the recipe's limit, the key item and the grade are in,
/// every element lies in its bounds and the product is below the owned ceiling. The ingredients are used up, also
/// when the craft fails. Success is drawn with the chance of the difficulty row of (alchemy level + decoration
/// raise − recipe level); a success yields <c>recipe_item_count</c> × <c>item_rate</c> units (the rate 2 with
/// <see cref="DoubleOutputChancePercent"/>), raises the recipe's count and the alchemy experience by the recipe's
/// experience, counts for the quests of any craft and of the recipe (<c>QuestProgress</c>), and puts the new units on the shelf that holds the product (up to the capacity) or, when no shelf
/// holds it, on the first empty shelf (the display rating and its rank quest follow). The last craft of each player is kept for the two follow-ups.
/// "alchemy/alchemize/add" (the bonus video) is answered only once after a successful craft that had no bonus and
/// no retry; it adds the craft's own gain again, whatever the client says it gained, and counts a video of
/// category 4. "alchemy/alchemize/retry" follows a failed craft: <c>retry_num</c> must be the previous one plus 1,
/// at most <see cref="AlchemyRules.RetryCountMax"/>; its chance is <see cref="AlchemyRules.RetryChancePercent"/>,
/// so a retry the game calls guaranteed (100 or more) always succeeds; it counts a video of category 3, except a
/// later retry of a chain begun when today's videos have run out meanwhile. Video counts turn with the game day
/// at 05:00 JST (<see cref="MovieRewards"/>). Answers always carry the user, recipes, items, shelves,
/// quests, movie_rewards and display rating sections.
/// </summary>
internal static class AlchemyEndpoints
{
    /// <summary>Case 2 of the success family: the craft (or retry) failed; an ordinary result, not an error.</summary>
    public const int CaseCraftFailed = 2;

    public const int CaseRecipeNotOwned = 10;
    public const int CaseTooDifficult = 11;
    public const int CaseIngredientsRefused = 12;
    public const int CaseKeyItemMissing = 13;
    public const int CaseGradeMissing = 14;
    public const int CaseElementOutOfBounds = 15;
    public const int CaseOwnedCeilingReached = 16;
    /// <summary>No craft to follow up: none kept, another recipe, or not the outcome the call follows.</summary>
    public const int CaseNoCraftToFollow = 20;
    public const int CaseBonusAlreadyTaken = 21;
    public const int CaseRetryOutOfOrder = 22;

    /// <summary>Chance in percent that a successful craft yields twice the units.</summary>
    public const int DoubleOutputChancePercent = 10;

    private static readonly string[] AnsweredSections = ["user", "recipes", "items", "shelves", "quests", MovieRewards.Section, "display_item_rank"];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new(HttpApiEndpoint.Alchemize, ApiNumbers.Alchemize, Alchemize) { ChangesOnlyItsPlayer = true },
        new(HttpApiEndpoint.AlchemizeAdd, ApiNumbers.AlchemizeAdd, Add) { ChangesOnlyItsPlayer = true },
        new(HttpApiEndpoint.AlchemizeRetry, ApiNumbers.AlchemizeRetry, Retry) { ChangesOnlyItsPlayer = true },
    ];

    private static int Roll(ApiCall call)
    {
        // Calls run their rules side by side: a given (scripted) generator is not made for that, the shared one is.
        if (call.Services.Options.Random is not { } dice) return Random.Shared.Next(10000);
        lock (dice) return dice.Next(10000);
    }

    private static ApiAnswer Alchemize(ApiCall call)
    {
        var request = call.Read<AlchemizeRequest>();
        var master = call.Master;
        var state = PlayerState.Load(call.Db, call.Account.Id);
        ShopSettlement.Settle(call, state);
        state.Shelves = ShopSettlement.Normalize(state, master);

        var recipes = state.Get<List<UserRecipe>>("recipes") ?? [];
        var recipe = master.FindRecipe(request.recipe_id);
        if (recipe is null || recipes.All(r => r.recipe_id != request.recipe_id)) throw call.Fail(CaseRecipeNotOwned, "recipe " + request.recipe_id);
        var difficulty = Difficulty(call, state, recipe);
        if (difficulty == AlchemyRecipeDifficulty.Impossible) throw call.Fail(CaseTooDifficult, "recipe " + recipe.recipe_id);
        var items = state.Items ?? [];
        if (AlchemyRules.TotalOwnedCount(items, state.Shelves, recipe.recipe_item_id) >= AlchemyRules.OwnedItemMaxCount)
        {
            throw call.Fail(CaseOwnedCeilingReached, "item " + recipe.recipe_item_id);
        }

        var requirements = AlchemyRequirements.Of(recipe);
        var set = (request.items ?? []).Select(i => (i.item_id, i.item_num)).ToList();
        var fault = AlchemyRules.CheckIngredientSet(master, requirements, set, items);
        if (fault != IngredientSetFault.None) throw call.Fail(CaseIngredientsRefused, fault.ToString());
        var balance = AlchemyRules.Balance.Of(set.Select(s => (master.GetItem(s.item_id), s.item_num)), requirements);
        if (AlchemyRules.CheckCraft(requirements, balance) is { } impossible)
        {
            throw call.Fail(impossible.Kind switch
            {
                CraftImpossibleKind.KeyItemMissing => CaseKeyItemMissing,
                CraftImpossibleKind.GradeMissing => CaseGradeMissing,
                _ => CaseElementOutOfBounds,
            }, impossible.ToString());
        }

        // The ingredients go whatever the outcome.
        foreach (var (id, count) in set)
        {
            var index = items.FindIndex(i => i.item_id == id);
            var old = items[index];
            items[index] = new Item(old.item_id, old.item_num - count, old.interval_level, old.interval_exp);
        }
        state.Items = items;

        var succeeded = AlchemyRules.Wins(AlchemyRules.SuccessChancePercent(difficulty), Roll(call));
        var rate = succeeded && AlchemyRules.Wins(DoubleOutputChancePercent, Roll(call)) ? 2 : 1;
        var gained = succeeded ? Produce(call, state, recipe, recipe.recipe_item_count * rate) : 0;
        KeepLastCraft(call, new LastCraft(recipe.recipe_id, succeeded, gained, 0, BonusClosed: !succeeded));
        state.Save();
        return ApiAnswer.Later(() => new AlchemizeResponse { item_rate = succeeded ? rate : 0 }, state.Stored(AnsweredSections),
            call.Success(succeeded ? ApiStatus.CaseOk : CaseCraftFailed));
    }

    private static ApiAnswer Add(ApiCall call)
    {
        var request = call.Read<AlchemizeAddRequest>();
        var master = call.Master;
        var state = PlayerState.Load(call.Db, call.Account.Id);
        ShopSettlement.Settle(call, state);
        state.Shelves = ShopSettlement.Normalize(state, master);

        var last = LoadLastCraft(call);
        if (last is null || last.RecipeId != request.recipe_id || !last.Succeeded || master.FindRecipe(last.RecipeId) is not { } recipe)
        {
            throw call.Fail(CaseNoCraftToFollow, "no successful craft of recipe " + request.recipe_id);
        }
        if (last.BonusClosed) throw call.Fail(CaseBonusAlreadyTaken, "bonus of recipe " + request.recipe_id);
        MovieRewards.Count(call, state, MovieRewardCategory.AlchemySuccessBonus);
        // The bonus is the craft's own gain again; what the client counted is not trusted.
        var gained = AddUnits(call, state, recipe.recipe_item_id, last.Gained);
        KeepLastCraft(call, last with { Gained = last.Gained + gained, BonusClosed = true });
        state.Save();
        return new ApiAnswer(new AlchemizeAddResponse { user_data = state.Only(AnsweredSections) }, call.Success());
    }

    private static ApiAnswer Retry(ApiCall call)
    {
        var request = call.Read<AlchemizeRetryRequest>();
        var master = call.Master;
        var state = PlayerState.Load(call.Db, call.Account.Id);
        ShopSettlement.Settle(call, state);
        state.Shelves = ShopSettlement.Normalize(state, master);

        var last = LoadLastCraft(call);
        if (last is null || last.RecipeId != request.recipe_id || last.Succeeded || master.FindRecipe(last.RecipeId) is not { } recipe)
        {
            throw call.Fail(CaseNoCraftToFollow, "no failed craft of recipe " + request.recipe_id);
        }
        if (request.retry_num != last.RetryNum + 1 || request.retry_num > AlchemyRules.RetryCountMax)
        {
            throw call.Fail(CaseRetryOutOfOrder, $"retry {request.retry_num} after {last.RetryNum}");
        }
        var category = MovieRewardCategory.AlchemyRetryFail;
        var limit = MovieRewardLimits.FindLimit(master.adLimitList, category);
        var chainBegun = last.RetryNum > 0;
        if (!chainBegun || (limit is not null && limit.TriesLeft(MovieRewardLimits.Used(MovieRewards.Today(state, call.Today), category)) > 0))
        {
            MovieRewards.Count(call, state, category);
        }

        var difficulty = Difficulty(call, state, recipe);
        var chance = AlchemyRules.RetryChancePercent(difficulty, master.SystemProperties.AlchemyRetryBonus, request.retry_num);
        var succeeded = AlchemyRules.Wins(chance, Roll(call));
        var gained = succeeded ? Produce(call, state, recipe, recipe.recipe_item_count) : 0;
        KeepLastCraft(call, last with { Succeeded = succeeded, Gained = gained, RetryNum = request.retry_num, BonusClosed = true });
        state.Save();
        return new ApiAnswer(new AlchemizeRetryResponse { user_data = state.Only(AnsweredSections) },
            call.Success(succeeded ? ApiStatus.CaseOk : CaseCraftFailed));
    }

    private static AlchemyRecipeDifficulty Difficulty(ApiCall call, PlayerState state, RecipeMasterData recipe)
    {
        var level = state.User?.alchemy_level ?? 1;
        var effects = ShopSettlement.Effects(call.Master, state);
        return AlchemyRules.Difficulty(call.Master, AlchemyRules.LevelDifference(effects, level, recipe.recipe_difficulty_level));
    }

    /// <summary>A success: the units, the recipe's count and the alchemy experience.</summary>
    /// <returns>The units actually added (the owned ceiling may cut them).</returns>
    private static int Produce(ApiCall call, PlayerState state, RecipeMasterData recipe, int units)
    {
        var gained = AddUnits(call, state, recipe.recipe_item_id, units);

        var recipes = state.Get<List<UserRecipe>>("recipes") ?? [];
        var index = recipes.FindIndex(r => r.recipe_id == recipe.recipe_id);
        if (index >= 0)
        {
            var old = recipes[index];
            recipes[index] = new UserRecipe(old.recipe_id, old.status, old.count == int.MaxValue ? old.count : old.count + 1);
            state.Set("recipes", recipes);
        }

        if (state.User is { } user && recipe.recipe_exp > 0)
        {
            var exp = (int)Math.Min(int.MaxValue, (long)user.alchemy_exp + recipe.recipe_exp);
            state.User = user.CloneWith(alchemyExp: exp, alchemyLevel: Math.Max(user.alchemy_level, LevelTable.AlchemyLevel(call.Master, exp)));
        }
        Quests.QuestProgress.Count(call, state, QuestConditionType.AlchemizeAnyItem, 0, 1);
        Quests.QuestProgress.Count(call, state, QuestConditionType.CraftRecipeCount, recipe.recipe_id, 1);
        return gained;
    }

    /// <summary>
    /// Adds units of a product below the owned ceiling and puts them on the shop: on the shelf that holds the
    /// product, up to the capacity; when none holds it, on the first empty shelf. What does not fit stays in the inventory.
    /// </summary>
    private static int AddUnits(ApiCall call, PlayerState state, int itemId, int units)
    {
        var master = call.Master;
        var items = state.Items ?? [];
        var shelves = state.Shelves ?? [];
        var room = AlchemyRules.OwnedItemMaxCount - AlchemyRules.TotalOwnedCount(items, shelves, itemId);
        var add = Math.Clamp(units, 0, Math.Max(0, room));
        if (add == 0) return 0;

        var capacity = ShopSettlement.Capacity(master, state.User);
        var shelfIndex = shelves.FindIndex(s => s.item_id == itemId);
        if (shelfIndex < 0) shelfIndex = shelves.FindIndex(s => s.item_id == 0);
        var onShelf = 0;
        if (shelfIndex >= 0)
        {
            var shelf = shelves[shelfIndex];
            var current = shelf.item_id == itemId ? Math.Max(0, shelf.stock) : 0;
            onShelf = Math.Clamp(capacity - current, 0, add);
            if (onShelf > 0)
            {
                var level = items.FirstOrDefault(i => i.item_id == itemId)?.interval_level ?? 1;
                var interval = ShelfRules.GetSellIntervalSeconds(ShopSettlement.Effects(master, state), master, master.GetItem(itemId), Math.Max(1, level));
                shelves[shelfIndex] = ShelfRules.Place(shelf.shelf_id, itemId, current + onShelf, interval, call.NowSeconds);
                state.Shelves = shelves;
                Shop.ShopQuests.CountDisplay(call, state);
            }
        }

        var index = items.FindIndex(i => i.item_id == itemId);
        if (index < 0)
        {
            items.Add(new Item(itemId, add - onShelf, 1, 0));
        }
        else
        {
            var old = items[index];
            items[index] = new Item(old.item_id, old.item_num + add - onShelf, old.interval_level, old.interval_exp);
        }
        state.Items = items;
        return add;
    }

    private sealed record LastCraft(int RecipeId, bool Succeeded, int Gained, int RetryNum, bool BonusClosed);

    private static LastCraft? LoadLastCraft(ApiCall call) =>
        call.Db.QuerySingle(
            "SELECT recipe_id, succeeded, gained, retry_num, bonus_closed FROM alchemy_last_craft WHERE account_id = $a;",
            r => new LastCraft(r.GetInt32(0), r.GetInt32(1) != 0, r.GetInt32(2), r.GetInt32(3), r.GetInt32(4) != 0),
            ("$a", call.Account.Id));

    private static void KeepLastCraft(ApiCall call, LastCraft craft) =>
        call.Db.Write(
            """
            INSERT INTO alchemy_last_craft (account_id, recipe_id, succeeded, gained, retry_num, bonus_closed, crafted_at)
            VALUES ($a, $r, $s, $g, $n, $b, $t)
            ON CONFLICT(account_id) DO UPDATE SET recipe_id = excluded.recipe_id, succeeded = excluded.succeeded,
                gained = excluded.gained, retry_num = excluded.retry_num, bonus_closed = excluded.bonus_closed,
                crafted_at = excluded.crafted_at;
            """,
            ("$a", call.Account.Id), ("$r", craft.RecipeId), ("$s", craft.Succeeded ? 1 : 0), ("$g", craft.Gained),
            ("$n", craft.RetryNum), ("$b", craft.BonusClosed ? 1 : 0), ("$t", call.NowSeconds));
}
