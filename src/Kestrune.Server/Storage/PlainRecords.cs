using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kestrune.Protocol;

namespace Kestrune.Server.Storage;

/// <summary>
/// A section's text read into its records without the serializer's general machinery where the records are plain: the
/// lists of shelves, items and quests, a third of a call's reading. Only the common case is read so: a list of objects
/// whose every key is a member's own name and whose every value is a number or a flag that fits its member (or null,
/// which leaves the member as it was made, as the JSON rules read it). Anything else (an unknown or differently written
/// key, another kind of value, a null entry, a fault) is read by the JSON rules instead, from the start, so what a text
/// reads into and how a bad one fails are the rules' own.
/// </summary>
internal static class PlainRecords
{
    // The readers and writers below run for most calls from a server's first seconds on: they are compiled optimized at
    // once (a busy machine left them in their first, slow compilation for the first thousands of calls).
    private const System.Runtime.CompilerServices.MethodImplOptions Optimized = System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization;

    /// <summary>The records of <paramref name="utf8"/>, read as <see cref="KestruneJson.Deserialize{T}(ReadOnlySpan{byte})"/> reads them.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) => TryRead<T>(utf8, out var value) ? value : KestruneJson.Deserialize<T>(utf8);

    /// <summary>The records of <paramref name="utf8"/> where it holds only the common case; false where the rules read it.</summary>
    internal static bool TryRead<T>(ReadOnlySpan<byte> utf8, out T value)
    {
        if (ListReader<T>.Read is { } read) return TryRead(utf8, read, out value);
        value = default!;
        return false;
    }

    private delegate bool Reader<T>(ref Utf8JsonReader reader, out T value);

