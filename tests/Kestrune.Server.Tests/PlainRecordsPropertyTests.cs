/*
 * Compares PlainRecords with KestruneJson over random input. The reading test builds JSON texts
 * with Record and hands each to Same, where both readers take the same bytes and their faults and
 * results must agree. The writing test works the other way: it fills objects through the
 * serializer's type metadata and compares the bytes of the two writers. Both tests go through Run,
 * which turns an exception into a value, so input that fails on one side must fail on the other.
 */
using System.Reflection;
using System.Text;
using Kestrune.Protocol;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Tests;

/// <summary>
/// Many generated texts and records of every plain kind the player's data holds: the plain reader reads what the JSON
/// rules read (or fails as they fail), and the plain writer writes their bytes.
/// </summary>
public sealed class PlainRecordsPropertyTests
{
    // Every record of the player's data the plain reader takes, found rather than listed so a new one is covered too.
    private static readonly Type[] PlainKinds = typeof(Kestrune.UserDatas.UserData).Assembly.GetTypes()
        .Where(t => t.IsClass && !t.IsGenericType && PlainRecords.Plain(t, roundTrip: false))
        .OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Record picks from this list by position, so an entry added or moved shifts its ranges: 0 to
    /// 6 are numbers that fit an int, 20 and 21 the booleans, 22 null, and 23 to 30 strings. The
    /// rest come only from the pick over the whole list.
    /// </summary>
    private static readonly string[] Values =
    [
        "0", "-0", "1", "-1", "7", "2147483647", "-2147483648", "2147483648", "-2147483649", "9223372036854775807",
        "-9223372036854775808", "9223372036854775808", "1.0", "1.5", "1e2", "1E+2", "-0.0", "0e0", "1e400", "100000000000000000000000",
        "true", "false", "null", "\"\"", "\"a\"", "\"7\"", "\"\\u00f1\\\"x\"", "\"\\ud83d\\ude00\"", "\"\\ud800\"", "\"\\udc00x\"",
        "\"<&>'\\u2028\"", "\"店\"", "\"\\/\\b\\f\\n\\r\\t\"", "{}", "[]", "[1]", "{\"a\":null}", "\"ExplorationComplete\"", "\"1\"",
    ];

