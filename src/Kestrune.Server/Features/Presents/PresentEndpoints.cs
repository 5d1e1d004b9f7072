using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Content;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Features.Presents;

/// <summary>
/// The present box. A present holds one thing (kind, id where the kind has one, count) between its start and its
/// expiry. "presents" lists the player's unreceived presents that have started, expired ones too (the game marks
/// them and refuses to claim them); a present that has expired unopened is written once to the received-items
/// history as expired. "presents/open" receives the listed ids in one go: every id must be one of the player's
/// started presents; an expired one (now later than its expiry) refuses the whole call; one already received
/// gives nothing again, so a resent request is harmless. The answer sums what was given and carries the user,
/// items, decorations and the count of presents still claimable (<c>available_present_num</c>, the home badge),
/// which both endpoints also store. A new account finds the welcome presents of the server tables in its box.
/// </summary>
internal static class PresentEndpoints
{
    /// <summary>Case of "presents/open" for an id that is not one of the player's presents.</summary>
    public const int CaseUnknownPresent = 10;
    /// <summary>Case of "presents/open" for a present past its expiry.</summary>
    public const int CasePresentExpired = 11;
    /// <summary>Most ids one "presents/open" accepts.</summary>
    public const int MaxOpenedAtOnce = 100;
    /// <summary>Most presents one listing shows, the newest first.</summary>
    public const int MaxListed = 200;

