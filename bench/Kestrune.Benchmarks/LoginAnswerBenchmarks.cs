/*
 * Measures what a client spends on a large login answer. Setup builds the JSON text once and reads
 * it into a stored player state; the two benchmarks then parse that same text on each call, one
 * stopping there and the other going on to map the response state and merge the player state.
 * Because both share the text and the stored state, neither may change them, or later iterations
 * would measure different work.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.UserDatas;

namespace Kestrune.Benchmarks;

/// <summary>
/// Reading a full login answer (every player-state section, 500 entries in each list) into its record, mapping
/// its state and merging its player state over a stored copy. Run: dotnet run -c Release --project
/// bench/Kestrune.Benchmarks -- --filter *LoginAnswer*
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LoginAnswerBenchmarks
{
    public const int EntriesPerList = 500;

    private string _json = "";
    private UserData _stored = null!;

    /// <summary>
    /// Needs to run before either benchmark, since both start from the text it builds. The two
    /// update checks are static, so the replacements hold for the whole process; they answer false
    /// whatever the argument. The stored state is read from the same text as the answer, so a merge
    /// meets the same ids on both sides.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _json = BuildLoginAnswer(EntriesPerList);
        HttpApiService.MasterDataShouldUpdate = _ => false;
        HttpApiService.LocalizationShouldUpdate = _ => false;
        _stored = KestruneJson.Deserialize<UserLoginResponse>(_json).user_data!;
    }

    /// <summary>
    /// Returning the count hands a result to the benchmark runner, so the parse can't be dropped as
    /// unused work.
    /// </summary>
    [Benchmark]
    public int Read() => KestruneJson.Deserialize<UserLoginResponse>(_json).user_data!.items!.Count;

    /// <summary>
    /// Repeats the whole of the parse, so its time less that of the plain read approximates the
    /// mapping, copy and merge.
    /// </summary>
    [Benchmark]
    public int ReadMapAndMerge()
    {
        var response = KestruneJson.Deserialize<UserLoginResponse>(_json);
        response.SetResponseState(HttpApiService.GetApiState(response.common_param!));
        // The merge goes into a fresh copy because the stored state has to serve the next
        // iteration too; the copy's cost is part of the time measured.
        var stored = _stored.Copy();
        stored.MergeSections(response.user_data!);
        return stored.items!.Count + (int)response.ResponseState;
    }

    /// <summary>A login answer with every section present and <paramref name="n"/> entries in each list.</summary>
    public static string BuildLoginAnswer(int n)
    {
        // Starts with room for 1,048,576 characters, which keeps buffer growth down while the
        // sections are appended.
        var b = new StringBuilder(1 << 20);
        b.Append("{\"common_param\":{\"status\":1002001,\"request_id\":\"bench\",\"masterdata_updated_at\":1,")
            .Append("\"localization_jp_updated_at\":1,\"localization_en_updated_at\":1,\"requested_at\":1767225600.25,")
            .Append("\"maintenance_end_at\":null,\"s3_asset_updated_at\":1},\"user_data\":{");
        b.Append("\"user\":{\"user_code\":\"U0000001\",\"free_gold\":123456789,\"free_gem\":50,\"paid_gem\":20,\"shop_level\":12,")
            .Append("\"shop_exp\":3400,\"alchemy_level\":8,\"alchemy_exp\":900,\"shelf_level\":3,\"capacity_level\":4,\"login_days\":77,\"push_enabled\":true},");
        b.Append("\"shop\":{\"pooling_gold\":1000,\"pooling_shop_exp\":20,\"remaining_trial_advertisement_count\":1},");
        b.Append("\"decoitem_purchase\":{\"purchase_count\":9},");
        List(b, "recipes", n, i => $"{{\"recipe_id\":{i},\"status\":1,\"count\":{i % 7}}}");
        // Item ids start at 1000, so 500 entries give 1000 to 1499, the same range that shelves,
        // exploration items and delivery orders refer to.
        List(b, "items", n, i => $"{{\"item_id\":{1000 + i},\"item_num\":{i % 99},\"interval_level\":{i % 5},\"interval_exp\":{i}}}");
        List(b, "decoitems", n, i => $"{{\"decoitem_id\":{i},\"is_placed\":{i % 2}}}");
        List(b, "placed_decoitems", n, i => $"{{\"decoitem_category\":{1 + i % 8},\"decoitem_id\":{i}}}");
        List(b, "shelves", n, i => $"{{\"shelf_id\":{i},\"item_id\":{1000 + i},\"stock\":{i % 30},\"sell_interval\":60,\"sold_out_at\":{1767229200 + i}}}");
        List(b, "explorations", n, i => $"{{\"exploration_id\":{i},\"status\":{1 + i % 2},\"start_at\":1767225600,\"complete_at\":1767229200,\"clear_count\":{i % 4}}}");
        // As 5 divides 20, the exploration and act numbers repeat together every 20 entries: 500
        // entries hold 20 distinct pairs, 25 entries to each, told apart by item id.
        List(b, "exploration_items", n, i => $"{{\"exploration_id\":{i % 20},\"act_num\":{i % 5},\"item_id\":{1000 + i},\"item_num\":2}}");
        List(b, "exploration_acts", n, i => $"{{\"exploration_id\":{i % 20},\"act_num\":{i % 5},\"act_serial\":{i}}}");
        List(b, "events", n, i => $"{{\"event_id\":{i}}}");
        List(b, "markets", n, i => $"{{\"market_id\":{1 + i % 3},\"purchase_count\":{i}}}");
        List(b, "scenarios", n, i => $"{{\"scenario_progress_id\":{i},\"progress\":{i % 10}}}");
        // The literals are spelled out because C# formats a bool as "True", which is not valid
        // JSON.
        List(b, "quests", n, i => $"{{\"quest_id\":{i},\"is_clear\":{(i % 3 == 0 ? "true" : "false")},\"updated_at\":1767225600,\"count\":{i},\"cleared_at\":0,\"is_achieved\":null,\"achieved_at\":null}}");
        b.Append("\"sales_record\":{\"total_sales_record\":99999,\"total_sale_num_record\":321,\"most_expensive_item_id\":1010,\"most_expensive_item_price\":5000},");
        List(b, "movie_rewards", n, i => $"{{\"movie_reward_category\":{1 + i % 8},\"count\":{i % 3},\"updated_at\":1767225600}}");
        b.Append("\"delivery_quest\":{\"expired_at\":1767312000,\"next_quest_start_at\":0},");
        List(b, "delivery_quest_orders", n, i => $"{{\"slot_id\":{i},\"item_id\":{1000 + i},\"quantity\":{1 + i % 4},\"is_clear\":false}}");
        b.Append("\"available_present_num\":3,\"display_item_rank\":{\"rating\":4},");
        // The last section in user_data, so it leaves out the comma that would otherwise stand
        // before the closing brace.
        List(b, "package_sales", n, i => $"{{\"package_sale_id\":{i},\"purchase_count\":{i % 2}}}", last: true);
        b.Append("},\"loginbonuses\":[{\"loginbonus_id\":1,\"count\":3}],\"information_updated_at\":1}");
        return b.ToString();
    }

    /// <summary>
    /// Appends one named array, calling the entry function with 0 to n - 1. With n = 0 it still
    /// writes an empty array, and the trailing comma unless this is the last section.
    /// </summary>
    private static void List(StringBuilder b, string key, int n, Func<int, string> entry, bool last = false)
    {
        b.Append('"').Append(key).Append("\":[");
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                b.Append(',');
            }
            b.Append(CultureInfo.InvariantCulture, $"{entry(i)}");
        }
        b.Append(']');
        if (!last)
        {
            b.Append(',');
        }
    }
}