    [Fact]
    public void Generated_texts_read_as_the_rules_read_them()
    {
        // The fixed seed and the ordinal order of the kinds repeat the same texts, so a failure
        // comes back on the next run. An added draw or kind changes the texts that follow it.
        var random = new Random(20261229);
        var read = 0;
        foreach (var kind in PlainKinds)
        {
            var names = KestruneJson.Options.GetTypeInfo(kind).Properties.Select(p => p.Name).ToArray();
            // A record without members still meets unknown keys.
            if (names.Length == 0) names = ["unknown"];
            for (var n = 0; n < 600; n++)
            {
                var record = Record(random, names);
                var list = random.Next(4) == 0;
                var text = list ? "[" + string.Join(",", Enumerable.Range(0, random.Next(4)).Select(_ => random.Next(12) == 0 ? "null" : Record(random, names))) + "]" : record;
                // The kind is known only at run time, so Same is closed over it by reflection. An
                // assertion that fails inside arrives wrapped in a TargetInvocationException, with
                // the text in the inner message.
                var same = typeof(PlainRecordsPropertyTests).GetMethod(nameof(Same), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(list ? typeof(List<>).MakeGenericType(kind) : kind);
                if ((bool)same.Invoke(null, [text])!) read++;
            }
        }
        // The generated texts are mostly read plainly, so the comparison is of the plain reader's own work.
        Assert.True(read > PlainKinds.Length * 100, $"only {read} texts were read plainly");
    }

    private static string Record(Random random, string[] names)
    {
        var text = new StringBuilder("{");
        // Up to two more members than the kind has names, each drawn afresh: keys repeat or go
        // missing, and a count of zero gives "{}".
        var count = random.Next(names.Length + 3);
        for (var i = 0; i < count; i++)
        {
            if (i > 0) text.Append(random.Next(20) == 0 ? " , " : ",");
            var name = names[random.Next(names.Length)];
            name = random.Next(25) switch
            {
                0 => name.ToUpperInvariant(),
                1 => "unknown",
                2 => name.Length > 0 ? "\\u" + ((int)name[0]).ToString("x4") + name[1..] : name,
                _ => name,
            };
            // Mostly a value that fits the member, else any of the others.
            var value = random.Next(3) == 0 ? Values[random.Next(Values.Length)] : Values[random.Next(12) switch { < 4 => random.Next(7), < 6 => 20 + random.Next(2), < 8 => 22, _ => 23 + random.Next(8) }];
            text.Append('"').Append(name).Append('"').Append(random.Next(10) == 0 ? " : " : ":").Append(value);
        }
        return text.Append('}').ToString();
    }

    /// <summary>
    /// Returns whether TryRead took the text, which the caller only counts. Deserialize must match
    /// the rules in either case, also for a text TryRead declines.
    /// </summary>
    private static bool Same<T>(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        var plain = PlainRecords.TryRead<T>(utf8, out _);
        var (rules, rulesFault) = Run(() => KestruneJson.Deserialize<T>(utf8));
        var (read, readFault) = Run(() => PlainRecords.Deserialize<T>(utf8));
        Assert.True(rulesFault?.GetType() == readFault?.GetType(), $"{typeof(T).Name} {text}: {rulesFault?.GetType().Name} against {readFault?.GetType().Name}");
        Assert.True(rulesFault?.Message == readFault?.Message, $"{typeof(T).Name} {text}: {rulesFault?.Message} against {readFault?.Message}");
        // Writing both results with the same serializer compares their members without needing
        // equality on the records. A null result, from a fault or from the text null, stays null.
        var expected = rules is null ? null : KestruneJson.Serialize(rules);
        var actual = read is null ? null : KestruneJson.Serialize(read);
        Assert.True(expected == actual, $"{typeof(T).Name} {text}: the rules read {expected}, the plain reader {actual}");
        return plain;
    }

    [Fact]
    public void Generated_records_write_the_rules_bytes()
    {
        var random = new Random(1229);
        string[] texts = ["", "a", "ñ", "店", "\"", "\\", "<script>&'", "\u0001\u001f\u007f", "\u2028\u2029", "😀", "\ud800", "a\udc00", "\uFEFF", "\0"];
        foreach (var kind in PlainKinds)
        {
            var properties = KestruneJson.Options.GetTypeInfo(kind).Properties;
            for (var n = 0; n < 200; n++)
            {
                // ToList draws the records once, so the list filled below and the loop over single
                // records see the same objects.
                var records = Enumerable.Range(0, random.Next(4)).Select(_ =>
                {
                    var record = KestruneJson.Options.GetTypeInfo(kind).CreateObject!();
                    foreach (var property in properties)
                    {
                        if (random.Next(3) == 0) continue;
                        var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
                        // The upper bounds of Next and NextInt64 are exclusive, so long.MaxValue
                        // has a branch of its own. Enum numbers run from -2 to 11, named or not. A
                        // member of another type throws, so it needs a branch here before the test
                        // can pass.
                        object? value = type == typeof(string) ? string.Concat(Enumerable.Range(0, random.Next(3)).Select(_ => texts[random.Next(texts.Length)]))
                            : type == typeof(int) ? random.Next(5) == 0 ? int.MinValue : random.Next(-3, int.MaxValue)
                            : type == typeof(long) ? random.Next(5) == 0 ? long.MaxValue : random.NextInt64(long.MinValue, long.MaxValue)
                            : type == typeof(bool) ? random.Next(2) == 0
                            : type.IsEnum ? Enum.ToObject(type, random.Next(-2, 12))
                            : throw new InvalidOperationException(type.Name);
                        // The two types differ only for a nullable value type, so a string is
                        // never set to null here.
                        if (property.PropertyType != type && random.Next(4) == 0) value = null;
                        property.Set!(record, value);
                    }
                    return record;
                }).ToList();
                var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(kind))!;
                foreach (var record in records) list.Add(random.Next(10) == 0 ? null : record);
                foreach (var value in records.Append(list))
                {
                    var (rules, rulesFault) = Run(() => KestruneJson.SerializeToUtf8Bytes(value));
                    var (written, fault) = Run(() => PlainRecords.SerializeToUtf8Bytes(value));
                    Assert.Equal(rulesFault?.GetType(), fault?.GetType());
                    // After a fault on both sides both values are null and this passes; the line
                    // above then carries the check.
                    Assert.Equal((byte[]?)rules, (byte[]?)written);
                }
            }
        }
    }

    /// <summary>
    /// A null Value can mean a fault or a null result; Fault tells the two apart.
    /// </summary>
    private static (object? Value, Exception? Fault) Run(Func<object?> run)
    {
        try
        {
            return (run(), null);
        }
        catch (Exception e)
        {
            return (null, e);
        }
    }
}
