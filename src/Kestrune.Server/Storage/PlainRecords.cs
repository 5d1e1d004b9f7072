using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kestrune.Protocol;

namespace Kestrune.Server.Storage;

/// <summary>
/// A section's text read into its records, and a section's records written, without the serializer's general machinery
/// where the records are plain (<see cref="Plain"/>): the user, the lists of shelves, items and quests, most of a call's
/// reading and writing. Only the common case is read so: one record, or a list of them, as objects whose every key is a
/// member's own name and whose every value is a number, an enumeration's number, a flag or a text that fits its member (or null, which leaves the
/// member as it was made, as the JSON rules read it). Anything else (an unknown or differently written key, another
/// kind of value, a null entry, a fault) is read by the JSON rules instead, from the start, so what a text reads into
/// and how a bad one fails are the rules' own. Written, a record is its members in the rules' order through the same
/// writer calls the rules' converters make: the same bytes.
/// </summary>
internal static class PlainRecords
{
    // The readers and writers below run for most calls from a server's first seconds on: they are compiled optimized at
    // once (a busy machine left them in their first, slow compilation for the first thousands of calls).
    private const System.Runtime.CompilerServices.MethodImplOptions Optimized = System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization;

    /// <summary>The records of <paramref name="utf8"/>, read as <see cref="KestruneJson.Deserialize{T}(ReadOnlySpan{byte})"/> reads them.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) => Deserialize<T>(utf8, out _);

    /// <param name="plain">Whether the text was read plainly: then it is one whole JSON value (an object, or a list of
    /// them without a null entry).</param>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8, out bool plain)
    {
        plain = TryRead<T>(utf8, out var value);
        return plain ? value : KestruneJson.Deserialize<T>(utf8);
    }

