using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Content;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;

namespace Kestrune.Server.Features.Delivery;

/// <summary>
/// Delivery quests, run by the server's delivery table (<see cref="DeliverySettings"/>).
/// "delivery/accept/order" starts a quest only when the player has unlocked delivery quests (the locked feature's
/// event cleared), no quest is running (one is while its deadline has not passed and an order is open) and the
/// moment of <c>next_quest_start_at</c> (set when the unlock event is achieved, then by every quest) has passed;
/// otherwise, and when the table or the player's known recipes give nothing to order, it answers case 10, which the
/// game takes as "no quest now". A quest holds 1 to <see cref="DeliveryRules.MaxOrders"/> orders (drawn by the
/// table's weights) of distinct crafted items, the products of recipes the player knows, each of a quantity in the
/// table's range; <c>expired_at</c> is now + the duration and <c>next_quest_start_at</c> now + the interval.
/// "delivery/deliver" settles the shelves first (<see cref="ShopSettlement"/>), then refuses a missing quest or
/// slot, a quest past its deadline, a slot already cleared and a player holding too few units (inventory plus the
/// first shelf holding the item, <see cref="DeliveryRules"/>); it takes the units, the inventory's first, and pays
/// the quantity × the effect-adjusted sell price in gold (64 bits) and the shelf's experience for that many units.
/// The last open slot also pays the completion bonus, the table's per cent of the whole quest's gold and experience.
/// The settlement's sales, the shop level reached and the rating of what stays on display count for the quests
/// (<see cref="ShopQuests"/>). Its answer always carries the quest, its orders, the user, the shop, the items, the
/// shelves, the quests and the display rating, and an unlock block
/// (empty: no table unlocks by shop level; the header tells a level-up from the levels).
/// </summary>
internal static class DeliveryEndpoints
{
    /// <summary>"delivery/accept/order": no quest can start now (the game shows nothing for it).</summary>
    public const int CaseNoQuestAvailable = 10;

    /// <summary>"delivery/deliver": no quest, or no order in that slot.</summary>
    public const int CaseUnknownSlot = 10;
    public const int CaseQuestExpired = 11;
    public const int CaseSlotCleared = 12;
    public const int CaseNotEnoughItems = 13;

    public const string QuestSection = "delivery_quest";
    public const string OrdersSection = "delivery_quest_orders";

