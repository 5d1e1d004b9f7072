using Kestrune;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using MasterItem = Kestrune.Masterdata.Item;
using PlayerExploration = Kestrune.UserDatas.Exploration;

namespace Kestrune.Server.Hosting;

/// <summary>The kinds of call of the game mix, each counted on its own.</summary>
internal enum CallKind : byte
{
    Login,
    CommonParam,
    ShopSale,
    ShopUpdate,
    Alchemize,
    MarketList,
    MarketPurchase,
    MarketRestock,
    ExplorationStart,
    ExplorationComplete,
    ExplorationCompleteInstantly,
    QuestReward,
    DecorationPurchase,
}

internal static class CallKinds
{
    public static string PathOf(CallKind kind) => kind switch
    {
        CallKind.Login => HttpApiEndpoint.UserLogin,
        CallKind.CommonParam => HttpApiEndpoint.CommonParam,
        CallKind.ShopSale => HttpApiEndpoint.ShopSaleRecord,
        CallKind.ShopUpdate => HttpApiEndpoint.ShopUpdate,
        CallKind.Alchemize => HttpApiEndpoint.Alchemize,
        CallKind.MarketList => HttpApiEndpoint.MarketItems,
        CallKind.MarketPurchase => HttpApiEndpoint.MarketItemPurchase,
        CallKind.MarketRestock => HttpApiEndpoint.MarketRestock,
        CallKind.ExplorationStart => HttpApiEndpoint.ExplorationStart,
        CallKind.ExplorationComplete => HttpApiEndpoint.ExplorationComplete,
        CallKind.ExplorationCompleteInstantly => HttpApiEndpoint.ExplorationCompleteInstantly,
        CallKind.QuestReward => HttpApiEndpoint.QuestRewardReceive,
        CallKind.DecorationPurchase => HttpApiEndpoint.DecorationItemPurchase,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}

/// <summary>One player of the game mix: its session, and its state as the game keeps it (merged from every answer).</summary>
internal sealed class LoadPlayer(string session)
{
    public string Session { get; } = session;

    /// <summary>None until its login has answered.</summary>
    public UserData? State { get; set; }

    /// <summary>The market's offers with their stock, as its last list, purchase or restock answered; none until the
    /// market has been opened since the login.</summary>
    public Dictionary<(ShopType Market, int Lineup), MarketItemApiData>? Offers { get; set; }

    /// <summary>Each game signs with moments of its own (the same call within a second gets the next second).</summary>
    public DistinctTimestamps Moments { get; } = new();

    /// <summary>What each section of <see cref="State"/> was last answered as (<see cref="AnswerSections"/>).</summary>
    public ulong[] SectionHashes { get; } = new ulong[Kestrune.Server.Storage.PlayerState.SectionNames.Count];
}

/// <summary>A call ready to send: its body as the game writes it, and what reads the answer into the player.</summary>
internal sealed record GameCall(CallKind Kind, string Body, AnswerReader Answer)
{
    public string Path => CallKinds.PathOf(Kind);
}

/// <summary>Reads an answer (its UTF-8, valid only during the call) into the caller's state; its status, none for no answer.</summary>
internal delegate int? AnswerReader(ReadOnlySpan<byte> body);

/// <summary>
/// The game's own calls from one player at a time, each one the game would send in the player's state (as its last
/// answers left it): a login first; then, drawn by weight, collecting the register ("shop/sale"), a new shelf lineup
/// from the shelf editor ("shop/update"), a craft of an owned recipe that is not impossible with a set of held
/// ingredients inside the recipe's bounds ("alchemy/alchemize"), a market purchase of an offer in stock that the gold
/// pays for (the market's list first when it was not opened since the login, a restock with gems when its shop is
/// sold out), an exploration sent to an open location with a free explorer, the collection of one (at once for gems
/// while it is still under way, as the game offers), the claim of completed quests of one board, a decoration of the
/// shop that is unlocked, not owned and paid for, a new login and the envelope call. A kind the state does not allow
/// now gives way to another draw, so the mix is what the game could send, never a refused call by design.
/// </summary>
internal sealed class GameMix
{
    public const string AppVersion = "1.0.0";

