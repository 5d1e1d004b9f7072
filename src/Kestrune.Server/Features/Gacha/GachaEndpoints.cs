using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Content;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Features.Gacha;

/// <summary>
/// The daily home gacha, drawn after a video. "shop/gacha" counts the draw under the video category of the window
/// the server's own Japan time falls in (<see cref="HomeGachaWindow"/>: morning 05:00–15:59, evening otherwise),
/// refused once the window's daily limit is reached (<see cref="MovieRewards"/>, whose counts turn at 05:00 Japan
/// time); it then draws one lot of that category's table from the server tables by weight and gives it. Without a
/// table for the category nothing is counted and the call is refused. The answer lists the rewards and carries the
/// user, items, decorations and the video counts.
/// </summary>
internal static class GachaEndpoints
{
    /// <summary>Case of "shop/gacha" when the server tables have no lot for the window's category.</summary>
    public const int CaseNoTable = 10;

    private static readonly string[] AnsweredSections = ["user", "items", "decoitems", MovieRewards.Section];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("shop/gacha", ApiNumbers.ShopGacha, Draw),
    ];

    private static ApiAnswer Draw(ApiCall call)
    {
        var category = HomeGachaWindow.CategoryAt(GameDay.ToJapanTime(call.Now).Hour);
        var lots = call.Services.Tables.Current.Gacha.Where(l => l.Category == category).ToList();
        if (lots.Count == 0) throw call.Fail(CaseNoTable, "no gacha table for category " + (int)category);

        var state = PlayerState.Load(call.Db, call.Account.Id);
        MovieRewards.Count(call, state, category);
        var lot = Pick(lots, Random.Shared.NextInt64(lots.Sum(l => (long)l.Weight)));
        Grants.Apply(state, call.Master, [new Grant(lot.Type, lot.TargetId, lot.Value)]);
        state.Save();
        return new ApiAnswer(new HomeGachaResponse
        {
            user_data = state.Only(AnsweredSections),
            rewards = [new GachaReward { type = lot.Type, target_id = lot.TargetId, value = lot.Value }],
        }, call.Success());
    }

    /// <summary>The lot that <paramref name="roll"/> (0 to the weights' sum, exclusive) falls on.</summary>
    internal static GachaLot Pick(IReadOnlyList<GachaLot> lots, long roll)
    {
        foreach (var lot in lots)
        {
            if (roll < lot.Weight) return lot;
            roll -= lot.Weight;
        }
        return lots[^1];
    }
}