    private static readonly string[] OpenSections = ["user", "items", "decoitems", "available_present_num"];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("presents", ApiNumbers.PresentList, List),
        new("presents/open", ApiNumbers.PresentOpen, Open),
    ];

    private sealed record Stored(long Id, string Name, string Message, BaseItemType Type, int TargetId, int Count,
        long StartedAt, long ExpiredAt, long? ReceivedAt, bool ExpiryLogged);

    /// <summary>Puts a present into a player's box.</summary>
    public static void Give(Db db, long accountId, string name, string message, Grant what, long startedAt, long expiredAt) =>
        db.Write(
            """
            INSERT INTO presents (account_id, name, message, item_type, item_id, item_num, started_at, expired_at)
            VALUES ($a, $n, $m, $t, $i, $c, $s, $e);
            """,
            ("$a", accountId), ("$n", name), ("$m", message), ("$t", (int)what.Type), ("$i", what.TargetId), ("$c", what.Count),
            ("$s", startedAt), ("$e", expiredAt));

    /// <summary>The welcome presents of a new account, named in the player's language, and its badge count.</summary>
    public static void GiveWelcome(ApiCall call, long accountId, PlayerState state, bool japanese)
    {
        var texts = call.Services.Texts;
        foreach (var present in call.Services.Tables.Current.WelcomePresents)
        {
            Give(call.Db, accountId, texts.Get(present.NameKey, japanese), texts.Get(present.MessageKey, japanese),
                new Grant(present.Type, present.TargetId, present.Count),
                call.NowSeconds + present.StartsAfterSeconds, call.NowSeconds + present.ExpiresAfterSeconds);
        }
        state.AvailablePresentNum = Claimable(call.Db, accountId, call.NowSeconds);
    }

    private static ApiAnswer List(ApiCall call)
    {
        var now = call.NowSeconds;
        var listed = Load(call.Db, call.Account.Id, now).Where(p => p.ReceivedAt is null).ToList();
        foreach (var present in listed.Where(p => !p.ExpiryLogged && now > p.ExpiredAt))
        {
            ReceivedItemsLog.Add(call.Db, call.Account.Id,
                new ReceivedEntry(ReceivedPresentCategory.Expired, present.Type, present.TargetId, present.Count, present.Message, present.ExpiredAt));
            call.Db.Write("UPDATE presents SET expiry_logged = 1 WHERE id = $id;", ("$id", present.Id));
        }
        var state = PlayerState.Load(call.Db, call.Account.Id);
        state.AvailablePresentNum = listed.Count(p => now <= p.ExpiredAt);
        state.Save();

        var presents = listed.Select(p => new PresentListResponse.Present
        {
            present_id = p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            present_name = p.Name,
            present_message = p.Message,
            present_details = [new PresentListResponse.PresentDetail(p.Type, p.TargetId, p.Count)],
            started_at = p.StartedAt,
            expired_at = p.ExpiredAt,
            present_status = PresentListResponse.PresentStatus.NotReceived,
        }).ToArray();
        return new ApiAnswer(new PresentListResponse { presents = presents }, call.Success());
    }

    private static ApiAnswer Open(ApiCall call)
    {
        var request = call.Read<PresentOpenRequest>();
        if (request.present_ids is not { Length: > 0 and <= MaxOpenedAtOnce } ids)
        {
            throw call.Fail(ApiStatus.CaseParameterError, "present ids missing or too many");
        }
        var now = call.NowSeconds;
        var own = Load(call.Db, call.Account.Id, now).ToDictionary(p => p.Id);
        var opened = new List<Stored>();
        foreach (var text in ids.Distinct(StringComparer.Ordinal))
        {
            if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
                || !own.TryGetValue(id, out var present))
            {
                throw call.Fail(CaseUnknownPresent, "unknown present");
            }
            if (present.ReceivedAt is not null) continue;
            if (now > present.ExpiredAt) throw call.Fail(CasePresentExpired, "present " + id + " expired");
            opened.Add(present);
        }

        var state = PlayerState.Load(call.Db, call.Account.Id);
        var grants = opened.Select(p => new Grant(p.Type, p.TargetId, p.Count)).ToList();
        Grants.Apply(state, call.Master, grants);
        foreach (var present in opened)
        {
            call.Db.Write("UPDATE presents SET received_at = $now WHERE id = $id;", ("$now", now), ("$id", present.Id));
            ReceivedItemsLog.Add(call.Db, call.Account.Id,
                new ReceivedEntry(ReceivedPresentCategory.PresentBox, present.Type, present.TargetId, present.Count, present.Message, now));
        }
        state.AvailablePresentNum = Claimable(call.Db, call.Account.Id, now);
        state.Save();
        return new ApiAnswer(new PresentOpenResponse { user_data = state.Only(OpenSections), presents = Sum(grants) }, call.Success());
    }

    private static Reward Sum(List<Grant> grants)
    {
        int Total(BaseItemType type) => (int)Math.Min(grants.Where(g => g.Type == type).Sum(g => (long)g.Count), int.MaxValue);
        return new Reward
        {
            free_gold = Total(BaseItemType.Gold),
            free_gem = Total(BaseItemType.GemsFree),
            paid_gem = Total(BaseItemType.GemsPaid),
            shop_exp = Total(BaseItemType.Experience),
            items = grants.Where(g => g.Type == BaseItemType.Item).GroupBy(g => g.TargetId)
                .Select(g => new Api.ResponseSchema.Item(g.Key, (int)Math.Min(g.Sum(x => (long)x.Count), int.MaxValue))).ToArray(),
            decoitems = grants.Where(g => g.Type == BaseItemType.DecorationItem).Select(g => g.TargetId).Distinct().Select(id => new Api.ResponseSchema.DecoItem(id)).ToArray(),
        };
    }

    private static int Claimable(Db db, long accountId, long now) =>
        Load(db, accountId, now).Count(p => p.ReceivedAt is null && now <= p.ExpiredAt);

    private static List<Stored> Load(Db db, long accountId, long now) =>
        db.Query(
            """
            SELECT id, name, message, item_type, item_id, item_num, started_at, expired_at, received_at, expiry_logged
            FROM presents WHERE account_id = $a AND started_at <= $now ORDER BY started_at DESC, id DESC LIMIT $max;
            """,
            r => new Stored(r.GetInt64(0), r.GetString(1), r.GetString(2), (BaseItemType)r.GetInt32(3), r.GetInt32(4), r.GetInt32(5),
                r.GetInt64(6), r.GetInt64(7), r.GetInt64OrNull(8), r.GetInt32(9) != 0),
            ("$a", accountId), ("$now", now), ("$max", MaxListed));
}