    /// <summary>The weights of the kinds drawn (the market purchase and the collection stand for their preludes).</summary>
    public static readonly IReadOnlyList<(CallKind Kind, int Weight)> DefaultWeights =
    [
        (CallKind.ShopSale, 16),
        (CallKind.ShopUpdate, 12),
        (CallKind.Alchemize, 16),
        (CallKind.MarketPurchase, 14),
        (CallKind.ExplorationStart, 8),
        (CallKind.ExplorationComplete, 8),
        (CallKind.QuestReward, 8),
        (CallKind.DecorationPurchase, 8),
        (CallKind.Login, 4),
        (CallKind.CommonParam, 4),
    ];

    private readonly MasterDataTables _master;
    private readonly (CallKind Kind, int Weight)[] _weights;
    private readonly int _totalWeight;
    private readonly Dictionary<int, UsedAlchemyItem[]> _ingredientSets;
    private readonly int _ticketToGems;

    public GameMix(MasterDataTables master, IReadOnlyList<(CallKind Kind, int Weight)>? weights = null)
    {
        _master = master;
        _weights = [.. (weights ?? DefaultWeights).Where(w => w.Weight > 0)];
        _totalWeight = _weights.Sum(w => w.Weight);
        _ingredientSets = master.recipeList
            .Select(r => (r.recipe_id, Set: IngredientSet(master, r)))
            .Where(r => r.Set is not null)
            .ToDictionary(r => r.recipe_id, r => r.Set!);
        _ticketToGems = Math.Max(1, GemConversion.Rates(master).TicketToOrb);
    }

    /// <summary>The recipes the mix can craft: those with a set of ingredients inside their bounds.</summary>
    public IReadOnlyCollection<int> CraftableRecipes => _ingredientSets.Keys;

    // The game reads the stored session id when it makes a request record; each client thread makes one player's at a time.
    [ThreadStatic] private static string? t_session;

    static GameMix()
    {
        var earlier = RequestContext.SessionIdProvider;
        RequestContext.SessionIdProvider = () => t_session ?? earlier();
    }

    /// <summary>The next call of <paramref name="player"/> at the server moment <paramref name="now"/> (Unix seconds).</summary>
    public GameCall Next(LoadPlayer player, Random random, double now)
    {
        t_session = player.Session;
        try
        {
            if (player.State is null) return Login(player);
            for (var draw = 0; draw < 8; draw++)
            {
                if (Build(Draw(random), player, random, now) is { } call) return call;
            }
            return ShopSale(player, now);
        }
        finally
        {
            t_session = null;
        }
    }

    private CallKind Draw(Random random)
    {
        var roll = random.Next(_totalWeight);
        foreach (var (kind, weight) in _weights)
        {
            roll -= weight;
            if (roll < 0) return kind;
        }
        return _weights[^1].Kind;
    }

    private GameCall? Build(CallKind kind, LoadPlayer player, Random random, double now) => kind switch
    {
        CallKind.Login => Login(player),
        CallKind.CommonParam => CommonParam(),
        CallKind.ShopSale => ShopSale(player, now),
        CallKind.ShopUpdate => ShopUpdate(player, random, now),
        CallKind.Alchemize => Alchemize(player, random),
        CallKind.MarketPurchase => Market(player, random),
        CallKind.ExplorationStart => ExplorationStart(player, random),
        CallKind.ExplorationComplete => ExplorationComplete(player, random, now),
        CallKind.QuestReward => QuestReward(player, random),
        CallKind.DecorationPurchase => DecorationPurchase(player, random),
        _ => null,
    };

    // ---- The calls ----

    private static GameCall Login(LoadPlayer player) =>
        new(CallKind.Login, KestruneJson.Serialize(new UserLoginRequest(AppVersion, "LoadTest", "Linux")), body =>
        {
            // A login answers the whole state: every section is read, and what each was answered as is noted.
            AnswerSections.Note(body, player.SectionHashes);
            var response = KestruneJson.Deserialize<UserLoginResponse>(body);
            if (IsSuccess(response) && response.user_data is { } data)
            {
                // A login answers the whole state; the market is listed again when next opened.
                var state = new UserData();
                state.MergeSections(data);
                player.State = state;
                player.Offers = null;
            }
            else
            {
                AnswerSections.Forget(player.SectionHashes);
            }
            return response.common_param?.status;
        });

    private static GameCall CommonParam() =>
        new(CallKind.CommonParam, KestruneJson.Serialize(new MasterDataUpdateCheckRequest()), body => StatusOf(body));

