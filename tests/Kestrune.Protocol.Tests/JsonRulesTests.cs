/*
 * Pins down the JSON rules of KestruneJson by writing and reading small sample types. Each nested
 * type isolates one rule, such as initial values that survive a null, creation through a
 * constructor, or a step run after reading. The tests serialize or deserialize these types and
 * compare exact text or member values. Input arrives as a string, a byte array or a stream, and
 * OneByteStream forces the smallest possible reads on the code that trims a byte order mark and
 * trailing NULs.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Protocol;

namespace Kestrune.Protocol.Tests;

public class JsonRulesTests
{
    public sealed class Holder
    {
        public int value { get; set; }
    }

    /// <summary>
    /// No member is zero, so a colour wrongly reset to its type default would equal neither Red nor
    /// Blue.
    /// </summary>
    public enum Colour
    {
        Red = 1,
        Blue = 2,
    }

    public abstract class Base
    {
        public string? session_id { get; init; } = "";
        public abstract string EndPoint { get; }
    }

    public sealed class Derived : Base
    {
        public int recipe_id { get; init; }
        public string? note { get; init; }
        public Colour colour { get; init; } = Colour.Blue;
        public int[]? ids { get; init; }
        public Holder? nested { get; init; }
        /// <summary>
        /// EndPoint and IsClientSide have no setter, and the writing test expects neither in the
        /// output.
        /// </summary>
        public override string EndPoint => "alchemy/alchemize";
        public bool IsClientSide => true;
    }

    /// <summary>
    /// The members with an initializer start at something other than their type's default, so a
    /// null stored as 0, false or an empty reference is told apart from a value left alone.
    /// </summary>
    public sealed class Defaults : IJsonOnDeserialized
    {
        public List<int> list { get; init; } = [7];
        public int number { get; init; } = 5;
        public long? optional { get; init; } = 9;
        public bool flag { get; init; } = true;
        public Colour colour { get; init; } = Colour.Blue;
        public string text { get; init; } = "kept";
        public int hidden { get; private set; }
        public int Completed { get; private set; }

        /// <summary>
        /// Runs once the members are filled, so it sees the number that was read: 3 gives 30, and a
        /// Completed value in the JSON is overwritten.
        /// </summary>
        public void OnDeserialized() => Completed = number * 10;
    }

    /// <summary>Members whose value at creation differs from one record to the next, or whose setter does more than store.</summary>
    public sealed class Numbered
    {
        /// <summary>
        /// Shared by all instances and raised by each creation, so the test can tell from
        /// consecutive serials that one read creates one record.
        /// </summary>
        private static int s_made;
        private int _doubled = -1;

        public int serial { get; init; } = Interlocked.Increment(ref s_made);
        /// <summary>
        /// Initializers run in textual order, so s_made already holds this record's serial here:
        /// serial 3 gives 3, serial 4 gives null. Moving this above serial would break that.
        /// </summary>
        public int? maybe { get; init; } = s_made % 2 == 0 ? null : s_made;
        /// <summary>
        /// The setter doubles, so putting the old value back through it would show: -1 would turn
        /// into -2. A null must therefore not reach the setter at all.
        /// </summary>
        public int doubled { get => _doubled; init => _doubled = value * 2; }
    }

    public sealed class PrivateCreation
    {
        /// <summary>
        /// The attribute picks this private constructor over the public one; item_id is then filled
        /// through its init setter.
        /// </summary>
        [JsonConstructor]
        private PrivateCreation()
        {
        }

        public PrivateCreation(int id) => item_id = id;

        public int item_id { get; init; }
    }

    public sealed class ByConstructor(int count, string? name)
    {
        public int count { get; init; } = count;
        public string? name { get; init; } = name;
        /// <summary>
        /// Computed from the constructor argument, not from the property, so it reveals what the
        /// constructor was really given.
        /// </summary>
        public long extra { get; } = count * 2L;
    }

    /// <summary>
    /// The members after first are there to show whether the reader still stands at the right token
    /// once the nested object ends.
    /// </summary>
    public sealed class Pair
    {
        public ByConstructor? first { get; init; }
        public int after { get; init; } = 1;
        public string? text { get; init; }
    }

    [Fact]
    public void A_null_read_for_a_constructor_parameter_does_not_swallow_the_next_member()
    {
        var read = KestruneJson.Deserialize<Pair>("{\"first\":{\"count\":null,\"name\":\"n\"},\"after\":5,\"text\":\"t\"}");

        // A constructor argument has no earlier value to keep, so a null count arrives as 0,
        // unlike a null for a member with an initializer.
        Assert.Equal(0, read.first!.count);
        Assert.Equal(0, read.first.extra);
        Assert.Equal("n", read.first.name);
        Assert.Equal(5, read.after);
        Assert.Equal("t", read.text);
    }

    [Fact]
    public void Writing_uses_declared_names_nulls_and_integer_enums_and_skips_client_members()
    {
        // The variable is typed Base on purpose: the expected text holds the members of Derived,
        // so writing must follow the runtime type. Derived's own members come first and the
        // inherited session_id last.
        Base request = new Derived { recipe_id = 4, colour = Colour.Red, session_id = "" };

        var json = KestruneJson.Serialize(request);

        Assert.Equal("{\"recipe_id\":4,\"note\":null,\"colour\":1,\"ids\":null,\"nested\":null,\"session_id\":\"\"}", json);
    }

    [Fact]
    public void Writing_keeps_non_ascii_text_and_escapes_quotes()
    {
        var json = KestruneJson.Serialize(new Derived { note = "錬金 \"x\"" });
        Assert.Contains("\"note\":\"錬金 \\\"x\\\"\"", json);
        Assert.Equal("錬金 \"x\"", KestruneJson.Deserialize<Derived>(json).note);
    }

    [Fact]
    public void Reading_matches_keys_without_case_and_ignores_unknown_keys()
    {
        // The unknown key holds an object with an array inside; the reader has to skip that whole
        // value to find ids after it.
        var read = KestruneJson.Deserialize<Derived>(
            "{\"RECIPE_ID\":12,\"Note\":\"n\",\"unknown\":{\"deep\":[1,2]},\"ids\":[3,4],\"nested\":{\"VALUE\":8},\"colour\":1}");

        Assert.Equal(12, read.recipe_id);
        Assert.Equal("n", read.note);
        Assert.Equal([3, 4], read.ids!);
        Assert.Equal(8, read.nested!.value);
        Assert.Equal(Colour.Red, read.colour);
    }

    [Fact]
    public void Json_null_and_absent_keys_leave_the_values_set_at_creation()
    {
        var fromNulls = KestruneJson.Deserialize<Defaults>(
            "{\"list\":null,\"number\":null,\"optional\":null,\"flag\":null,\"colour\":null,\"text\":null}");
        var fromNothing = KestruneJson.Deserialize<Defaults>("{}");

        foreach (var read in new[] { fromNulls, fromNothing })
        {
            Assert.Equal([7], read.list);
            Assert.Equal(5, read.number);
            Assert.Equal(9, read.optional);
            Assert.True(read.flag);
            Assert.Equal(Colour.Blue, read.colour);
            Assert.Equal("kept", read.text);
        }
    }

    [Fact]
    public void Json_null_leaves_values_set_at_creation_that_differ_between_records()
    {
        foreach (var json in new[] { "{\"serial\":null,\"maybe\":null,\"doubled\":null}", "{}" })
        {
            var first = KestruneJson.Deserialize<Numbered>(json);
            var second = KestruneJson.Deserialize<Numbered>(json);

            // Exactly one creation per read is allowed: a spare instance made to look up initial
            // values would leave a gap between the two serials.
            Assert.Equal(first.serial + 1, second.serial);
            Assert.Equal(first.serial % 2 == 0 ? null : first.serial, first.maybe);
            Assert.Equal(second.serial % 2 == 0 ? null : second.serial, second.maybe);
            Assert.Equal(-1, first.doubled);
        }
        Assert.Equal(8, KestruneJson.Deserialize<Numbered>("{\"doubled\":4}").doubled);
    }

    [Fact]
    public void Reading_runs_the_completion_step_and_fills_members_of_any_visibility()
    {
        // The empty list must replace the initial [7], since only null or an absent key keeps it.
        // The hidden member is filled through its private setter.
        var read = KestruneJson.Deserialize<Defaults>("{\"number\":3,\"hidden\":44,\"list\":[],\"Completed\":1}");

        Assert.Equal(30, read.Completed);
        Assert.Equal(44, read.hidden);
        Assert.Empty(read.list);
        Assert.Equal(11, KestruneJson.Deserialize<PrivateCreation>("{\"item_id\":11}").item_id);
    }

    /// <summary>
    /// Fifteen is the most zero fill a 16-byte cipher block can need; the cases cover 1, 5 and 15
    /// NULs, with and without the mark.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"value\":3}")]
    [InlineData("{\"value\":3}\0")]
    [InlineData("{\"value\":3}\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0")]
    [InlineData("\uFEFF{\"value\":3}\0\0\0\0\0")]
    public void A_byte_order_mark_and_up_to_fifteen_trailing_nuls_are_skipped(string json)
    {
        Assert.Equal(3, KestruneJson.Deserialize<Holder>(json).value);
        var bytes = Encoding.UTF8.GetBytes(json);
        Assert.Equal(3, KestruneJson.Deserialize<Holder>(bytes).value);
        Assert.Equal(3, KestruneJson.Deserialize<Holder>(new MemoryStream(bytes)).value);
        Assert.Equal(3, KestruneJson.Deserialize<Holder>(new OneByteStream(bytes)).value);
    }

    /// <summary>
    /// Sixteen NULs are one more than the reader skips. The others are plain text, a quoted number,
    /// a fraction for an int, a cut-off object, a null root and empty input.
    /// </summary>
    [Theory]
    [InlineData("{\"value\":3}\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0")]
    [InlineData("not json")]
    [InlineData("{\"value\":\"3\"}")]
    [InlineData("{\"value\":3.5}")]
    [InlineData("{\"value\":3")]
    [InlineData("null")]
    [InlineData("")]
    public void Text_that_is_no_fitting_json_raises_a_json_error(string json)
    {
        // Throws demands exactly JsonException for strings, while ThrowsAny also accepts a derived
        // type for streams.
        Assert.Throws<JsonException>(() => KestruneJson.Deserialize<Holder>(json));
        Assert.ThrowsAny<JsonException>(() => KestruneJson.Deserialize<Holder>(new MemoryStream(Encoding.UTF8.GetBytes(json))));
    }

    [Fact]
    public void A_long_stream_reads_whole_through_the_trimming_view()
    {
        // The numbers alone take more than 100,000 characters, so the stream is read in many
        // pieces and the 15 NULs come only at the very end.
        var ids = Enumerable.Range(0, 20000).ToArray();
        var json = KestruneJson.Serialize(new Derived { ids = ids }) + new string('\0', 15);
        var read = KestruneJson.Deserialize<Derived>(new MemoryStream(Encoding.UTF8.GetBytes(json)));
        Assert.Equal(ids, read.ids!);
    }

    /// <summary>Hands out one byte per read, to exercise the hold-back of the trimming view.</summary>
    private sealed class OneByteStream(byte[] data) : Stream
    {
        private int _position;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => data.Length;
        public override long Position { get => _position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Returning 0 means the end of the data or an empty request. Otherwise one byte is
            // returned however many were asked for, so a caller must not take a short read for the
            // end.
            if (_position >= data.Length || count == 0)
            {
                return 0;
            }
            buffer[offset] = data[_position++];
            return 1;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