    private static readonly string[] DeliverSections =
        [QuestSection, OrdersSection, "user", "shop", "items", "shelves", ShopQuests.Section, "display_item_rank"];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new(HttpApiEndpoint.DeliveryQuestOrder, ApiNumbers.DeliveryAcceptOrder, AcceptOrder),
        new(HttpApiEndpoint.DeliveryQuestDeliver, ApiNumbers.DeliveryDeliver, Deliver),
    ];

    /// <summary>Whether a quest is running at <paramref name="now"/>: its deadline is ahead and an order is open.</summary>
    public static bool IsRunning(DeliveryQuest? quest, IEnumerable<DeliveryQuestOrder>? orders, long now) =>
        quest is { expired_at: > 0 } && now < quest.expired_at && (orders ?? []).Any(o => !o.is_clear);

    /// <summary>After the unlock event: the first quest may start at once (a later one keeps its own time).</summary>
    /// <returns>Whether the quest section changed.</returns>
    public static bool OpenAfterUnlock(MasterDataTables master, PlayerState state, int eventId, long now)
    {
        ArgumentNullException.ThrowIfNull(master);
        ArgumentNullException.ThrowIfNull(state);
        var row = master.lockedFeatureList.FirstOrDefault(f => f.id == LockedFeature.Type.DeliveryQuest);
        if (row is null || row.unlock_event_id != eventId) return false;
        var quest = state.Get<DeliveryQuest>(QuestSection) ?? new DeliveryQuest();
        if (quest.next_quest_start_at > 0) return false;
        state.Set(QuestSection, new DeliveryQuest { expired_at = quest.expired_at, next_quest_start_at = now - 1 });
        return true;
    }

    private static ApiAnswer AcceptOrder(ApiCall call)
    {
        var master = call.Master;
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var now = call.NowSeconds;
        if (!master.IsFeatureAvailable(LockedFeature.Type.DeliveryQuest, state.Events))
        {
            throw call.Fail(CaseNoQuestAvailable, "delivery quests are locked");
        }
        var quest = state.Get<DeliveryQuest>(QuestSection) ?? new DeliveryQuest();
        var orders = state.Get<List<DeliveryQuestOrder>>(OrdersSection);
        if (IsRunning(quest, orders, now)) throw call.Fail(CaseNoQuestAvailable, "a quest is running");
        if (quest.next_quest_start_at <= 0 || now <= quest.next_quest_start_at)
        {
            throw call.Fail(CaseNoQuestAvailable, "the next quest starts at " + quest.next_quest_start_at);
        }
        var table = call.Services.Tables.Current.Delivery ?? throw call.Fail(CaseNoQuestAvailable, "no delivery table");
        var products = (state.Get<List<UserRecipe>>("recipes") ?? [])
            .Select(r => master.FindRecipe(r.recipe_id)?.recipe_item_id ?? 0)
            .Where(id => master.Items.TryGetValue(id, out var row) && row.item_type == ItemType.AlchemizedItem)
            .Distinct()
            .ToList();
        if (products.Count == 0) throw call.Fail(CaseNoQuestAvailable, "no crafted item to order");

        var dice = call.Services.Options.Random ?? Random.Shared;
        var count = Math.Min(DrawOrderCount(table.OrderCountWeights, dice), products.Count);
        var placed = new List<DeliveryQuestOrder>(count);
        for (var slot = 1; slot <= count; slot++)
        {
            var index = dice.Next(products.Count);
            var item = products[index];
            products.RemoveAt(index);
            placed.Add(new DeliveryQuestOrder { slot_id = slot, item_id = item, quantity = dice.Next(table.QuantityMin, table.QuantityMax + 1) });
        }
        state.Set(QuestSection, new DeliveryQuest { expired_at = now + table.DurationSeconds, next_quest_start_at = now + table.IntervalSeconds });
        state.Set(OrdersSection, placed);
        state.Save();
        return new ApiAnswer(new DeliveryQuestOrderResponse { user_data = state.Only(QuestSection, OrdersSection) }, call.Success());
    }

    /// <summary>One to four orders by the table's weights (weights past the fourth are ignored).</summary>
    private static int DrawOrderCount(IReadOnlyList<int> weights, Random dice)
    {
        var usable = weights.Take(DeliveryRules.MaxOrders).Select(w => Math.Max(0, w)).ToList();
        var roll = dice.Next(usable.Sum());
        for (var i = 0; i < usable.Count; i++)
        {
            if (roll < usable[i]) return i + 1;
            roll -= usable[i];
        }
        return 1;
    }

    private static ApiAnswer Deliver(ApiCall call)
    {
        var request = call.Read<DeliveryQuestDeliverItemRequest>();
        var master = call.Master;
        var state = PlayerState.Load(call.Db, call.Account.Id);
        ShopSettlement.Settle(call, state);
        var shelves = ShopSettlement.Normalize(state, master);
        var now = call.NowSeconds;

        var quest = state.Get<DeliveryQuest>(QuestSection);
        var orders = state.Get<List<DeliveryQuestOrder>>(OrdersSection) ?? [];
        var index = orders.FindIndex(o => o.slot_id == request.slot_id);
        if (quest is not { expired_at: > 0 } || index < 0) throw call.Fail(CaseUnknownSlot, "slot " + request.slot_id);
        // The deadline's own second already counts as passed, as it does for the game's countdown.
        if (now >= quest.expired_at) throw call.Fail(CaseQuestExpired, "the quest ended at " + quest.expired_at);
        var order = orders[index];
        if (order.is_clear) throw call.Fail(CaseSlotCleared, "slot " + order.slot_id + " was delivered");
        var items = state.Items ?? [];
        var take = DeliveryRules.PlanTake(items, shelves, order.item_id, order.quantity, now)
            ?? throw call.Fail(CaseNotEnoughItems, $"{order.quantity} of item {order.item_id} needed");

        if (take.FromInventory > 0)
        {
            var owned = items.FindIndex(i => i.item_id == order.item_id);
            var old = items[owned];
            items[owned] = new Item(old.item_id, old.item_num - take.FromInventory, old.interval_level, old.interval_exp);
            state.Items = items;
        }
        if (take.FromShelf > 0)
        {
            state.Shelves = shelves.Select(s => s.shelf_id == take.ShelfId ? DeliveryRules.TakeFromShelf(s, take.FromShelf, now) : s).ToList();
        }

        var effects = ShopSettlement.Effects(master, state);
        long Gold(DeliveryQuestOrder o) => DeliveryRules.RewardGold(o.quantity, DecorationEffectRules.GetItemSellPrice(effects, master, o.item_id));
        long Exp(DeliveryQuestOrder o) =>
            (long)Math.Max(0, o.quantity) * ShelfRules.ShopExpPerUnit(DecorationEffectRules.GetItemSellPrice(effects, master, o.item_id));
        var gold = Gold(order);
        var exp = Exp(order);
        orders[index] = new DeliveryQuestOrder { slot_id = order.slot_id, item_id = order.item_id, quantity = order.quantity, is_clear = true };
        state.Set(OrdersSection, orders);

        long bonusGold = 0, bonusExp = 0;
        if (orders.All(o => o.is_clear))
        {
            var percent = call.Services.Tables.Current.Delivery?.CompleteBonusPercent ?? 0;
            bonusGold = orders.Sum(Gold) * percent / 100;
            bonusExp = orders.Sum(Exp) * percent / 100;
        }
        Grants.Apply(state, master, [.. GoldGrants(gold + bonusGold), new Grant(BaseItemType.Experience, 0, ClampToInt(exp + bonusExp))]);
        ShopQuests.CountShopLevel(call, state);
        ShopQuests.CountDisplay(call, state);
        state.Save();
        return new ApiAnswer(new DeliveryQuestDeliverItemResponse
        {
            user_data = state.Only(DeliverSections),
            deliver_result = new DeliveryQuestResult
            {
                deliver_free_gold_obtained = ClampToInt(gold),
                deliver_shop_exp_obtained = ClampToInt(exp),
                complete_bonus_free_gold = ClampToInt(bonusGold),
                complete_bonus_shop_exp = ClampToInt(bonusExp),
            },
            unlock = new UnlockedContent(),
        }, call.Success());
    }

    /// <summary>Gold beyond one grant's 32 bits is paid in several grants, so the player gets all of it.</summary>
    private static IEnumerable<Grant> GoldGrants(long gold)
    {
        for (var left = gold; left > 0; left -= int.MaxValue)
        {
            yield return new Grant(BaseItemType.Gold, 0, (int)Math.Min(left, int.MaxValue));
        }
    }

    private static int ClampToInt(long value) => (int)Math.Clamp(value, 0, int.MaxValue);
}