    /// <summary>The register's collection when it holds sales; else the pooling sale the workshop sends after a craft.</summary>
    private static GameCall ShopSale(LoadPlayer player, double now)
    {
        var state = player.State!;
        var salesWaiting = state.shop is { pooling_gold: > 0 } || (state.shelves ?? []).Any(s => s.CalculateStock(now) < s.stock);
        return Merging<ShopSaleResponse>(CallKind.ShopSale, new ShopSaleRequest(pooling: !salesWaiting), player);
    }

    /// <summary>The shelf editor's lineup: each shelf keeps what it shows or takes another crafted item the player has,
    /// never one item on two shelves, at most the capacity of each.</summary>
    private GameCall ShopUpdate(LoadPlayer player, Random random, double now)
    {
        var state = player.State!;
        var shelves = (state.shelves ?? []).OrderBy(s => s.shelf_id).ToList();
        var capacity = _master.capacityList.FirstOrDefault(c => c.id == state.user?.capacity_level)?.capacity_num ?? 0;
        var owned = new Dictionary<int, int>();
        foreach (var item in state.items ?? [])
        {
            if (item.IsAlchemizedIn(_master)) owned[item.item_id] = Math.Max(0, item.item_num);
        }
        foreach (var shelf in shelves.Where(s => s.item_id != 0))
        {
            owned[shelf.item_id] = owned.GetValueOrDefault(shelf.item_id) + shelf.CalculateStock(now);
        }
        var others = owned.Where(o => o.Value > 0).Select(o => o.Key).OrderBy(_ => random.Next()).ToList();
        var used = new HashSet<int>();
        var lineup = new List<ShopUpdateRequest.Shelf>();
        foreach (var shelf in shelves)
        {
            var keep = shelf.item_id != 0 && shelf.CalculateStock(now) > 0 && random.Next(2) == 0 && !used.Contains(shelf.item_id);
            var itemId = keep ? shelf.item_id : others.FirstOrDefault(id => !used.Contains(id));
            var stock = itemId == 0 ? 0 : Math.Min(capacity, owned[itemId]);
            if (stock > 0) used.Add(itemId);
            // A sold-out shelf goes as an empty one, as the editor sends it.
            lineup.Add(new ShopUpdateRequest.Shelf(shelf.shelf_id, stock > 0 ? itemId : 0, stock));
        }
        return Merging<ShopUpdateResponse>(CallKind.ShopUpdate, new ShopUpdateRequest([.. lineup], updateQuests: true), player);
    }

    private GameCall? Alchemize(LoadPlayer player, Random random)
    {
        var state = player.State!;
        var effects = Effects(state);
        var held = (state.items ?? []).ToDictionary(i => i.item_id, i => i.item_num);
        var ready = new List<(RecipeMasterData Recipe, UsedAlchemyItem[] Set)>();
        foreach (var owned in state.recipes ?? [])
        {
            if (_master.FindRecipe(owned.recipe_id) is not { } recipe || !_ingredientSets.TryGetValue(recipe.recipe_id, out var set)) continue;
            var difficulty = AlchemyRules.Difficulty(_master, AlchemyRules.LevelDifference(effects, state.user?.alchemy_level ?? 1, recipe.recipe_difficulty_level));
            if (difficulty == AlchemyRecipeDifficulty.Impossible) continue;
            // The product must stay below the owned ceiling with a doubled yield.
            if (AlchemyRules.TotalOwnedCount(state.items, state.shelves, recipe.recipe_item_id) + 2 * recipe.recipe_item_count >= AlchemyRules.OwnedItemMaxCount) continue;
            if (set.All(i => held.GetValueOrDefault(i.item_id) >= i.item_num)) ready.Add((recipe, set));
        }
        if (ready.Count == 0) return null;
        var (chosen, ingredients) = ready[random.Next(ready.Count)];
        return Merging<AlchemizeResponse>(CallKind.Alchemize, new AlchemizeRequest(chosen.recipe_id, ingredients), player);
    }

