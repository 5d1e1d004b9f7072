using Kestrune.Api.ResponseSchema;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Features;

/// <summary>One line of the received-items history.</summary>
public sealed record ReceivedEntry(ReceivedPresentCategory Category, BaseItemType Type, int ItemId, int Count, string Message, long ReceivedAt);

/// <summary>
/// The history the settings screen lists: login bonus grants, opened presents and presents that
/// expired unopened. Features that give or let expire write here.
/// </summary>
public static class ReceivedItemsLog
{
    /// <summary>Most entries one answer lists, newest first.</summary>
    public const int MaxListed = 200;

    public static void Add(Db db, long accountId, ReceivedEntry entry) =>
        db.Write(
            """
            INSERT INTO received_items (account_id, category, item_type, item_id, item_num, message, received_at)
            VALUES ($a, $c, $t, $i, $n, $m, $at);
            """,
            ("$a", accountId), ("$c", (int)entry.Category), ("$t", (int)entry.Type), ("$i", entry.ItemId), ("$n", entry.Count),
            ("$m", entry.Message), ("$at", entry.ReceivedAt));

    public static List<ReceivedEntry> List(Db db, long accountId) =>
        db.Query(
            "SELECT category, item_type, item_id, item_num, message, received_at FROM received_items WHERE account_id = $a ORDER BY received_at DESC, id DESC LIMIT $max;",
            r => new ReceivedEntry((ReceivedPresentCategory)r.GetInt32(0), (BaseItemType)r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetString(4), r.GetInt64(5)),
            ("$a", accountId), ("$max", MaxListed));
}