    /// <summary>The records of <paramref name="utf8"/> where it holds only the common case; false where the rules read it.</summary>
    internal static bool TryRead<T>(ReadOnlySpan<byte> utf8, out T value)
    {
        if (Readers<T>.Read is { } read) return TryRead(utf8, read, out value);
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
            // One whole value and nothing after it.
            return reader.Read() && read(ref reader, out value) && !reader.Read();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The reader of <typeparamref name="T"/> when it is a plain record or a list of them; none otherwise.</summary>
    private static class Readers<T>
    {
        public static readonly Reader<T>? Read = Create();

        private static Reader<T>? Create()
        {
            var type = typeof(T);
            var list = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
            var record = list ? type.GetGenericArguments()[0] : type;
            if (!record.IsClass || record.IsGenericType || !Plain(record, roundTrip: false)) return null;
            return (Reader<T>?)typeof(PlainRecords).GetMethod(list ? nameof(ListOf) : nameof(RecordOf), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(record).Invoke(null, null);
        }
    }

    private static Reader<TRecord>? RecordOf<TRecord>() where TRecord : class
    {
        if (PlainType<TRecord>.Instance is not { } plain) return null;
        return [System.Runtime.CompilerServices.MethodImpl(Optimized)] (ref Utf8JsonReader reader, out TRecord record) =>
        {
            record = null!;
            if (reader.TokenType != JsonTokenType.StartObject || plain.Read(ref reader) is not { } value) return false;
            record = value;
            return true;
        };
    }

    private static Reader<List<TRecord>>? ListOf<TRecord>() where TRecord : class
    {
        if (PlainType<TRecord>.Instance is not { } plain) return null;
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
                    if (reader.TokenType != JsonTokenType.StartObject || plain.Read(ref reader) is not { } value) return false;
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

    /// <summary><paramref name="value"/> as the JSON rules write it (<see cref="KestruneJson.SerializeToUtf8Bytes"/>).</summary>
    [System.Runtime.CompilerServices.MethodImpl(Optimized)]
    public static byte[] SerializeToUtf8Bytes(object value)
    {
        if (Writers.For(value.GetType()) is not { } write) return KestruneJson.SerializeToUtf8Bytes(value);
        var buffer = t_buffer ??= new System.Buffers.ArrayBufferWriter<byte>(4096);
        var writer = t_writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = KestruneJson.Options.Encoder });
        try
        {
            write(writer, value);
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            writer.Reset(buffer);
            buffer.ResetWrittenCount();
            // A rare long list's buffer is not kept.
            if (buffer.Capacity > 64 * 1024)
            {
                t_buffer = null;
                t_writer = null;
            }
        }
    }

    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    private static class Writers
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<Utf8JsonWriter, object>?> ByType = new();

        /// <summary>The writer of <paramref name="type"/> when it is a plain record or a list of them; none otherwise.</summary>
        public static Action<Utf8JsonWriter, object>? For(Type type) => ByType.GetOrAdd(type, static type =>
        {
            var list = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
            var record = list ? type.GetGenericArguments()[0] : type;
            if (!record.IsClass || record.IsGenericType || !Plain(record, roundTrip: false)) return null;
            return (Action<Utf8JsonWriter, object>?)typeof(PlainRecords).GetMethod(list ? nameof(ListWriter) : nameof(RecordWriter), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(record).Invoke(null, null);
        });
    }

    private static Action<Utf8JsonWriter, object>? RecordWriter<TRecord>() where TRecord : class =>
        PlainType<TRecord>.Instance is { } plain ? (writer, value) => plain.Write(writer, (TRecord)value) : null;

    private static Action<Utf8JsonWriter, object>? ListWriter<TRecord>() where TRecord : class =>
        PlainType<TRecord>.Instance is { } plain
            ? [System.Runtime.CompilerServices.MethodImpl(Optimized)] (writer, value) =>
            {
                writer.WriteStartArray();
                foreach (var record in (List<TRecord>)value)
                {
                    if (record is null) writer.WriteNullValue();
                    else plain.Write(writer, record);
                }
                writer.WriteEndArray();
            }
            : null;

    /// <summary>
    /// Whether the JSON rules read and write <paramref name="type"/> as nothing but its members: a sealed class made
    /// through its constructor without arguments, with nothing to run around its read, read and written by the rules'
    /// own converters, whose every member travels under its own name as a number, a flag or a text (or none of one),
    /// set only by the setter the compiler made. <paramref name="roundTrip"/> also asks that its text read back into a
    /// record equal in every member: every field set only when it is made and travelling, no text (a text the writer
    /// cannot encode would not read back), and none of a number or flag where it is made, so a written null reads back
    /// as none.
    /// </summary>
    internal static bool Plain(Type type, bool roundTrip)
    {
        if (!type.IsClass || !type.IsSealed || type.IsAbstract) return false;
        if (typeof(System.Text.Json.Serialization.IJsonOnDeserializing).IsAssignableFrom(type) || typeof(System.Text.Json.Serialization.IJsonOnDeserialized).IsAssignableFrom(type)
            || typeof(System.Text.Json.Serialization.IJsonOnSerializing).IsAssignableFrom(type) || typeof(System.Text.Json.Serialization.IJsonOnSerialized).IsAssignableFrom(type)) return false;
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.GetConstructor(Instance, Type.EmptyTypes) is not { } make) return false;
        var info = KestruneJson.Options.GetTypeInfo(type);
        if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is null || info.NumberHandling is not null
            || info.Converter.GetType().Assembly != typeof(JsonSerializer).Assembly) return false;
        var travelling = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not PropertyInfo member || property.Name != member.Name || property.Get is null || property.Set is null
                || property.IsRequired || property.NumberHandling is not null || property.IsExtensionData
                || member.IsDefined(typeof(System.Text.Json.Serialization.JsonConverterAttribute), inherit: true)
                || member.SetMethod is not { } setter || !setter.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
                || member.GetMethod is null
                || !(Kinds.Contains(property.PropertyType) || IsPlainEnum(property.PropertyType))
                || (roundTrip && property.PropertyType == typeof(string))) return false;
            travelling.Add(member.Name);
        }
        if (!roundTrip) return true;
        var made = make.Invoke(null);
        foreach (var field in type.GetFields(Instance))
        {
            var name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
            if (!field.IsInitOnly || !travelling.Contains(name)) return false;
            if (Nullable.GetUnderlyingType(field.FieldType) is not null && field.GetValue(made) is not null) return false;
        }
        return true;
    }

    private static readonly HashSet<Type> Kinds = [typeof(int), typeof(long), typeof(bool), typeof(int?), typeof(long?), typeof(bool?), typeof(string)];

    // An enumeration the rules read and write as its number (an int), with no converter of its own.
    private static bool IsPlainEnum(Type type) =>
        type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int) && !type.IsDefined(typeof(System.Text.Json.Serialization.JsonConverterAttribute), inherit: true)
        && KestruneJson.Options.Converters.Count == 0;

    /// <summary>A plain record's members, read and written.</summary>
    private sealed class PlainType<TRecord> where TRecord : class
    {
        public static readonly PlainType<TRecord>? Instance = Create();

        private readonly Func<object> _create;
        private readonly Member[] _members;

        private PlainType(Func<object> create, Member[] members)
        {
            _create = create;
            _members = members;
        }

        private static PlainType<TRecord>? Create()
        {
            if (!Plain(typeof(TRecord), roundTrip: false)) return null;
            var info = KestruneJson.Options.GetTypeInfo(typeof(TRecord));
            var members = new List<Member>();
            foreach (var property in info.Properties)
            {
                var clr = (PropertyInfo)property.AttributeProvider!;
                var (name, encoded) = (System.Text.Encoding.UTF8.GetBytes(property.Name), JsonEncodedText.Encode(property.Name, KestruneJson.Options.Encoder));
                members.Add(property.PropertyType switch
                {
                    var t when t == typeof(int) => new IntMember(name, encoded, Setter<int>(clr), Getter<int>(clr)),
                    var t when t == typeof(long) => new LongMember(name, encoded, Setter<long>(clr), Getter<long>(clr)),
                    var t when t == typeof(bool) => new BoolMember(name, encoded, Setter<bool>(clr), Getter<bool>(clr)),
                    var t when t == typeof(int?) => new NullableIntMember(name, encoded, Setter<int?>(clr), Getter<int?>(clr)),
                    var t when t == typeof(long?) => new NullableLongMember(name, encoded, Setter<long?>(clr), Getter<long?>(clr)),
                    var t when t == typeof(bool?) => new NullableBoolMember(name, encoded, Setter<bool?>(clr), Getter<bool?>(clr)),
                    var t when t == typeof(string) => new TextMember(name, encoded, Setter<string?>(clr), Getter<string?>(clr)),
                    var t => (Member)Activator.CreateInstance(typeof(EnumMember<>).MakeGenericType(typeof(TRecord), t), name, encoded,
                        clr.SetMethod!.CreateDelegate(typeof(Action<,>).MakeGenericType(typeof(TRecord), t)),
                        clr.GetMethod!.CreateDelegate(typeof(Func<,>).MakeGenericType(typeof(TRecord), t)))!,
                });
            }
            return new PlainType<TRecord>(info.CreateObject!, [.. members]);
        }

        private static Action<TRecord, T> Setter<T>(PropertyInfo property) => property.SetMethod!.CreateDelegate<Action<TRecord, T>>();

        private static Func<TRecord, T> Getter<T>(PropertyInfo property) => property.GetMethod!.CreateDelegate<Func<TRecord, T>>();

        /// <summary>The record at the reader's object; none where the rules' reader must read it.</summary>
        [System.Runtime.CompilerServices.MethodImpl(Optimized)]
        public TRecord? Read(ref Utf8JsonReader reader)
        {
            var value = (TRecord)_create();
            var next = 0;
            // The members given so far (past the 64th, any: every later null is left to the rules).
            var given = 0UL;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return value;
                if (Find(ref reader, ref next) is not (>= 0 and var at) || !reader.Read()) return null;
                var bit = at < 64 ? 1UL << at : ulong.MaxValue;
                if (reader.TokenType == JsonTokenType.Null)
                {
                    // A null leaves the member as it was made; after a value for the same key, the rules' null sets
                    // the value at creation for some members and keeps the earlier one for others: they read it.
                    if ((given & bit) != 0) return null;
                }
                else if (!_members[at].Read(ref reader, value)) return null;
                given |= bit;
            }
            return null;
        }

        /// <summary>The record as an object of its members in the rules' order.</summary>
        [System.Runtime.CompilerServices.MethodImpl(Optimized)]
        public void Write(Utf8JsonWriter writer, TRecord record)
        {
            writer.WriteStartObject();
            foreach (var member in _members) member.Write(writer, record);
            writer.WriteEndObject();
        }

        // The place of the member named at the reader (-1 for none); the texts the rules write keep the members' order, so the next one is tried first.
        [System.Runtime.CompilerServices.MethodImpl(Optimized)]
        private int Find(ref Utf8JsonReader reader, ref int next)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) return -1;
            for (var i = 0; i < _members.Length; i++)
            {
                var at = (next + i) % _members.Length;
                if (!reader.ValueTextEquals(_members[at].Name)) continue;
                next = at + 1;
                return at;
            }
            return -1;
        }

        private abstract class Member(byte[] name, JsonEncodedText encoded)
        {
            public byte[] Name { get; } = name;

            protected JsonEncodedText Encoded { get; } = encoded;

            /// <summary>Sets the member from the reader's value; false for a value the rules' reader must read.</summary>
            public abstract bool Read(ref Utf8JsonReader reader, TRecord record);

            /// <summary>Writes the member's name and value as the rules' converter of its kind does.</summary>
            public abstract void Write(Utf8JsonWriter writer, TRecord record);
        }

        private sealed class IntMember(byte[] name, JsonEncodedText encoded, Action<TRecord, int> set, Func<TRecord, int> get) : Member(name, encoded)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value)) return false;
                set(record, value);
                return true;
            }

            public override void Write(Utf8JsonWriter writer, TRecord record) => writer.WriteNumber(Encoded, get(record));
        }

        private sealed class LongMember(byte[] name, JsonEncodedText encoded, Action<TRecord, long> set, Func<TRecord, long> get) : Member(name, encoded)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var value)) return false;
                set(record, value);
                return true;
            }

            public override void Write(Utf8JsonWriter writer, TRecord record) => writer.WriteNumber(Encoded, get(record));
        }

        private sealed class BoolMember(byte[] name, JsonEncodedText encoded, Action<TRecord, bool> set, Func<TRecord, bool> get) : Member(name, encoded)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
                set(record, reader.TokenType == JsonTokenType.True);
                return true;
            }

            public override void Write(Utf8JsonWriter writer, TRecord record) => writer.WriteBoolean(Encoded, get(record));
        }

        private sealed class NullableIntMember(byte[] name, JsonEncodedText encoded, Action<TRecord, int?> set, Func<TRecord, int?> get) : Member(name, encoded)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value)) return false;
                set(record, value);
                return true;
            }

            public override void Write(Utf8JsonWriter writer, TRecord record)
            {
                if (get(record) is { } value) writer.WriteNumber(Encoded, value);
                else writer.WriteNull(Encoded);
            }
        }

        private sealed class NullableLongMember(byte[] name, JsonEncodedText encoded, Action<TRecord, long?> set, Func<TRecord, long?> get) : Member(name, encoded)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var value)) return false;
                set(record, value);
                return true;
            }

            public override void Write(Utf8JsonWriter writer, TRecord record)
            {
                if (get(record) is { } value) writer.WriteNumber(Encoded, value);
                else writer.WriteNull(Encoded);
            }
        }

        private sealed class NullableBoolMember(byte[] name, JsonEncodedText encoded, Action<TRecord, bool?> set, Func<TRecord, bool?> get) : Member(name, encoded)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
                set(record, reader.TokenType == JsonTokenType.True);
                return true;
            }

            public override void Write(Utf8JsonWriter writer, TRecord record)
            {
                if (get(record) is { } value) writer.WriteBoolean(Encoded, value);
                else writer.WriteNull(Encoded);
            }
        }

        private sealed class EnumMember<TEnum>(byte[] name, JsonEncodedText encoded, Action<TRecord, TEnum> set, Func<TRecord, TEnum> get) : Member(name, encoded)
            where TEnum : struct, Enum
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                // Any number that fits, named by the enumeration or not, as the rules read it.
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value)) return false;
                set(record, System.Runtime.CompilerServices.Unsafe.As<int, TEnum>(ref value));
                return true;
            }

            public override void Write(Utf8JsonWriter writer, TRecord record)
            {
                var value = get(record);
                writer.WriteNumber(Encoded, System.Runtime.CompilerServices.Unsafe.As<TEnum, int>(ref value));
            }
        }

        private sealed class TextMember(byte[] name, JsonEncodedText encoded, Action<TRecord, string?> set, Func<TRecord, string?> get) : Member(name, encoded)
        {
            [System.Runtime.CompilerServices.MethodImpl(Optimized)]
            public override bool Read(ref Utf8JsonReader reader, TRecord record)
            {
                if (reader.TokenType != JsonTokenType.String) return false;
                set(record, reader.GetString());
                return true;
            }

            public override void Write(Utf8JsonWriter writer, TRecord record)
            {
                if (get(record) is { } value) writer.WriteString(Encoded, value);
                else writer.WriteNull(Encoded);
            }
        }
    }
}