    /// <summary>The market: its list when not opened since the login, a purchase the gold pays for from an offer in
    /// stock, or a restock with gems of a shop with a sold-out offer.</summary>
    private GameCall? Market(LoadPlayer player, Random random)
    {
        var state = player.State!;
        if (player.Offers is null)
        {
            return new GameCall(CallKind.MarketList, KestruneJson.Serialize(new MarketItemsRequest()), body =>
            {
                var response = KestruneJson.Deserialize<MarketItemResponse>(AnswerSections.WithoutUnchanged(body, player.SectionHashes));
                if (IsSuccess(response))
                {
                    Merge(player, response.user_data);
                    player.Offers = (response.market_items ?? []).ToDictionary(o => (o.market_id, o.lineup_item_id));
                }
                else
                {
                    AnswerSections.Forget(player.SectionHashes);
                }
                return response.common_param?.status;
            });
        }
        var user = state.user!;
        var effects = Effects(state);
        var buyable = new List<(MarketItemApiData Offer, int Max)>();
        foreach (var offer in player.Offers.Values)
        {
            if (offer.is_movie_reward || offer.lineup_type == MarketLineupType.Crowns || offer.stock < 1) continue;
            var price = DecorationEffectRules.ApplyMarketItemPriceEffect(effects, offer.price, (int)offer.market_id);
            var ownedCount = state.items?.FirstOrDefault(i => i.item_id == offer.item_id)?.item_num ?? 0;
            var max = MarketRules.MaxPurchasableCount(offer.stock, user.free_gold, price, ownedCount);
            if (max >= 1) buyable.Add((offer, max));
        }
        if (buyable.Count > 0)
        {
            var (offer, max) = buyable[random.Next(buyable.Count)];
            var count = 1 + random.Next(max);
            var request = new MarketItemPurchaseRequest(new MarketOfferIdentifier(offer.market_id, offer.lineup_item_id, false), false, count);
            return new GameCall(CallKind.MarketPurchase, KestruneJson.Serialize(request), body =>
            {
                var response = KestruneJson.Deserialize<MarketItemPurchaseResponse>(AnswerSections.WithoutUnchanged(body, player.SectionHashes));
                if (IsSuccess(response))
                {
                    Merge(player, response.user_data);
                    if (response.market_item is { } updated) player.Offers[(updated.market_id, updated.lineup_item_id)] = updated;
                }
                else
                {
                    AnswerSections.Forget(player.SectionHashes);
                }
                return response.common_param?.status;
            });
        }
        var soldOut = player.Offers.Values
            .Where(o => !o.is_movie_reward && o.lineup_type != MarketLineupType.Crowns && o.stock < 1)
            .Select(o => o.market_id)
            .Distinct()
            .Where(m => user.TotalGems >= _master.GetMarket(m).stock_gem)
            .ToList();
        if (soldOut.Count == 0) return null;
        var market = soldOut[random.Next(soldOut.Count)];
        return new GameCall(CallKind.MarketRestock, KestruneJson.Serialize(new MarketRestockRequest(market, useGems: true)), body =>
        {
            var response = KestruneJson.Deserialize<MarketRestockResponse>(AnswerSections.WithoutUnchanged(body, player.SectionHashes));
            if (IsSuccess(response))
            {
                Merge(player, response.user_data);
                foreach (var updated in response.market_items ?? []) player.Offers[(updated.market_id, updated.lineup_item_id)] = updated;
            }
            else
            {
                AnswerSections.Forget(player.SectionHashes);
            }
            return response.common_param?.status;
        });
    }

    private GameCall? ExplorationStart(LoadPlayer player, Random random)
    {
        var state = player.State!;
        var events = (state.events ?? []).Select(e => e.event_id).ToHashSet();
        var runs = state.explorations ?? [];
        if (runs.Count(r => r.status == PlayerExploration.Status.NotComplete) >= ExplorationRules.MaxExplorers(_master.explorationLevelList, events)) return null;
        var effects = Effects(state);
        var tickets = state.items?.FirstOrDefault(i => i.item_id == _master.SystemProperties.ExplorationTicketItemId)?.item_num ?? 0;
        var open = _master.explorationList.Where(location =>
            ExplorationRules.IsUnlocked(location, events)
            && !runs.Any(r => r.exploration_id == location.exploration_id && r.status == PlayerExploration.Status.NotComplete)
            && (location.exploration_value_type == ExplorationCostType.Gold
                ? DecorationEffectRules.ApplyExplorationPriceEffect(effects, location.exploration_value, location.exploration_id) <= state.user!.free_gold
                : tickets >= location.exploration_value)).ToList();
        if (open.Count == 0) return null;
        var chosen = open[random.Next(open.Count)];
        return Merging<ExplorationStartResponse>(CallKind.ExplorationStart, new ExplorationStartRequest(chosen.exploration_id), player);
    }

