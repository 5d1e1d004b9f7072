using Kestrune.Protocol;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Tests;

/// <summary>The sections' plain lists read without the serializer read into what the JSON rules read, and fail as they fail.</summary>
public sealed class PlainRecordsTests
{
    public static TheoryData<string, string, bool> Texts => new()
    {
        // The texts the rules write, and the same with spaces, other orders, nulls, repeated keys and extreme numbers.
        { "items", """[{"item_id":1,"item_num":2,"interval_level":3,"interval_exp":4},{"item_id":5,"item_num":6,"interval_level":7,"interval_exp":8}]""", true },
        { "items", """ [ { "interval_exp" : 4 , "item_id" : 1 } , {"item_num":null,"item_id":2147483647,"item_id":-2147483648} ] """, true },
        { "items", "[]", true },
        { "items", "[{}]", true },
        { "quests", """[{"quest_id":3,"is_clear":true,"updated_at":1767000000123,"count":9,"cleared_at":0,"is_achieved":null,"achieved_at":null}]""", true },
        { "quests", """[{"quest_id":3,"is_clear":false,"is_achieved":false,"achieved_at":-9223372036854775808,"count":9223372036854775807}]""", true },
        { "shelves", """[{"shelf_id":1,"item_id":2,"stock":3,"sell_interval":60,"sold_out_at":null},{"shelf_id":2,"sold_out_at":1767000000}]""", true },
        { "items", """[{"item_id":"1"}]""", false },
        { "items", """[{"item_id":1.5}]""", false },
        { "items", """[{"item_id":1e3}]""", false },
        { "items", """[{"item_id":2147483648}]""", false },
        { "items", """[{"item_id":true}]""", false },
        { "items", """[{"item_id":{}}]""", false },
        { "items", """[{"ITEM_ID":7,"item_num":1}]""", false },
        { "items", """[{"item_id":7,"unknown":{"a":[1,2]},"item_num":1}]""", false },
        { "items", """[{"item_\u0069d":7}]""", true },
        { "items", """[{"item_id":1},null]""", false },
        { "items", """[1]""", false },
        { "items", """[[]]""", false },
        { "items", """{"item_id":1}""", false },
        { "items", "null", false },
        { "items", "", false },
        { "items", "[{\"item_id\":1}", false },
        { "items", "[{\"item_id\":1}] []", false },
        { "items", "[{\"item_id\":1},]", false },
        { "items", "[{\"item_id\":1 /* note */}]", false },
        { "items", "\uFEFF[{\"item_id\":1}]", false },
        { "items", "[{\"item_id\":1}]\0\0", false },
        { "user", """{"user_code":"a\u00f1\"b","free_gold":50000000000,"free_gem":1,"paid_gem":2,"shop_level":8,"shop_exp":3,"alchemy_level":4,"alchemy_exp":5,"shelf_level":6,"capacity_level":7,"login_days":9,"push_enabled":true}""", true },
        { "user", """{"user_code":null,"free_gold":null,"push_enabled":false}""", true },
        { "user", """{"user_code":5}""", false },
        { "user", """{"user_code":"\ud800"}""", false },
        { "user", """[]""", false },
        { "user", "null", false },
        { "user", "{}", true },
        { "explorations", """[{"exploration_id":1,"status":2,"start_at":1767000000,"complete_at":1767003600,"clear_count":3},{"status":99,"exploration_id":2}]""", true },
        { "explorations", """[{"exploration_id":1,"status":-2147483648}]""", true },
        { "explorations", """[{"exploration_id":1,"status":"ExplorationComplete"}]""", false },
        { "explorations", """[{"exploration_id":1,"status":2147483648}]""", false },
        { "explorations", """[{"exploration_id":1,"status":1.0}]""", false },
        { "quests", """[{"quest_id":1,"is_clear":1}]""", false },
        { "quests", """[{"quest_id":1,"is_achieved":"true"}]""", false },
        { "quests", """[{"quest_id":1,"achieved_at":9223372036854775808}]""", false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_plain_list_reads_as_the_rules_read_it_and_any_other_text_is_left_to_them(string section, string text, bool plain)
    {
        switch (section)
        {
            case "items": Same<List<Item>>(text, plain); break;
            case "quests": Same<List<Quest>>(text, plain); break;
            case "shelves": Same<List<Shelf>>(text, plain); break;
            case "user": Same<User>(text, plain); break;
            case "explorations": Same<List<Exploration>>(text, plain); break;
            default: throw new ArgumentException(section);
        }
    }

    [Fact]
    public void A_plain_list_writes_the_bytes_the_rules_write()
    {
        object[] values =
        [
            new List<Item> { new(1, 2, 3, 4), new(-5, int.MaxValue, int.MinValue, 0) },
            new List<Item>(),
            new List<Item> { new(1, 2, 3, 4), null!, new() },
            new List<Quest> { new(1, true, 1_767_000_000_123, long.MaxValue), new() { is_achieved = false, achieved_at = long.MinValue } },
            new List<Shelf> { new(1, 2, 3, 60, null), new(4, 5, 6, 7, 1_767_000_000) },
            new List<User> { new() { user_code = "ñ\"<&>店\u0001\u2028" }, new() },
            new User("code", long.MaxValue, 1, 2, 3, 4, 5, 6, 7, 8, 9) { push_enabled = true },
            new User(),
            new Shop { pooling_gold = 5 },
            new List<Exploration> { new() { exploration_id = 3, status = Exploration.Status.ExplorationComplete, complete_at = 9 }, new() { status = (Exploration.Status)(-7) } },
            new List<Market> { new() { market_id = Kestrune.ShopType.Fire, purchase_count = 2 } },
            // Not a list of one plain kind: written by the rules as before.
            new List<object?> { new Item(1, 2, 3, 4), null },
        ];
        foreach (var value in values)
            Assert.Equal(KestruneJson.SerializeToUtf8Bytes(value), PlainRecords.SerializeToUtf8Bytes(value));
        // A text the writer cannot write fails the same way.
        var broken = new User { user_code = "\ud800" };
        var (_, rulesFault) = Read(() => KestruneJson.SerializeToUtf8Bytes(broken));
        var (_, fault) = Read(() => PlainRecords.SerializeToUtf8Bytes(broken));
        Assert.Equal(rulesFault?.GetType(), fault?.GetType());
    }

    private static void Same<T>(string text, bool plain)
    {
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        Assert.Equal(plain, PlainRecords.TryRead<T>(utf8, out _));
        var (rules, rulesFault) = Read(() => KestruneJson.Deserialize<T>(utf8));
        var (read, readFault) = Read(() => PlainRecords.Deserialize<T>(utf8));
        Assert.Equal(rulesFault?.GetType(), readFault?.GetType());
        Assert.Equal(rulesFault?.Message, readFault?.Message);
        // Written again, every member of every record is compared.
        Assert.Equal(rules is null ? null : KestruneJson.Serialize(rules), read is null ? null : KestruneJson.Serialize(read));
    }

    private static (object? Value, Exception? Fault) Read(Func<object?> read)
    {
        try
        {
            return (read(), null);
        }
        catch (Exception e)
        {
            return (null, e);
        }
    }
}

/// <summary>What the rules remember for stored texts: found by the exact bytes, kept for the last additions, and a text
/// still in use kept past the limit.</summary>
public sealed class TextMemoryTests
{
    private static byte[] Text(int i) => System.Text.Encoding.UTF8.GetBytes($"[{{\"decoitem_id\":{i}}}]");

    [Fact]
    public void A_text_is_found_by_its_bytes_and_kept_while_it_is_used()
    {
        var memory = new TextMemory<int>(4);
        memory.Remember(Text(1), 1);
        Assert.True(memory.TryGet(Text(1), out var one));
        Assert.Equal(1, one);
        Assert.False(memory.TryGet(Text(10), out _));
        Assert.False(memory.TryGet(Text(1).AsSpan(0, 5), out _));

        // Four more fill the newer half and turn it older: the first is still found, and finding it keeps it.
        for (var i = 2; i <= 5; i++) memory.Remember(Text(i), i);
        Assert.True(memory.TryGet(Text(1), out one));
        Assert.Equal(1, one);
        // Looked for now and then (as a player's next call looks for its list) it stays past any number of others.
        for (var i = 6; i <= 40; i++)
        {
            memory.Remember(Text(i), i);
            if (i % 3 == 0) Assert.True(memory.TryGet(Text(1), out _));
        }
        Assert.True(memory.TryGet(Text(1), out one));
        Assert.Equal(1, one);
        // One not looked for since is forgotten after two halves of others; the latest ones are kept with their values.
        Assert.False(memory.TryGet(Text(2), out _));
        Assert.True(memory.TryGet(Text(40), out var forty));
        Assert.Equal(40, forty);

        // A text remembered again takes its new value.
        memory.Remember(Text(40), 400);
        Assert.True(memory.TryGet(Text(40), out forty));
        Assert.Equal(400, forty);
    }
}
