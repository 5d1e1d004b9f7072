/*
 * Answers the post-login call by working on one PlayerState that is loaded once, changed step by
 * step by the settlement, the quest counts, the bonus payment and the sales report, and then
 * saved. Handle runs the steps in order and compares the stored report's game day with today's to
 * choose between a first call and a repeat. PayLoginBonus and ReportLastDay run only on a first
 * call. The report is kept as JSON, one row per account, and both paths end in Answer, which sends
 * the whole player state.
 */
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Features.Accounts;

/// <summary>
/// "users/post_login", once per game day: settles the shelves (sold-out shelves answer stock 0), raises the items'
/// sales levels as far as their sales reach (both count for the quests), pays the login bonus rewards that the
/// day's login counted, reports the last day with sales against the best figures as they stood before (the login
/// answer still carries those), and raises the best figures. Asked again on the same game day it settles again, repeats the day's report and pays nothing.
/// </summary>
internal static class PostLogin
{
    public const string LoginBonusMessageKey = "received_items_login_bonus_format";

    public static ApiAnswer Handle(ApiCall call)
    {
        var accountId = call.Account.Id;
        var state = PlayerState.Load(call.Db, accountId);
        // Settled first, so the night's sales are booked to their days before the report reads them.
        ShopSettlement.Settle(call, state);
        // Levels are raised before CountSalesLevels runs, so the quests see the levels this call
        // has just reached.
        ShopSettlement.RaiseIntervalLevels(state, call.Master);
        ShopQuests.CountSalesLevels(call, state);
        ShopQuests.CountDisplay(call, state);
        var stored = call.Db.QuerySingle("SELECT game_day, json FROM post_login_reports WHERE account_id = $a;",
            r => new { Day = r.GetInt64(0), Json = r.GetString(1) }, ("$a", accountId));
        if (stored is not null && stored.Day == call.Today)
        {
            // A repeat must save too, because the settlement and quest counts above have already
            // changed the state.
            state.Save();
            return Answer(call, state, KestruneJson.Deserialize<PostLoginResponse.LoginShopInfo>(stored.Json), new Reward());
        }

        // TakeUnpaidRewards marks the rewards paid in the database at once, while the grants sit
        // in state until Save, so no path may leave between this line and Save.
        var reward = PayLoginBonus(call, state);
        var shop = ReportLastDay(call, state);
        state.Save();
        // Storing today's number sends the next call of the day into the repeat branch; the row is
        // overwritten on the next game day.
        call.Db.Write(
            """
            INSERT INTO post_login_reports (account_id, game_day, json) VALUES ($a, $d, $j)
            ON CONFLICT(account_id) DO UPDATE SET game_day = excluded.game_day, json = excluded.json;
            """,
            ("$a", accountId), ("$d", call.Today), ("$j", KestruneJson.Serialize(shop)));
        return Answer(call, state, shop, reward);
    }

    private static ApiAnswer Answer(ApiCall call, PlayerState state, PostLoginResponse.LoginShopInfo shop, Reward reward) =>
        new(new PostLoginResponse
        {
            user_data = state.All(),
            unlock = new UnlockedContent(),
            shop = shop,
            loginbonus_reward = reward,
        }, call.Success());

    private static Reward PayLoginBonus(ApiCall call, PlayerState state)
    {
        var rewards = LoginBonuses.TakeUnpaidRewards(call.Db, call.Master, call.Account.Id);
        if (rewards.Count == 0) return new Reward();
        var grants = rewards.Select(r => new Grant(r.Reward.loginbonus_reward_type, r.Reward.loginbonus_reward_target_id, r.Reward.loginbonus_reward_value)).ToList();
        Grants.Apply(state, call.Master, grants);

        var japanese = AccountEndpoints.IsJapanese(call.Db, call.Account.Id);
        // One log entry per reward row, not merged, since the message text names the campaign day
        // of each.
        foreach (var (row, day) in rewards)
        {
            ReceivedItemsLog.Add(call.Db, call.Account.Id, new ReceivedEntry(ReceivedPresentCategory.LoginBonus, row.loginbonus_reward_type,
                row.loginbonus_reward_target_id, row.loginbonus_reward_value,
                call.Services.Texts.Format(LoginBonusMessageKey, japanese, day), call.NowSeconds));
        }

        // Adds in long and caps at the int maximum: two grants of 1,500,000,000 give 2,147,483,647
        // instead of overflowing.
        int Sum(BaseItemType type) => (int)Math.Min(grants.Where(g => g.Type == type).Sum(g => (long)g.Count), int.MaxValue);
        // Grants of the same item are merged, so 2 and 3 of one id become a single entry of 5,
        // while a decoration is listed once per id without a count.
        return new Reward
        {
            free_gold = Sum(BaseItemType.Gold),
            free_gem = Sum(BaseItemType.GemsFree),
            paid_gem = Sum(BaseItemType.GemsPaid),
            shop_exp = Sum(BaseItemType.Experience),
            items = grants.Where(g => g.Type == BaseItemType.Item)
                .GroupBy(g => g.TargetId)
                .Select(g => new Api.ResponseSchema.Item(g.Key, g.Sum(x => x.Count)))
                .ToArray(),
            decoitems = grants.Where(g => g.Type == BaseItemType.DecorationItem)
                .Select(g => g.TargetId).Distinct()
                .Select(id => new DecoItem(id))
                .ToArray(),
        };
    }

    private static PostLoginResponse.LoginShopInfo ReportLastDay(ApiCall call, PlayerState state)
    {
        // With no earlier sales day the report shows zeros under yesterday's number, which beat no
        // record of zero or more.
        var day = DailySales.LastBefore(call.Db, call.Account.Id, call.Today) ?? new DaySales(call.Today - 1, 0, 0, 0, 0);
        var record = state.SalesRecord ?? new SaleRecord();
        // Strictly greater, so equalling a record of 500 is not new but 501 is.
        var newSales = day.Sales > record.total_sales_record;
        var newCount = day.SaleNum > record.total_sale_num_record;
        var newPrice = day.MaxPrice > record.most_expensive_item_price;
        if (newSales || newCount || newPrice)
        {
            // Each figure rises on its own, and the item id changes only with the price so the two
            // stay a pair. With records of 700 sales and price 80, a day of 900 and 50 stores 900
            // and keeps 80 with its item.
            state.SalesRecord = new SaleRecord
            {
                total_sales_record = Math.Max(day.Sales, record.total_sales_record),
                total_sale_num_record = Math.Max(day.SaleNum, record.total_sale_num_record),
                most_expensive_item_id = newPrice ? day.MaxItemId : record.most_expensive_item_id,
                most_expensive_item_price = Math.Max(day.MaxPrice, record.most_expensive_item_price),
            };
        }
        // Carries the day's own figures even where they fall below the records.
        return new PostLoginResponse.LoginShopInfo
        {
            last_login_day_info = new PostLoginResponse.LoginDayInfo
            {
                total_sales = new PostLoginResponse.Sales { sales = day.Sales, is_new_record = newSales },
                total_sale_num = new PostLoginResponse.SaleNum { num = day.SaleNum, is_new_record = newCount },
                most_expensive_item = new PostLoginResponse.ItemInfo { price = day.MaxPrice, item_id = day.MaxItemId, is_new_record = newPrice },
            },
        };
    }
}