    /// <summary>The collection of a finished run; else one still under way finished at once for gems (not within its
    /// last minute, when the game shows it as arriving).</summary>
    private GameCall? ExplorationComplete(LoadPlayer player, Random random, double now)
    {
        var state = player.State!;
        var running = (state.explorations ?? []).Where(r => r.status == PlayerExploration.Status.NotComplete).ToList();
        // A second's margin: this client's reckoning of the server's clock may run a little ahead.
        var done = running.Where(r => r.complete_at + 1 <= now).ToList();
        if (done.Count > 0)
        {
            var run = done[random.Next(done.Count)];
            return Merging<ExplorationCompleteResponse>(CallKind.ExplorationComplete, new ExplorationCompleteRequest(run.exploration_id), player);
        }
        var effects = Effects(state);
        var gems = state.user!.TotalGems;
        var going = running.Where(r => r.complete_at - now > ExplorationRules.FreezeBeforeEnd.TotalSeconds
                                       && _master.FindExploration(r.exploration_id) is { } location
                                       && ExplorationRules.InstantCompleteGems(r.complete_at, now, ExplorationRules.DurationSeconds(effects, location), location.exploration_base_gem) <= gems)
            .ToList();
        if (going.Count == 0) return null;
        var chosen = going[random.Next(going.Count)];
        return Merging<ExplorationCompleteInstantlyResponse>(CallKind.ExplorationCompleteInstantly,
            new ExplorationCompleteInstantlyRequest(chosen.exploration_id, false, (int)now), player);
    }

    /// <summary>One completed quest, or every completed quest of its board ("claim all").</summary>
    private GameCall? QuestReward(LoadPlayer player, Random random)
    {
        var claimable = (player.State!.quests ?? [])
            .Select(q => (Quest: q, Row: _master.FindQuest(q.quest_id)))
            .Where(q => q.Row is not null && !q.Quest.is_clear && q.Quest.count >= Math.Max(1, q.Row.quest_clear_value))
            .ToList();
        if (claimable.Count == 0) return null;
        var one = claimable[random.Next(claimable.Count)];
        int[] ids = random.Next(2) == 0
            ? [one.Quest.quest_id]
            : [.. claimable.Where(q => q.Row!.quest_category == one.Row!.quest_category).Select(q => q.Quest.quest_id)];
        return Merging<QuestRewardReceiveResponse>(CallKind.QuestReward, new QuestRewardReceiveRequest(ids), player);
    }

    /// <summary>A decoration on sale to the player (unlocked, not owned) that its gold, gems or tickets pay for, gems
    /// covering missing tickets at the exchange rate.</summary>
    private GameCall? DecorationPurchase(LoadPlayer player, Random random)
    {
        var state = player.State!;
        var user = state.user!;
        var owned = (state.decoitems ?? []).Select(d => d.decoitem_id).ToHashSet();
        var candidates = _master.DecoItems.Where(row =>
        {
            if (DecorationShopRules.CheckPurchase(_master, row.decoitem_id, row.decoitem_category, user.shop_level, owned) != DecorationPurchaseRefusal.None) return false;
            return row.PriceCurrency switch
            {
                Currency.Gold => row.decoitem_value <= user.free_gold,
                Currency.Gems => row.decoitem_value <= user.TotalGems,
                Currency.DecoTickets => DecorationShopRules.TicketItemIdFor(_master, row.decoitem_category) is { } ticket
                                        && ((state.items?.FirstOrDefault(i => i.item_id == ticket)?.item_num ?? 0) >= row.decoitem_value
                                            || (long)row.decoitem_value * _ticketToGems <= user.TotalGems),
                _ => false,
            };
        }).ToList();
        if (candidates.Count == 0) return null;
        var chosen = candidates[random.Next(candidates.Count)];
        return Merging<DecoItemPurchaseResponse>(CallKind.DecorationPurchase,
            new DecoItemPurchaseRequest([new DecoItemData(chosen.decoitem_category, chosen.decoitem_id)]), player);
    }

    // ---- Reading answers ----

    private static GameCall Merging<T>(CallKind kind, BaseRequest request, LoadPlayer player) where T : BaseResponse, IUserDataContainer =>
        new(kind, KestruneJson.Serialize(request), body =>
        {
            var response = KestruneJson.Deserialize<T>(AnswerSections.WithoutUnchanged(body, player.SectionHashes));
            if (!IsSuccess(response)) return Unmerged(player, response);
            Merge(player, response.user_data);
            return response.common_param?.status;
        });

