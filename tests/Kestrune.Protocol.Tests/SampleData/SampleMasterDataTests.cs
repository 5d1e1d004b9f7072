/*
 * Tests the sample master data for shape, for links between its tables and for being playable. The
 * shape tests and the store catalogue test parse raw JSON, while the others read the loaded tables
 * through Md. A typical test gathers the ids of one table into a set and walks the rows of another
 * against it, with 0 often meaning that a row names nothing. A few go further and act the data
 * out: they search for ingredients that meet a recipe, walk the customer routes and replay who is
 * on stage in a story. No test changes the shared data, so their order does not matter.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Masterdata;
using Kestrune.MasterDatas;

namespace Kestrune.Protocol.Tests.SampleData;

/// <summary>The sample master data must load in the game and hang together: every id one table names exists in the other.</summary>
public class SampleMasterDataTests
{
    private static MasterDataTables Md => SampleDataFiles.MasterData;

    /// <summary>
    /// Computed from the table on each access, as is EventIds, so the tests share no set that one
    /// of them could alter.
    /// </summary>
    private static HashSet<int> ItemIds => Md.itemList.Select(i => i.item_id).ToHashSet();
    private static HashSet<int> EventIds => Md.eventList.Select(e => e.event_id).ToHashSet();

    // ---- file shape ------------------------------------------------------------------------

    [Fact]
    public void The_file_holds_updatedAt_and_the_61_lists_in_declaration_order()
    {
        // Parses the text itself because the order of the properties, which the next check needs,
        // is a matter of the file and not of the loaded tables.
        using var doc = JsonDocument.Parse(SampleDataFiles.ReadText(SampleDataFiles.MasterDataFile));
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // A sequence comparison: the stamp comes first and the lists follow in the order of
        // ListNames. A list that is added, left out or moved in the file fails here.
        Assert.Equal(["updatedAt", .. MasterDataTables.ListNames], keys);
        Assert.All(MasterDataTables.ListNames, name => Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty(name).ValueKind));
        // the server reports the stamp as a 32-bit integer
        Assert.InRange(doc.RootElement.GetProperty("updatedAt").GetInt64(), 1, int.MaxValue);
    }

    /// <summary>
    /// Compares the raw JSON keys of each row with the members of its row type, in both directions.
    /// A misspelt key gives two faults, one for the unknown name and one for the member it leaves
    /// missing.
    /// </summary>
    [Fact]
    public void Every_row_carries_exactly_the_members_of_its_row_record()
    {
        using var doc = JsonDocument.Parse(SampleDataFiles.ReadText(SampleDataFiles.MasterDataFile));
        var faults = new List<string>();
        foreach (var listName in MasterDataTables.ListNames)
        {
            // A list name is also the name of the property that holds the list, and the type
            // argument of that property is the row type. A name in ListNames without such a
            // property stops the test here.
            var rowType = typeof(MasterDataTables).GetProperty(listName)!.PropertyType.GetGenericArguments()[0];
            var members = WireMembers(rowType);
            var rows = doc.RootElement.GetProperty(listName);
            // An empty list is a fault of its own, since the row loop below would have nothing to
            // look at and would pass it.
            if (rows.GetArrayLength() == 0)
            {
                faults.Add($"{listName} is empty");
            }
            var index = 0;
            foreach (var row in rows.EnumerateArray())
            {
                var keys = row.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
                foreach (var extra in keys.Except(members))
                    faults.Add($"{listName}[{index}] has {extra}, which {rowType.Name} does not declare");
                foreach (var missing in members.Except(keys))
                    faults.Add($"{listName}[{index}] lacks {missing}");
                index++;
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// A member belongs to the file when it is a public, writable instance property without
    /// JsonIgnore and its name starts with a lower-case letter. Helpers such as StartAt or
    /// EffectStrength are thereby left out by their capital, so the spelling of a new row member
    /// decides whether the file must carry it.
    /// </summary>
    private static HashSet<string> WireMembers(Type rowType) =>
        rowType.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.GetCustomAttribute<JsonIgnoreAttribute>() == null && char.IsLower(p.Name[0]))
            .Select(p => p.Name)
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Reading these properties is a large part of the test: if one of them throws because its row
    /// is missing or malformed, the test fails at that line.
    /// </summary>
    [Fact]
    public void The_load_builds_every_lookup_the_game_reads_at_start()
    {
        Assert.NotNull(Md.HintSettings);
        Assert.True(Md.ExplorationConfig.ad_available_min_remaining_time_secs > 0);
        Assert.Contains(Md.storyList, s => s.story_id == Md.StoryConfig.game_end_story_id);
        Assert.True(Md.PackageSaleConfig.banner_rotation_interval_msec > 0);
        Assert.True(Md.DefaultUserParam.free_gold > 0);
        // The three market properties are tied to the fixed ids 1, 2 and 3, which other tests here
        // also use to name the markets.
        Assert.Equal(1, Md.MarketWater.market_id);
        Assert.Equal(2, Md.MarketFire.market_id);
        Assert.Equal(3, Md.MarketWood.market_id);
        foreach (var type in Enum.GetValues<DecorationTicketType>())
            Assert.Contains(Md.GetDecoTicketItemId(type), ItemIds);
        var sp = Md.SystemProperties;
        Assert.Contains(sp.ExplorationTicketItemId, ItemIds);
        Assert.Contains(Md.customerPointList, p => p.customer_point_id == sp.FacingRegisterWaypoint);
        // Chances are whole numbers from 0 to 10000. The retry bonus has its lower bound at 10000,
        // the value below which a retry would make the chance smaller.
        Assert.InRange(sp.AlchemyBonusChance, 0, 10000);
        Assert.InRange(sp.AlchemyRetryChance, 0, 10000);
        Assert.True(sp.AlchemyRetryBonus >= 10000, "a retry must not lower the success chance");
        // The discard merely forces the property to be evaluated, so a start date that makes it
        // throw is found here.
        Assert.All(Md.packageSaleList, sale => _ = sale.StartAt);
        Assert.All(Md.adLimitList, l => Assert.True(l.daily_limit > 0));
        // Both sides are sorted and compared in full, so each reward category needs exactly one
        // limit row: a second row for a category fails just as a missing one does.
        Assert.Equal(Enum.GetValues<MovieRewardCategory>().Select(c => (int)c).Order(),
            Md.adLimitList.Select(l => (int)l.movie_reward_category_id).Order());
    }

    // ---- items, recipes, alchemy -----------------------------------------------------------

    [Fact]
    public void Ingredients_have_an_element_and_crafted_items_a_category_and_a_sell_interval()
    {
        foreach (var item in Md.itemList)
        {
            switch (item.item_type)
            {
                // The element must be one of 1 to 3, the same numbers under which the recipe tests
                // file the fire, water and wood bounds. A positive amount also matters to the
                // searches below, which build up sums by adding it.
                case ItemType.Ingredient:
                    Assert.InRange(item.element_type, 1, 3);
                    Assert.True(item.element_num > 0, $"ingredient {item.item_id} adds no element");
                    break;
                case ItemType.AlchemizedItem:
                    Assert.InRange(item.item_category, 1, 4);
                    Assert.True(item.price > 0 && item.sell_interval_second > 0, $"item {item.item_id} cannot sell");
                    // Selling starts from interval level 1, so the item's category needs a row for
                    // that level.
                    Assert.Contains(Md.sellIntervalList, s => (int)s.item_category == item.item_category && s.interval_level == 1);
                    break;
            }
        }
        Assert.Contains(Md.itemList, i => i.is_rare);
    }

    /// <summary>
    /// Checks the link both ways: a recipe must make a crafted item, and a crafted item must be
    /// made by some recipe.
    /// </summary>
    [Fact]
    public void Every_crafted_item_has_a_recipe_and_every_recipe_names_existing_items()
    {
        Assert.Equal(Md.recipeList.Count, Md.recipeList.Select(r => r.recipe_id).Distinct().Count());
        foreach (var recipe in Md.recipeList)
        {
            Assert.Equal(ItemType.AlchemizedItem, Md.GetItem(recipe.recipe_item_id).item_type);
            // A key item of 0 means that the recipe asks for none, so it is not looked up.
            if (recipe.recipe_keyitem != 0)
                Assert.Equal(ItemType.Ingredient, Md.GetItem(recipe.recipe_keyitem).item_type);
            Assert.True(recipe.recipe_item_count > 0);
        }
        var crafted = Md.itemList.Where(i => i.item_type == ItemType.AlchemizedItem).Select(i => i.item_id);
        Assert.All(crafted, id => Assert.Contains(Md.recipeList, r => r.recipe_item_id == id));
    }

    /// <summary>
    /// Puts the bounds of each recipe under their element numbers and lets CanCraft look for a
    /// fitting set of ingredients.
    /// </summary>
    [Fact]
    public void Every_recipe_can_be_crafted_within_its_bounds_and_ingredient_limit()
    {
        var ingredients = Md.itemList.Where(i => i.item_type == ItemType.Ingredient).ToList();
        foreach (var recipe in Md.recipeList)
        {
            var bounds = new Dictionary<int, (int Min, int Max)>
            {
                [1] = (recipe.element_fire_min, recipe.element_fire_max),
                [2] = (recipe.element_water_min, recipe.element_water_max),
                [3] = (recipe.element_wood_min, recipe.element_wood_max),
            };
            // Must come before CanCraft: MinUnits sizes an array from the maximum and takes a
            // range from minimum to maximum, which needs 0 <= min <= max.
            Assert.All(bounds.Values, b => Assert.True(b.Min >= 0 && b.Min <= b.Max, $"recipe {recipe.recipe_id} has bounds {b}"));
            Assert.True(CanCraft(recipe, bounds, ingredients), $"recipe {recipe.recipe_id} cannot be crafted with any ingredients");
        }
    }

    // Smallest unit count per element that lands its sum inside the bounds, with the key item and the
    // required grade forced into one of the elements when the recipe asks for them.
    private static bool CanCraft(RecipeMasterData recipe, Dictionary<int, (int Min, int Max)> bounds, List<Item> ingredients)
    {
        // A maximum of zero or less means that the recipe sets no limit, which is expressed as the
        // largest int.
        var limit = recipe.recipe_ingredient_count_max <= 0 ? int.MaxValue : recipe.recipe_ingredient_count_max;
        var keyItem = ingredients.FirstOrDefault(i => i.item_id == recipe.recipe_keyitem);
        // Without a required grade there is one round with no graded item. Otherwise each
        // ingredient of sufficient grade gets a round of its own, and one round that works is
        // enough. If no ingredient reaches the grade, the list is empty and the method returns
        // false.
        var gradeChoices = recipe.required_item_grade == 0
            ? [null]
            : ingredients.Where(i => i.item_grade >= recipe.required_item_grade).Cast<Item?>().ToList();
        foreach (var graded in gradeChoices)
        {
            var total = 0;
            // An ingredient adds to one element, so the elements can be solved apart and their
            // unit counts added: 2 for fire, 1 for water and 0 for wood make 3, which fits a limit
            // of 3 but not of 2.
            foreach (var (element, (min, max)) in bounds)
            {
                var values = ingredients.Where(i => i.element_type == element).Select(i => i.element_num).ToList();
                var forced = new List<int>();
                // The key item is forced into its own element and into no other, so it is counted
                // once across the three rounds.
                if (keyItem != null && keyItem.element_type == element) forced.Add(keyItem.element_num);
                // When the graded item is also the key item, one unit meets both demands and must
                // not be added twice.
                if (graded != null && graded.element_type == element && graded.item_id != keyItem?.item_id) forced.Add(graded.element_num);
                var units = MinUnits(values, forced, min, max);
                if (units == null) { total = int.MaxValue; break; }
                total += units.Value;
            }
            if (total <= limit) return true;
        }
        return false;
    }

    /// <summary>
    /// Finds the fewest units whose amounts add up to a sum from min to max, with the forced units
    /// included and any value free to repeat. With values 3 and 5 and bounds 7 to 9, the sum 8
    /// takes two units and 9 takes three, so the result is 2. Null means that no sum in the range
    /// can be reached.
    /// </summary>
    private static int? MinUnits(List<int> values, List<int> forced, int min, int max)
    {
        var start = forced.Sum();
        // Units can only add to the sum, so forced ones that already exceed the maximum cannot be
        // put right.
        if (start > max) return null;
        // A maximum of 0 leaves no room for this element: zero units are right when nothing is
        // forced, and a forced unit makes it impossible.
        if (max == 0) return forced.Count == 0 ? 0 : null;
        // The index is a sum and the value the fewest units known to reach it, with null for not
        // reached. The search starts at the sum of the forced units, which counts them in from the
        // beginning.
        var best = new int?[max + 1];
        best[start] = forced.Count;
        // Sums are visited in rising order and the amounts are positive, so the count at a sum is
        // final by the time it is used to reach higher ones.
        for (var s = start; s <= max; s++)
        {
            if (best[s] == null) continue;
            foreach (var v in values)
                if (s + v <= max && (best[s + v] == null || best[s + v] > best[s] + 1))
                    best[s + v] = best[s] + 1;
        }
        // Min over nullable numbers gives null for an empty sequence, which is how an unreachable
        // range is reported. A range that starts at 0 with nothing forced gives 0 units.
        return Enumerable.Range(min, max - min + 1).Select(s => best[s]).Where(u => u != null).Min();
    }

    /// <summary>
    /// Compares what one craft brings with the lowest price of ingredients that meet its bounds.
    /// The search works like MinUnits but adds up cost instead of units; key item, grade and
    /// ingredient limit play no part in it.
    /// </summary>
    [Fact]
    public void A_craft_sells_for_more_than_its_cheapest_ingredients_cost_at_the_market()
    {
        // an ingredient the market does not sell is valued at its item price
        var marketPrice = Md.lineupItemList.GroupBy(o => o.item_id).ToDictionary(g => g.Key, g => g.Min(o => o.market_item_price));
        var ingredients = Md.itemList.Where(i => i.item_type == ItemType.Ingredient)
            .Select(i => (i.element_type, i.element_num, Cost: marketPrice.GetValueOrDefault(i.item_id, i.price))).ToList();
        foreach (var recipe in Md.recipeList)
        {
            var cost = 0;
            foreach (var (element, min, max) in new[] { (1, recipe.element_fire_min, recipe.element_fire_max),
                         (2, recipe.element_water_min, recipe.element_water_max), (3, recipe.element_wood_min, recipe.element_wood_max) })
            {
                // With a minimum of 0 the element can be left out entirely, so it adds no cost.
                if (min == 0) continue;
                // Index is the sum, value the lowest cost that reaches it, and int.MaxValue marks
                // a sum not reached. With amounts 2 for 10 and 3 for 12, sum 5 costs 22 and sum 6
                // costs 24, so bounds of 5 to 6 give 22.
                var best = Enumerable.Repeat(int.MaxValue, max + 1).ToArray();
                best[0] = 0;
                for (var sum = 0; sum <= max; sum++)
                {
                    // Besides saving work, this skip keeps a price from being added to
                    // int.MaxValue, which would overflow to a negative cost and look like the
                    // cheapest.
                    if (best[sum] == int.MaxValue) continue;
                    foreach (var (el, num, price) in ingredients.Where(i => i.element_type == element))
                        if (sum + num <= max) best[sum + num] = Math.Min(best[sum + num], best[sum] + price);
                }
                cost += best[min..].Min();
            }
            // One craft yields recipe_item_count pieces, so a price of 50 and a count of 3 are
            // worth 150. The comparison is strict, and a craft that just breaks even fails.
            var value = Md.GetItem(recipe.recipe_item_id).price * recipe.recipe_item_count;
            Assert.True(value > cost, $"recipe {recipe.recipe_id} sells for {value} but its ingredients cost {cost}");
        }
    }

    /// <summary>
    /// Works out the lowest and highest difference between effective alchemy level and suggested
    /// level, then asks for a difficulty row at each whole number between, so a gap between two
    /// rows is found too.
    /// </summary>
    [Fact]
    public void The_difficulty_rows_cover_every_level_difference_the_game_can_meet()
    {
        var maxAlchemy = Md.alchemyLevelList.Max(l => l.alchemy_level);
        var maxSuggested = Md.recipeList.Max(r => r.recipe_difficulty_level);
        // decorations of the success-rate kind raise the effective level by their raw points
        var maxBoost = Md.decoitemList.Where(d => d.decoitem_effect_type == DecorationEffectType.CraftItemsWithHigherSuccessRate)
            .Sum(d => d.decoitem_effect_type_column2);
        // The low end is alchemy level 1 against the hardest recipe, the high end the top level
        // with full boost against a suggested level of 1. With a hardest recipe of 10, a top level
        // of 20 and a boost of 5, the differences run from -9 to 24.
        for (var diff = 1 - maxSuggested; diff <= maxAlchemy + maxBoost - 1; diff++)
            Assert.Contains(Md.alchemyDifficultyList, d => d.IsWithinBounds(diff));
    }

    /// <summary>
    /// Plays through the tutorial's supplies: the whole stock of its market offers and the items
    /// found on its exploration go together into one craft, which must meet the recipe's bounds
    /// without anything left over.
    /// </summary>
    [Fact]
    public void The_tutorial_market_and_exploration_give_what_the_tutorial_recipe_needs()
    {
        var config = Md.TutorialConfig;
        var recipe = Md.FindRecipe(config.AvailableRecipeId)!;
        Assert.NotNull(recipe);
        var owned = new Dictionary<int, int>();
        foreach (var id in config.MarketLineUpIds)
        {
            var offer = Md.lineupItemList.First(l => l.lineup_item_id == id);
            // The offer leads to its market through the lineup, and the tutorial offers must
            // belong to market 1.
            Assert.Equal(1, Md.marketLineupList.First(l => l.market_lineup_id == offer.market_lineup_id).market_id);
            // Adds to what is already there, because the same item may come from more than one
            // offer or from the exploration as well.
            owned[offer.item_id] = owned.GetValueOrDefault(offer.item_id) + offer.market_item_stock;
        }
        foreach (var found in config.ExplorationItems)
            owned[found.ItemId] = owned.GetValueOrDefault(found.ItemId) + found.NumberOfItems;
        // Four slots let element types 1 to 3 serve as indexes directly. Slot 0 takes what belongs
        // to no element and is not compared with any bound.
        var sums = new int[4];
        foreach (var (id, count) in owned)
            sums[Md.GetItem(id).element_type] += Md.GetItem(id).element_num * count;
        Assert.InRange(sums[1], recipe.element_fire_min, recipe.element_fire_max);
        Assert.InRange(sums[2], recipe.element_water_min, recipe.element_water_max);
        Assert.InRange(sums[3], recipe.element_wood_min, recipe.element_wood_max);
        // Counts pieces, not kinds. The recipe must state a real limit here, since a value of 0
        // would not be read as unlimited as it is in CanCraft.
        Assert.True(owned.Values.Sum() <= recipe.recipe_ingredient_count_max);
        Assert.True(config.StartCrown >= config.MarketLineUpIds.Sum(id =>
        {
            var offer = Md.lineupItemList.First(l => l.lineup_item_id == id);
            return offer.market_item_stock * Md.GetItem(offer.item_id).price;
        }), "the tutorial purchase must be affordable");
        Assert.Contains(Md.decoitemList, d => d.decoitem_id == config.DecoTutorialGetId);
        // the tutorial leaves the shop at level 2 with the level-1 row's experience; a new account matches it
        Assert.Equal(Md.shopLevelList[0].shop_exp, Md.DefaultUserParam.shop_exp);
        Assert.True(Md.DefaultUserParam.free_gold >= config.StartCrown);
    }

    // ---- levels ----------------------------------------------------------------------------

    [Fact]
    public void Level_tables_rise_and_shelf_and_capacity_ids_equal_their_levels()
    {
        // Levels must be listed as 1, 2, 3 and so on, so a gap, a repeat or a wrong order fails.
        // The experience columns checked below may hold equal neighbours but must not fall.
        Assert.Equal(Enumerable.Range(1, Md.shopLevelList.Count), Md.shopLevelList.Select(l => l.shop_level));
        Assert.Equal(Enumerable.Range(1, Md.alchemyLevelList.Count), Md.alchemyLevelList.Select(l => l.alchemy_level));
        AssertNonDecreasing(Md.shopLevelList.Select(l => l.shop_exp));
        AssertNonDecreasing(Md.alchemyLevelList.Select(l => l.alchemy_exp));
        Assert.True(Md.shopLevelList.Count >= 20 && Md.alchemyLevelList.Count >= 20, "enough levels to play for a while");
        Assert.All(Md.shopLevelList, l => Assert.True(l.customer_open_min_seconds <= l.customer_open_max_seconds));
        Assert.All(Md.shelfList, s => Assert.Equal(s.id, s.shelf_lv));
        Assert.All(Md.capacityList, c => Assert.Equal(c.id, c.capacity_lv));
        // a new player starts at shelf level 4 with four shelves, capacity level 1
        Assert.Equal(4, Md.shelfList.Single(s => s.default_flag).shelf_num);
        Assert.Equal(4, Md.shelfList.Single(s => s.default_flag).id);
        Assert.Equal(1, Md.capacityList.Single(c => c.default_flag).id);
        AssertNonDecreasing(Md.displayItemRankList.Select(r => r.min_rating));
        // Ranks start at 0, so a rating of 0 already falls into the first rank.
        Assert.Equal(0, Md.displayItemRankList[0].min_rating);
        // Grouping keeps the order of the list, so within each category the interval levels must
        // be listed from 1 upwards without a gap.
        foreach (var group in Md.sellIntervalList.GroupBy(s => s.item_category))
            Assert.Equal(Enumerable.Range(1, group.Count()), group.Select(s => s.interval_level));
    }

    /// <summary>
    /// Compares each value with the one before it. Equal values pass, and so does a list with fewer
    /// than two entries.
    /// </summary>
    private static void AssertNonDecreasing(IEnumerable<long> values)
    {
        var list = values.ToList();
        for (var i = 1; i < list.Count; i++)
            Assert.True(list[i] >= list[i - 1], $"value {i} ({list[i]}) is below the one before ({list[i - 1]})");
    }

    /// <summary>
    /// The cast to long selects the overload above; without it this method would call itself.
    /// </summary>
    private static void AssertNonDecreasing(IEnumerable<int> values) => AssertNonDecreasing(values.Select(v => (long)v));

    // ---- customers -------------------------------------------------------------------------

    [Fact]
    public void Customer_routes_reach_the_way_out_from_every_waypoint_they_can_enter()
    {
        var points = Md.customerPointList.Select(p => p.customer_point_id).ToHashSet();
        Assert.Equal(1, Md.customerPointList[0].customer_point_id);
        var motionNames = Md.customerMotionList.Select(m => m.motion_name).ToHashSet();
        // The first argument is the set that must be contained in the second, so further motions
        // may be added freely.
        Assert.Superset(new HashSet<string> { "bow", "talk", "nod", "nod2", "gratitude", "wavehand" }, motionNames);
        // Customers, event characters and delivery characters walk by tables of the same shape, so
        // the three pairs go through the same checks.
        foreach (var (acts, moves) in new[]
                 {
                     (Md.customerActList, Md.customerMoveList),
                     (Md.eventCharacterActList, Md.eventCharacterMoveList),
                     (Md.deliveryQuestCharacterActList, Md.deliveryQuestCharacterMoveList),
                 })
        {
            Assert.All(acts, a => Assert.Contains(a.customer_point_id, points));
            Assert.All(moves, m => Assert.Contains(m.customer_move_point_id, points));
            // An act of type 2 plays a motion, and its first column names the motion group, which
            // must have a row.
            Assert.All(acts.Where(a => a.customer_act_type == 2),
                a => Assert.Contains(Md.customerMotionList, m => m.customer_motion_group_id == a.customer_act_type_column1));
            // The way out is known by its place as the last row of the move table. A row appended
            // after it would become the exit, so new moves belong before it.
            var exit = moves[^1];
            // every waypoint a walker can stand on has an act, and every move source but the exit has a way on
            var reachable = new HashSet<int> { acts[0].customer_point_id };
            // A breadth-first walk from the waypoint of the first act row. Waypoints join the
            // queue when they are first seen, so routes that run in circles still come to an end.
            var queue = new Queue<int>(reachable);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                var here = acts.Where(a => a.customer_point_id == at).ToList();
                Assert.True(here.Count > 0, $"no act at waypoint {at}");
                // Act type 1 needs a move that starts at this waypoint. The exit row counts as
                // one, which lets the walk end at the exit's own waypoint.
                if (here.Any(a => a.customer_act_type == 1))
                    Assert.Contains(moves, m => m.customer_point_id == at);
                // The exit row is not followed, so the waypoint it leads to needs no act.
                foreach (var move in moves.Where(m => m.customer_point_id == at && m != exit))
                    if (reachable.Add(move.customer_move_point_id))
                        queue.Enqueue(move.customer_move_point_id);
            }
            // The waypoint where the exit move starts must have been reached from the entry, or a
            // walker could not get out by it.
            Assert.Contains(exit.customer_point_id, reachable);
        }
        Assert.Single(Md.deliveryQuestCharacterActList, a => a.customer_act_type == 3);
        var characters = Md.characterList.Select(c => c.id).ToHashSet();
        Assert.All(Md.customerList, c => Assert.Contains(c.character_id, characters));
        // Compares sorted ids in full, so each character needs exactly one skeleton row and no
        // skeleton may stand without a character.
        Assert.Equal(characters.Order(), Md.characterSkeletonList.Select(s => s.id).Order());
        // At least one customer must be open at shop level 1, or a new shop would have no
        // visitors.
        Assert.Contains(Md.customerList, c => c.unlock_shop_level <= 1);
    }

    // ---- exploration -----------------------------------------------------------------------

    [Fact]
    public void Locations_have_acts_of_every_kind_and_their_drops_name_existing_items()
    {
        Assert.Contains(Md.explorationList, e => e.exploration_id == 1 && e.default_flag);
        // A location reaches its acts through act_id, and at least one of them must be open from
        // the start; otherwise the location could be unlocked with nothing to do there.
        Assert.All(Md.explorationList, e => Assert.Contains(Md.explorationActList, a => a.act_id == e.act_id && a.default_flag));
        // The categories 1 to 6 must occur in the act table taken as a whole. A single location
        // need not have all six.
        Assert.Equal(Enumerable.Range(1, 6), Md.explorationActList.Select(a => a.act_categry).Distinct().Order());
        Assert.All(Md.explorationActList, a => Assert.Contains(Md.explorationDropList, d => d.drop_id == a.drop_id));
        Assert.All(Md.explorationDropList, d => Assert.Contains(d.item_id, ItemIds));
        // The lower bound is 1, so a drop that could not occur has no place in the table.
        Assert.All(Md.explorationDropList, d => Assert.InRange(d.probability, 1, 10000));
        var characters = Md.characterList.Select(c => c.id).ToHashSet();
        Assert.All(Md.explorationCharacterList, c =>
        {
            Assert.Contains(c.character_id, characters);
            Assert.InRange(c.lottery_table, 1, 3);
            Assert.InRange(c.text_table, 1, 3);
        });
        Assert.All(Md.explorationList.Where(e => e.exploration_value_type == ExplorationCostType.Ticket),
            e => Assert.Equal(ItemType.Important, Md.GetItem(Md.SystemProperties.ExplorationTicketItemId).item_type));
        Assert.Contains(Md.explorationLevelList, l => l.default_flag);
    }

    // ---- market, decoration, quests, rewards -----------------------------------------------

    [Fact]
    public void Market_offers_name_existing_items_and_lineups()
    {
        var lineups = Md.marketLineupList.Select(l => l.market_lineup_id).ToHashSet();
        var rewardLineups = Md.marketRewardLineupList.Select(l => l.market_lineup_id).ToHashSet();
        Assert.All(Md.lineupItemList, o =>
        {
            Assert.Contains(o.item_id, ItemIds);
            Assert.Contains(o.market_lineup_id, lineups);
            Assert.True(o.market_item_stock > 0 && o.market_item_price > 0);
        });
        // A crown reward is a plain amount and must be above zero, while other reward offers must
        // name an existing item. Their lineups come from the reward table, not from the market
        // one.
        Assert.All(Md.rewardLineupItemList, o =>
        {
            Assert.Contains(o.market_lineup_id, rewardLineups);
            if (o.market_lineup_type == MarketLineupType.Crowns) Assert.True(o.market_item_unit > 0);
            else Assert.Contains(o.item_id, ItemIds);
        });
        Assert.All(new[] { 1, 2, 3 }, m => Assert.Contains(Md.marketLineupList, l => l.market_id == m));
        // Offer ids must be unique across both tables taken together: 10 market and 4 reward
        // offers need 14 different ids, so an id used once in each table fails.
        Assert.Equal(Md.lineupItemList.Count + Md.rewardLineupItemList.Count,
            Md.lineupItemList.Select(o => o.lineup_item_id).Concat(Md.rewardLineupItemList.Select(o => o.lineup_item_id)).Distinct().Count());
    }

    /// <summary>
    /// Puts the data through DecorationShopRules at the highest shop level, where no level
    /// requirement should stand in the way. A refusal then points to a row that can be met at no
    /// level.
    /// </summary>
    [Fact]
    public void Every_decoration_on_offer_can_be_bought_and_every_shelf_level_reached_at_the_top_shop_level()
    {
        var top = Md.shopLevelList.Max(l => l.shop_level);
        // Default decorations and those that need an unlock are left out, since they are not
        // simply bought. The comparison with true lets a missing requires_unlock count as no.
        foreach (var d in Md.DecoItems.Where(d => !d.default_flag && d.requires_unlock != true))
        {
            Assert.True(DecorationShopRules.CheckPurchase(Md, d.decoitem_id, d.decoitem_category, top, []) == DecorationPurchaseRefusal.None,
                $"decoration {d.decoitem_id} cannot be bought");
            // A price in tickets also needs an item to pay with, so the category must lead to a
            // ticket item that exists.
            if (d.PriceCurrency == Currency.DecoTickets)
                Assert.True(DecorationShopRules.TicketItemIdFor(Md, d.decoitem_category) is { } ticket && ItemIds.Contains(ticket),
                    $"no ticket item pays for decoration {d.decoitem_id}");
        }
        foreach (var kind in Enum.GetValues<ShelfUpgradeKind>())
        {
            var levels = DecorationShopRules.Levels(Md, kind);
            // Starts from the highest default level and takes the whole way up in one step: from
            // level 4 with a top of 10, six levels are requested at once, and the gold returned is
            // the price of that step.
            var start = levels.Where(l => l.IsDefault).Max(l => l.Level);
            var gained = levels.Max(l => l.Level) - start;
            Assert.Equal(ShelfUpgradeRefusal.None, DecorationShopRules.CheckLevelUp(levels, start, gained, top, out var gold));
            Assert.True(gold > 0, $"{kind} levels are free");
        }
    }

    [Fact]
    public void Decorations_cover_every_category_and_effect_and_the_tutorial_defaults()
    {
        // With repeats removed, the categories in use must equal the enum's members. A new member
        // therefore needs at least one decoration, and a value outside the enum fails; the next
        // line does the same for effects.
        Assert.Equal(Enum.GetValues<DecorationItemCategory>().Order(), Md.DecoItems.Select(d => d.decoitem_category).Distinct().Order());
        Assert.Equal(Enum.GetValues<DecorationEffectType>().Order(), Md.decoitemList.Select(d => d.decoitem_effect_type).Distinct().Order());
        // the first-run tutorial places exactly these seven
        Assert.Equal([20001, 30001, 40001, 50001, 60001, 70001, 90001],
            Md.decoitemList.Where(d => d.default_flag).Select(d => d.decoitem_id));
        Assert.All(Md.decoitemList.Where(d => d.default_flag), d => Assert.Equal(1, d.decoitem_unlock_shop_lv));
        Assert.All(Md.decoitemList, d => Assert.InRange(d.decoitem_value_type, 1, 3));
        Assert.Contains(Md.decoitemList, d => d.requires_unlock == true);
        Assert.Contains(Md.decoitemList, d => d.anim_type == AnimationType.Animated);
        Assert.Contains(Md.decoitemList, d => d.anim_type == AnimationType.TapToSwitch);
        foreach (var d in Md.decoitemList)
        {
            // Strength is required of decorations with an effect; one without an effect may have
            // any.
            if (d.decoitem_effect_type != DecorationEffectType.None)
                Assert.True(d.EffectStrength > 0, $"decoration {d.decoitem_id} has an effect of strength 0");
            // these kinds have no target; the texts cannot name one
            if (d.decoitem_effect_type is DecorationEffectType.None or DecorationEffectType.CraftItemsForMoreExperience
                or DecorationEffectType.CraftItemsWithHigherSuccessRate)
                Assert.Equal(0, d.decoitem_effect_type_column1);
            // What the first effect column means depends on the effect: an item category from 1 to
            // 4 for effects 1 to 3, a market from 1 to 3 for effects 6 and 7, and a location for
            // effects from 8 up. A target of -1 skips the check because it covers all of them.
            switch ((int)d.decoitem_effect_type)
            {
                case >= 1 and <= 3 when d.decoitem_effect_type_column1 != -1:
                    Assert.InRange(d.decoitem_effect_type_column1, 1, 4);
                    break;
                case 6 or 7 when d.decoitem_effect_type_column1 != -1:
                    Assert.InRange(d.decoitem_effect_type_column1, 1, 3);
                    break;
                case >= 8 when d.decoitem_effect_type_column1 != -1:
                    Assert.NotNull(Md.FindExploration(d.decoitem_effect_type_column1));
                    break;
            }
        }
    }

    [Fact]
    public void Quests_name_existing_targets_and_the_tutorial_quests_are_defaults()
    {
        // The five ids must be among the default quests, and other quests may be defaults too.
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4, 4001 }, Md.questList.Where(q => q.default_flag).Select(q => q.quest_id).ToHashSet());
        Assert.Contains(Md.questList, q => q.quest_category == QuestType.Daily);
        Assert.Contains(Md.questList, q => q.quest_category == QuestType.Main);
        Assert.Contains(Md.questList, q => q.quest_clear_value == 0);
        Assert.Contains(Md.questList, q => q.quest_clear_type == QuestConditionType.ReachDisplayItemRank);
        foreach (var q in Md.questList)
        {
            // The kind of goal decides which table the target id points to. For the display rank
            // the goal is in quest_clear_value instead, so the target id is not looked at.
            switch (q.quest_clear_type)
            {
                case QuestConditionType.SellItemCount or QuestConditionType.GatherItemCount or QuestConditionType.IncreaseItemSellingLevel:
                    Assert.Contains(q.quest_clear_target_id, ItemIds);
                    break;
                case QuestConditionType.CraftRecipeCount:
                    Assert.NotNull(Md.FindRecipe(q.quest_clear_target_id));
                    break;
                case QuestConditionType.ExploreLocationCount:
                    Assert.NotNull(Md.FindExploration(q.quest_clear_target_id));
                    break;
                case QuestConditionType.ReachDisplayItemRank:
                    Assert.Contains(Md.displayItemRankList, r => r.rank_id == q.quest_clear_value);
                    break;
            }
            // A quest must have at least one reward row, whatever its kind.
            Assert.Contains(Md.questRewardList, r => r.quest_id == q.quest_id);
        }
        Assert.All(Md.questRewardList, r => AssertRewardTarget((BaseItemType)r.quest_reward_type, r.quest_reward_target_id));
        Assert.All(Md.loginbonusRewardList, r => AssertRewardTarget(r.loginbonus_reward_type, r.loginbonus_reward_target_id));
        Assert.All(Md.loginbonusRewardList, r => Assert.Contains(Md.loginbonusList, b => b.loginbonus_id == r.loginbonus_id));
    }

    /// <summary>
    /// Items and decorations are looked up in their tables. For other reward types nothing is
    /// checked, so their target id may hold any number. Quest and login bonus rewards share this
    /// rule, the former after a cast to the same enum.
    /// </summary>
    private static void AssertRewardTarget(BaseItemType type, int target)
    {
        if (type == BaseItemType.Item) Assert.Contains(target, ItemIds);
        else if (type == BaseItemType.DecorationItem) Assert.Contains(Md.decoitemList, d => d.decoitem_id == target);
    }

    [Fact]
    public void Package_sales_name_existing_contents_and_store_products()
    {
        Assert.True(Md.androidItemList.Count >= 3);
        Assert.Equal(Md.androidItemList.Count, Md.androidItemList.Select(a => a.android_item_id).Distinct().Count());
        foreach (var sale in Md.packageSaleList)
        {
            // Contents point to their sale, not the other way round, so a sale without any content
            // row would show up only through this search.
            var contents = Md.packageSaleContentList.Where(c => c.package_sale_id == sale.id).ToList();
            Assert.NotEmpty(contents);
            Assert.False(string.IsNullOrWhiteSpace(sale.android_product_id));
            // A sale whose EndAt is null is not compared; any other must end after it starts.
            if (sale.EndAt is { } end) Assert.True(end > sale.StartAt);
            // A sale can name one event for all users or separate ones for odd and even user
            // numbers. Null and 0 both mean no event and are passed over.
            var unlockEvents = new[] { sale.unlock_event_id, sale.unlock_event_id_odd_num_user, sale.unlock_event_id_even_num_user };
            Assert.All(unlockEvents.Where(e => e is > 0), e => Assert.Contains(e!.Value, EventIds));
        }
        Assert.Contains(Md.packageSaleList, s => s.end_at == "0");
        Assert.Contains(Md.packageSaleList, s => s.unlock_type == 1);
        Assert.Contains(Md.packageSaleList, s => s.unlock_type == 2);
        // The content rows must use each reward type of the enum at least once, so a new type
        // needs an example in the sample.
        Assert.Equal(Enum.GetValues<PackageSaleContentRewardType>().Order(), Md.packageSaleContentList.Select(c => c.reward_type).Distinct().Order());
        foreach (var c in Md.packageSaleContentList)
        {
            // An item reward must have a target id, as reading Value on null throws. Other types,
            // apart from decorations, may leave it out.
            if (c.reward_type == PackageSaleContentRewardType.AlchemyItem) Assert.Contains(c.reward_target_id!.Value, ItemIds);
            if (c.reward_type == PackageSaleContentRewardType.DecoItem) Assert.Contains(Md.decoitemList, d => d.decoitem_id == c.reward_target_id);
            Assert.True(c.reward_num > 0);
        }
    }

    [Fact]
    public void The_store_catalogue_prices_every_product_the_master_data_sells()
    {
        using var doc = JsonDocument.Parse(SampleDataFiles.ReadText("store_catalog.json"));
        // ToDictionary throws on a repeated key, so a product listed twice in the catalogue fails
        // here already.
        var products = doc.RootElement.GetProperty("products").EnumerateArray()
            .ToDictionary(p => p.GetProperty("product_id").GetString()!, p => p.GetProperty("prices"));
        // Products are sold in two ways, as entries of the item list and through package sales,
        // and the catalogue has to serve both.
        var sold = Md.androidItemList.Select(a => a.android_item_id).Concat(Md.packageSaleList.Select(s => s.android_product_id)).ToList();
        // The sample leaves exactly one product out, so that the game meets a store that does not know one.
        var missing = Assert.Single(sold, id => !products.ContainsKey(id));
        Assert.EndsWith("gems_4000", missing);
        // One product must be marked as not available, which differs from the product that is
        // absent: this one has an entry in the catalogue.
        Assert.Single(doc.RootElement.GetProperty("products").EnumerateArray(), p => !p.GetProperty("available").GetBoolean());
        // Passes over the product that was left out and requires a price above zero in each of the
        // three currencies for the rest.
        foreach (var id in sold.Where(products.ContainsKey))
        {
            Assert.True(products.TryGetValue(id, out var prices), $"the catalogue lacks {id}");
            Assert.True(prices.GetProperty("JPY").GetDecimal() > 0);
            Assert.True(prices.GetProperty("USD").GetDecimal() > 0);
            Assert.True(prices.GetProperty("EUR").GetDecimal() > 0);
        }
        // The catalogue carries the stamp of the master data, so a change of the stamp has to
        // reach this file too.
        Assert.Equal(Md.updatedAt, doc.RootElement.GetProperty("updatedAt").GetInt64());
    }

    // ---- events, stories, tutorials --------------------------------------------------------

    [Fact]
    public void Unlock_events_named_by_any_table_exist()
    {
        // Gathers event ids from the tables that refer to events. An id of 0 means that no event
        // is needed and is dropped at the end; a new table with an event column has to be added to
        // this chain to be covered.
        var named = Md.marketList.Select(m => m.unlock_event_id)
            .Concat(Md.explorationList.Select(e => e.unlock_event_id))
            .Concat(Md.explorationActList.Select(a => a.unlock_event_id))
            .Concat(Md.explorationLevelList.Select(l => l.unlock_event_id))
            .Concat(Md.lineupItemList.Select(l => l.unlock_event_id))
            .Concat(Md.lockedFeatureList.Select(f => f.unlock_event_id))
            .Concat(Md.characterList.Select(c => c.release_event_id))
            .Concat(Md.rateAppList.Select(r => r.event_id))
            .Concat(Md.storyReviewList.Select(r => r.event_id))
            .Concat(Md.eventTriggeredTutorialCardList.Select(t => t.event_id))
            .Concat(Md.eventHintRequirementList.SelectMany(h => new[] { h.cleared_event_id, h.uncleared_event_id }))
            .Where(id => id != 0);
        Assert.All(named, id => Assert.Contains(id, EventIds));
        // Compares sorted ids with the enum, so each lockable feature needs exactly one row.
        Assert.Equal(Enum.GetValues<LockedFeature.Type>().Order(), Md.lockedFeatureList.Select(f => f.id).Order());
        Assert.All(Md.eventHintRequirementList, h => Assert.Contains(h.item_id, ItemIds));
    }

    [Fact]
    public void Events_play_existing_stories_and_their_conditions_are_ones_the_game_can_evaluate()
    {
        var stories = Md.storyList.Select(s => s.story_id).ToHashSet();
        foreach (var e in Md.eventList)
        {
            // A story id of 0 means that the event plays no story.
            Assert.True(e.story_id == 0 || stories.Contains(e.story_id), $"event {e.event_id} plays missing story {e.story_id}");
            Assert.InRange(e.start_rate, 0, 10000);
            foreach (var category in new[] { e.required_category1, e.required_category2, e.required_category3 })
            {
                // IsDefined catches numbers in the file that match no member. TutorialIdComplete
                // is a member and so is refused by name.
                Assert.True(Enum.IsDefined(category) && category != RequiredCategory.TutorialIdComplete,
                    $"event {e.event_id} uses condition {category}, which the game cannot evaluate");
            }
            // The character matters just for events placed with a home event character, so other
            // events may leave it unset.
            if (e.event_place == EventPlace.HomeEventCharacter)
                Assert.Contains(Md.characterList, c => c.id == e.event_character);
        }
    }

    /// <summary>A character speaks in a portrait's balloon only while on stage; one who is not speaks as a voice from
    /// off stage, with the balloon alone (a speaker the player never saw named in a balloon with no one there).</summary>
    [Fact]
    public void Every_speaking_character_is_on_stage()
    {
        foreach (var story in Md.storyList.GroupBy(s => s.story_id))
        {
            // Starts empty for each story, so a character has to be brought on again in every
            // story, even in one that a branch leads to.
            var onStage = new HashSet<int>();
            // Replays the rows by id, keeping track of who is present. Showing 3, hiding 3 and
            // then letting 3 speak fails at the speaking row. Conversation without a character is
            // not tested here, as it needs nobody on stage.
            foreach (var s in story.OrderBy(s => s.id))
            {
                if (s.process == StoryProcess.DisplayCharacter) onStage.Add(s.process_arg1);
                else if (s.process == StoryProcess.HideCharacter) onStage.Remove(s.process_arg1);
                else if (s.process == StoryProcess.DisplayConversation)
                    Assert.True(onStage.Contains(s.process_arg1), $"story {story.Key}: character {s.process_arg1} speaks in row {s.id} but is not on stage");
            }
        }
    }

    [Fact]
    public void Story_steps_run_in_order_and_name_existing_rows()
    {
        // Row ids are unique across all stories, not just within one. Together with the order
        // check below, the ids inside a story therefore rise strictly.
        Assert.Equal(Md.storyList.Count, Md.storyList.Select(s => s.id).Distinct().Count());
        var stories = Md.storyList.Select(s => s.story_id).ToHashSet();
        int[] required = [101, 102, 103, 104, 105, 106, 107, 110, 111, 113, 114, 115, 120, 121, 122, 130, 131, 132];
        Assert.All(required, id => Assert.Contains(id, stories));
        var emotions = Md.storyEmotionNameList.Select(e => e.emotion_id).ToHashSet();
        Assert.Superset(new HashSet<int> { -1, 10, 19 }, emotions);
        Assert.Contains(Md.storyEmotionNameList, e => e.emotion_name == "default");
        var characters = Md.characterList.Select(c => c.id).ToHashSet();
        var clips = Md.audioClipList.Select(c => c.clip_id).ToHashSet();
        // Compares the ids as listed with the same ids sorted, so rows of a story must stand in
        // playing order in the file.
        foreach (var group in Md.storyList.GroupBy(s => s.story_id))
        {
            var ids = group.Select(s => s.id).ToList();
            Assert.Equal(ids.Order(), ids);
        }
        foreach (var s in Md.storyList)
        {
            // The process decides what each argument points to, so the checks follow it. Where 0
            // is let through, as for emotions and sound clips, it means that the row names none.
            switch (s.process)
            {
                case StoryProcess.DisplayCharacter:
                    Assert.Contains(s.process_arg1, characters);
                    Assert.True(s.process_arg4 == 0 || emotions.Contains(s.process_arg4));
                    break;
                case StoryProcess.ChangeEmotion:
                    Assert.True(s.process_arg2 == 0 || emotions.Contains(s.process_arg2));
                    break;
                case StoryProcess.DisplayConversation:
                    Assert.Contains(s.process_arg1, characters);
                    Assert.True(s.process_arg4 == 0 || emotions.Contains(s.process_arg4));
                    break;
                // The speaker must be a known character here too, even though no portrait is
                // needed.
                case StoryProcess.DisplayConversationWithoutCharacter:
                    Assert.Contains(s.process_arg1, characters);
                    break;
                case StoryProcess.PlayBackgroundMusic or StoryProcess.PlaySoundEffect:
                    Assert.True(s.process_arg1 == 0 || clips.Contains(s.process_arg1));
                    break;
                case StoryProcess.DisplayItem:
                    Assert.Contains(s.process_arg1, ItemIds);
                    break;
                case StoryProcess.DisplayBackground:
                    Assert.InRange(s.process_arg1, 1, 17);
                    break;
                // Arguments 2 and 4 are the stories that the two choices lead to. Arguments 1 and
                // 3 are the numbers of their texts and are covered by the localization tests.
                case StoryProcess.Branch:
                    Assert.Contains(s.process_arg2, stories);
                    Assert.Contains(s.process_arg4, stories);
                    break;
                case StoryProcess.DisplayStillText:
                    Assert.Contains(Md.storyColorList, c => c.color_id == s.process_arg2);
                    break;
            }
        }
        Assert.All(Md.storyCharaNameList, n =>
        {
            // These names are used in the texts as [chara_...] tags, so they are kept to plain
            // letters and digits: "anna1" passes, "anna 1" and "anna_1" do not.
            Assert.Matches("^[a-zA-Z0-9]+$", n.chara_name);
            Assert.Contains(n.chara_id, characters);
        });
    }

    [Fact]
    public void Tutorial_cards_and_guides_the_game_shows_exist()
    {
        var cards = Md.tutorialCardList.Select(c => c.id).ToHashSet();
        // The second argument of Range is a count, so the ids are 1 to 10, 101 to 108 and 110 to
        // 121. Id 109 is not required.
        var needed = Enumerable.Range(1, 10).Concat(Enumerable.Range(101, 8)).Concat(Enumerable.Range(110, 12));
        Assert.All(needed, id => Assert.Contains(id, cards));
        // A tutorial with no cards would also ask for no card texts in the localization tests, so
        // a count of 0 has to be caught here.
        Assert.All(Md.tutorialCardList, c => Assert.True(c.number_of_cards > 0));
        Assert.All(Md.eventTriggeredTutorialCardList, t => Assert.Contains(t.tutorial_card_id, cards));
        var guides = Md.tutorialGuideList.Select(g => g.id).ToHashSet();
        // Guide ids that must exist. The table may hold more, but removing or renumbering one of
        // these fails.
        int[] neededGuides = [100, 110, 200, 210, 300, 305, 310, 315, 320, 325, 330, 335, 340, 345, 350, 355, 360, 365, 370,
                              400, 410, 420, 500, 510, 600, 610];
        Assert.All(neededGuides, id => Assert.Contains(id, guides));
        Assert.All(Md.tutorialGuideList, g => Assert.Contains(g.character_id, new[] { 1, 2, 3, 8 }));
    }
}