    [System.Runtime.CompilerServices.MethodImpl(Optimized)]
    private static bool TryRead<T>(ReadOnlySpan<byte> utf8, Reader<T> read, out T value)
    {
        value = default!;
        // A byte-order mark or the cipher's padding: the rules' own reader trims them.
        if (utf8.IsEmpty || utf8[0] == 0xEF || utf8[^1] == 0) return false;
        try
        {
            var reader = new Utf8JsonReader(utf8);
            // One whole list and nothing after it.
            return reader.Read() && read(ref reader, out value) && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The reader of <typeparamref name="T"/> when it is a list of plain records; none otherwise.</summary>
    private static class ListReader<T>
    {
        public static readonly Reader<T>? Read = Create();

        private static Reader<T>? Create()
        {
            var type = typeof(T);
            if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>)) return null;
            var entry = type.GetGenericArguments()[0];
            if (!entry.IsClass) return null;
            return (Reader<T>?)typeof(PlainRecords).GetMethod(nameof(ListOf), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(entry).Invoke(null, null);
        }
    }

    private static Reader<List<TRecord>>? ListOf<TRecord>() where TRecord : class
    {
        if (RecordReader<TRecord>.Create() is not { } record) return null;
        return [System.Runtime.CompilerServices.MethodImpl(Optimized)] (ref Utf8JsonReader reader, out List<TRecord> list) =>
        {
            list = null!;
            if (reader.TokenType != JsonTokenType.StartArray) return false;
            // The records are gathered in the thread's own list and handed out in one of their number: a list grown
            // entry by entry made every array it outgrew.
            var read = Gathered<TRecord>.List ??= [];
            try
            {
                while (reader.Read())
                {
                    if (reader.TokenType == JsonTokenType.EndArray)
                    {
                        list = new List<TRecord>(read.Count);
                        list.AddRange(read);
                        return true;
                    }
                    if (reader.TokenType != JsonTokenType.StartObject || record.Read(ref reader) is not { } value) return false;
                    read.Add(value);
                }
                return false;
            }
            finally
            {
                read.Clear();
            }
        };
    }

    private static class Gathered<TRecord>
    {
        [ThreadStatic] public static List<TRecord>? List;
    }

    /// <summary><paramref name="value"/> as the JSON rules write it (<see cref="KestruneJson.SerializeToUtf8Bytes"/>):
    /// a list of plain records entry by entry, each by the rules' own writer of its record (the serializer's general
    /// machinery made a stack of its own for every list).</summary>
    [System.Runtime.CompilerServices.MethodImpl(Optimized)]
    public static byte[] SerializeToUtf8Bytes(object value)
    {
        if (value is not System.Collections.IList list || ListWriter.For(value.GetType()) is not { } entry) return KestruneJson.SerializeToUtf8Bytes(value);
        var buffer = t_buffer ??= new System.Buffers.ArrayBufferWriter<byte>(4096);
        var writer = t_writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = KestruneJson.Options.Encoder, SkipValidation = false });
        try
        {
            writer.WriteStartArray();
            foreach (var record in list)
            {
                if (record is null) writer.WriteNullValue();
                else JsonSerializer.Serialize(writer, record, entry);
            }
            writer.WriteEndArray();
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            writer.Reset(buffer);
            buffer.ResetWrittenCount();
            // A rare long list's buffer is not kept.
            if (buffer.Capacity > 64 * 1024) t_buffer = null;
            if (t_buffer is null) t_writer = null;
        }
    }

    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    private static class ListWriter
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, JsonTypeInfo?> Entries = new();

        /// <summary>The entry's writer when <paramref name="listType"/> is a list of plain records; none otherwise.</summary>
        public static JsonTypeInfo? For(Type listType) => Entries.GetOrAdd(listType, static type =>
            type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && type.GetGenericArguments()[0] is { IsClass: true } entry
            && SectionWrite.RoundTrips(entry) && entry.IsSealed
                ? KestruneJson.Options.GetTypeInfo(entry)
                : null);
    }

    /// <summary>The records of a type whose text reads back into equal members (<see cref="SectionWrite.RoundTrips"/>),
    /// made as the rules make them, with numbers and flags only.</summary>
    private sealed class RecordReader<TRecord> where TRecord : class
    {
        private readonly Func<object> _create;
        private readonly Member[] _members;

        private RecordReader(Func<object> create, Member[] members)
        {
            _create = create;
            _members = members;
        }

        public static RecordReader<TRecord>? Create()
        {
            if (!SectionWrite.RoundTrips(typeof(TRecord))) return null;
            var info = KestruneJson.Options.GetTypeInfo(typeof(TRecord));
            if (info.CreateObject is not { } create || info.NumberHandling is not null) return null;
            var members = new List<Member>();
            foreach (var property in info.Properties)
            {
                if (property.IsRequired || property.NumberHandling is not null || property.AttributeProvider is not PropertyInfo { SetMethod: { } setter }) return null;
                if (!setter.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return null;
                var name = System.Text.Encoding.UTF8.GetBytes(property.Name);
                Member? member = property.PropertyType switch
                {
                    var t when t == typeof(int) => new IntMember(name, setter.CreateDelegate<Action<TRecord, int>>()),
                    var t when t == typeof(long) => new LongMember(name, setter.CreateDelegate<Action<TRecord, long>>()),
                    var t when t == typeof(bool) => new BoolMember(name, setter.CreateDelegate<Action<TRecord, bool>>()),
                    var t when t == typeof(int?) => new NullableIntMember(name, setter.CreateDelegate<Action<TRecord, int?>>()),
                    var t when t == typeof(long?) => new NullableLongMember(name, setter.CreateDelegate<Action<TRecord, long?>>()),
                    var t when t == typeof(bool?) => new NullableBoolMember(name, setter.CreateDelegate<Action<TRecord, bool?>>()),
                    _ => null,
                };
                if (member is null) return null;
                members.Add(member);
            }
            return new RecordReader<TRecord>(create, [.. members]);
        }

        /// <summary>The record at the reader's object; none where the rules' reader must read it.</summary>
        [System.Runtime.CompilerServices.MethodImpl(Optimized)]
        public TRecord? Read(ref Utf8JsonReader reader)
        {
            var value = (TRecord)_create();
            var next = 0;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return value;
                if (Find(ref reader, ref next) is not { } member || !reader.Read()) return null;
                // A null leaves the member as it was made.
                if (reader.TokenType != JsonTokenType.Null && !member.Read(ref reader, value)) return null;
            }
            return null;
        }

        // The member named at the reader; the texts the rules write keep the members' order, so the next one is tried first.
        [System.Runtime.CompilerServices.MethodImpl(Optimized)]
        private Member? Find(ref Utf8JsonReader reader, ref int next)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) return null;
            for (var i = 0; i < _members.Length; i++)
            {
                var at = (next + i) % _members.Length;
                if (!reader.ValueTextEquals(_members[at].Name)) continue;
                next = at + 1;
                return _members[at];
            }
            return null;
        }

        private abstract class Member(byte[] name)
        {
            public byte[] Name { get; } = name;

            /// <summary>Sets the member from the reader's value; false for a value the rules' reader must read.</summary>
            public abstract bool Read(ref Utf8JsonReader reader, TRecord record);
        }

        private sealed class IntMember(byte[] name, Action<TRecord, int> set) : Member(name)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value)) return false;
                set(record, value);
                return true;
            }
        }

        private sealed class LongMember(byte[] name, Action<TRecord, long> set) : Member(name)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var value)) return false;
                set(record, value);
                return true;
            }
        }

        private sealed class BoolMember(byte[] name, Action<TRecord, bool> set) : Member(name)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
                set(record, reader.TokenType == JsonTokenType.True);
                return true;
            }
        }

        private sealed class NullableIntMember(byte[] name, Action<TRecord, int?> set) : Member(name)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value)) return false;
                set(record, value);
                return true;
            }
        }

        private sealed class NullableLongMember(byte[] name, Action<TRecord, long?> set) : Member(name)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var value)) return false;
                set(record, value);
                return true;
            }
        }

        private sealed class NullableBoolMember(byte[] name, Action<TRecord, bool?> set) : Member(name)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
                set(record, reader.TokenType == JsonTokenType.True);
                return true;
            }
        }
    }
}