    private static void Merge(LoadPlayer player, UserData? data)
    {
        if (data is not null) player.State!.MergeSections(data);
    }

    /// <summary>An answer not merged: what its sections were noted as is not what the player holds.</summary>
    private static int? Unmerged(LoadPlayer player, BaseResponse response)
    {
        AnswerSections.Forget(player.SectionHashes);
        return response.common_param?.status;
    }

    /// <summary>An answer of the success family (a failed craft is one too: an ordinary outcome of the cauldron).</summary>
    private static bool IsSuccess(BaseResponse response) => response.common_param?.status / 1_000_000 == 1;

    private EffectTable Effects(UserData state) =>
        new(DecorationEffectRules.CalculateOwnedEffects(_master, (state.decoitems ?? []).Select(d => d.decoitem_id)));

    /// <summary>The <c>common_param.status</c> of one whole, well-formed JSON answer; none for anything else.</summary>
    public static int? StatusOf(ReadOnlySpan<byte> body)
    {
        var reader = new System.Text.Json.Utf8JsonReader(body);
        int? status = null;
        try
        {
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return null;
            while (reader.Read())
            {
                if (reader.TokenType == System.Text.Json.JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals("common_param"u8))
                {
                    if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return null;
                    while (reader.Read() && reader.TokenType != System.Text.Json.JsonTokenType.EndObject)
                    {
                        if (reader.TokenType == System.Text.Json.JsonTokenType.PropertyName && reader.CurrentDepth == 2 && reader.ValueTextEquals("status"u8))
                        {
                            if (!reader.Read() || !reader.TryGetInt32(out var value)) return null;
                            status = value;
                        }
                        else if (reader.TokenType is System.Text.Json.JsonTokenType.StartObject or System.Text.Json.JsonTokenType.StartArray)
                        {
                            reader.Skip();
                        }
                    }
                }
            }
            // The reader has read to the end of the answer without a fault: one complete value, nothing after it.
            return status;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    // ---- Ingredient sets ----

    /// <summary>
    /// A set of ingredients that meets a recipe's key item, grade and element bounds within its unit limit, found once
    /// from the master data (at most three kinds, fewest units first); none when no such set exists.
    /// </summary>
    internal static UsedAlchemyItem[]? IngredientSet(MasterDataTables master, RecipeMasterData recipe)
    {
        var requirements = AlchemyRequirements.Of(recipe);
        var ingredients = master.itemList.Where(i => i.item_type == ItemType.Ingredient)
            .Where(i => i.item_id == requirements.RecipeKeyItem
                        || (i.element_num > 0 && requirements.Bounds(i.Element).Max > 0))
            .OrderBy(i => i.item_id)
            .ToList();
        var limit = requirements.IsLimited ? requirements.MaterialCountLimit : 20;
        UsedAlchemyItem[]? best = null;
        var bestUnits = int.MaxValue;
        var chosen = new List<(MasterItem Item, int Count)>();

        void Search(int from, int units, int fire, int water, int wood)
        {
            if (chosen.Count > 0 && units < bestUnits && AlchemyRules.CheckCraft(requirements, AlchemyRules.Balance.Of(chosen, requirements)) is null)
            {
                best = [.. chosen.Select(c => new UsedAlchemyItem(c.Item.item_id, c.Count))];
                bestUnits = units;
            }
            if (chosen.Count == 3) return;
            for (var i = from; i < ingredients.Count; i++)
            {
                var item = ingredients[i];
                for (var count = 1; units + count <= limit && units + count < bestUnits; count++)
                {
                    var value = count * item.element_num;
                    var (f, w, d) = (fire + (item.Element == Element.Fire ? value : 0), water + (item.Element == Element.Water ? value : 0),
                        wood + (item.Element == Element.Wood ? value : 0));
                    // Element values only grow with more units: past a maximum, more of this one never fits.
                    if (f > requirements.Fire.Max || w > requirements.Water.Max || d > requirements.Wood.Max) break;
                    chosen.Add((item, count));
                    Search(i + 1, units + count, f, w, d);
                    chosen.RemoveAt(chosen.Count - 1);
                }
            }
        }

        Search(0, 0, 0, 0, 0);
        return best;
    }
}
