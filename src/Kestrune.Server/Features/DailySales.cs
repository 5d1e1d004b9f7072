using Kestrune.Server.Storage;

namespace Kestrune.Server.Features;

/// <summary>One game day's sales of one shop.</summary>
public sealed record DaySales(long GameDay, long Sales, long SaleNum, long MaxPrice, int MaxItemId);

/// <summary>
/// Sales per game day, which the sale endpoints add to and the post-login report reads. The day of
/// a sale is the game day in which the server settled it.
/// </summary>
public static class DailySales
{
    public static void Add(Db db, long accountId, long gameDay, long gold, long count, int itemId, long unitPrice)
    {
        if (!db.SeesOwnWrites)
        {
            var added = db.CallState<AddedThisCall>();
            added[(accountId, gameDay)] = added.GetValueOrDefault((accountId, gameDay)) + gold;
        }
        db.Write(
            """
            INSERT INTO daily_sales (account_id, game_day, sales, sale_num, max_price, max_item_id)
            VALUES ($a, $d, $g, $n, $p, $i)
            ON CONFLICT(account_id, game_day) DO UPDATE SET
                sales = sales + excluded.sales,
                sale_num = sale_num + excluded.sale_num,
                max_item_id = CASE WHEN excluded.max_price > max_price THEN excluded.max_item_id ELSE max_item_id END,
                max_price = max(max_price, excluded.max_price);
            """,
            ("$a", accountId), ("$d", gameDay), ("$g", gold), ("$n", count), ("$p", unitPrice), ("$i", itemId));
    }

    /// <summary>What the shop took on <paramref name="gameDay"/> so far, this call's sales included (0 without sales).</summary>
    public static long SalesOn(Db db, long accountId, long gameDay)
    {
        var stored = db.ScalarWithoutOwnWrites<long>("SELECT COALESCE(SUM(sales), 0) FROM daily_sales WHERE account_id = $a AND game_day = $d;",
            ("$a", accountId), ("$d", gameDay));
        // Where the call's reads do not see its writes (its rules run beside the writer), its own sales are added here.
        return db.SeesOwnWrites ? stored : stored + db.CallState<AddedThisCall>().GetValueOrDefault((accountId, gameDay));
    }

    /// <summary>The gold a call added to each account's day.</summary>
    private sealed class AddedThisCall : Dictionary<(long Account, long Day), long>;

    /// <summary>The latest day before <paramref name="today"/> with sales, or none.</summary>
    public static DaySales? LastBefore(Db db, long accountId, long today) =>
        db.QuerySingle(
            "SELECT game_day, sales, sale_num, max_price, max_item_id FROM daily_sales WHERE account_id = $a AND game_day < $t ORDER BY game_day DESC LIMIT 1;",
            r => new DaySales(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt32(4)),
            ("$a", accountId), ("$t", today));
}
