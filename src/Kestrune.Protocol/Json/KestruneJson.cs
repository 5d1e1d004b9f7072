using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kestrune.Protocol;

/// <summary>
/// The one JSON reader and writer of the wire, the master data, the texts and the local-data export.
/// Rules: every member goes under its own declared name (no naming policy; wire members are declared
/// with the server's snake_case keys); a member that is none is written as JSON null; enumerations are
/// integers. On reading, keys match without regard to case, a JSON null leaves the member as it was at
/// creation, unknown keys are ignored, <see cref="IJsonOnDeserialized"/> runs after a record is read,
/// and a leading byte-order mark and up to <see cref="MaxTrailingNuls"/> trailing NUL characters (the
/// cipher's zero padding) are skipped.
/// Members whose name starts with an upper-case letter are client-side (for example <c>ResponseState</c>,
/// <c>EndPoint</c>, <c>IsNew</c>) and never travel; lower-case and snake_case members are wire members.
/// Records are read through a parameterless constructor (it may be private with [JsonConstructor]).
/// </summary>
public static class KestruneJson
{
    /// <summary>The cipher pads the last block with 0 to 15 zero bytes.</summary>
    public const int MaxTrailingNuls = 15;

    private const char ByteOrderMark = '\uFEFF';

    /// <summary>Shared options; do not mutate (they are frozen on first use).</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(ApplyWireRules);
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            IgnoreReadOnlyProperties = false,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            WriteIndented = false,
            // Keep non-ASCII texts readable in bodies and exports; the signature covers the exact bytes sent.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Makes the readers and writers of the big records ready (the master data, the texts, the player's data),
    /// so the first call that reads one does not pay for it. Safe from any thread; programs call it on the side at start.
    /// </summary>
    public static void Prepare()
    {
        foreach (var type in PreparedTypes)
            Options.GetTypeInfo(type);
    }

    private static readonly Type[] PreparedTypes =
    [
        typeof(Kestrune.Masterdata.MasterDataTables), typeof(Kestrune.Masterdata.LocalizationJson), typeof(Kestrune.UserDatas.UserData),
    ];

    /// <summary>Writes <paramref name="value"/> by its runtime type, so a request held as its base writes all its members.</summary>
    public static string Serialize(object? value)
    {
        if (value is null)
        {
            return "null";
        }
        return JsonSerializer.Serialize(value, value.GetType(), Options);
    }

    /// <summary>Writes <paramref name="value"/> as UTF-8 bytes, by its runtime type.</summary>
    public static byte[] SerializeToUtf8Bytes(object? value)
    {
        if (value is null)
        {
            return "null"u8.ToArray();
        }
        return JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Options);
    }

    /// <summary>Reads a JSON text into a new <typeparamref name="T"/>. Raises <see cref="JsonException"/>
    /// for text that is no JSON, a value that does not fit its member, or a top-level null.</summary>
    public static T Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var text = TrimEnvelope(json.AsSpan());
        var result = JsonSerializer.Deserialize<T>(text, Options);
        return result ?? throw new JsonException($"Expected a JSON value for {typeof(T).Name}, found null.");
    }

    /// <summary>Reads a JSON text into a new object of <paramref name="type"/>, by the same rules.</summary>
    public static object Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var result = JsonSerializer.Deserialize(TrimEnvelope(json.AsSpan()), type, Options);
        return result ?? throw new JsonException($"Expected a JSON value for {type.Name}, found null.");
    }

    /// <summary>Reads UTF-8 JSON bytes (byte-order mark and trailing NULs allowed) into a new <typeparamref name="T"/>.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8Json)
    {
        var bytes = TrimEnvelope(utf8Json);
        var result = JsonSerializer.Deserialize<T>(bytes, Options);
        return result ?? throw new JsonException($"Expected a JSON value for {typeof(T).Name}, found null.");
    }

    /// <summary>Reads UTF-8 JSON from a stream without holding it whole (byte-order mark and trailing NULs allowed).</summary>
    public static T Deserialize<T>(Stream utf8Json)
    {
        ArgumentNullException.ThrowIfNull(utf8Json);
        using var trimmed = new TrailingNulTrimmingStream(utf8Json, leaveOpen: true);
        var result = JsonSerializer.Deserialize<T>(trimmed, Options);
        return result ?? throw new JsonException($"Expected a JSON value for {typeof(T).Name}, found null.");
    }

    /// <summary>Reads JSON from a text reader (for example the decrypting cache reader).</summary>
    public static T Deserialize<T>(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return Deserialize<T>(reader.ReadToEnd());
    }

    /// <summary>Async stream variant of <see cref="Deserialize{T}(Stream)"/>.</summary>
    public static async Task<T> DeserializeAsync<T>(Stream utf8Json, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(utf8Json);
        await using var trimmed = new TrailingNulTrimmingStream(utf8Json, leaveOpen: true);
        var result = await JsonSerializer.DeserializeAsync<T>(trimmed, Options, cancellationToken).ConfigureAwait(false);
        return result ?? throw new JsonException($"Expected a JSON value for {typeof(T).Name}, found null.");
    }

    internal static ReadOnlySpan<char> TrimEnvelope(ReadOnlySpan<char> text)
    {
        if (text.Length > 0 && text[0] == ByteOrderMark)
        {
            text = text[1..];
        }
        var nuls = 0;
        while (nuls < MaxTrailingNuls && text.Length > 0 && text[^1] == '\0')
        {
            text = text[..^1];
            nuls++;
        }
        return text;
    }

    internal static ReadOnlySpan<byte> TrimEnvelope(ReadOnlySpan<byte> bytes)
    {
        var bom = Encoding.UTF8.Preamble;
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }
        var nuls = 0;
        while (nuls < MaxTrailingNuls && bytes.Length > 0 && bytes[^1] == 0)
        {
            bytes = bytes[..^1];
            nuls++;
        }
        return bytes;
    }

    private static void ApplyWireRules(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        var creation = new CreationValues(typeInfo);
        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            var property = typeInfo.Properties[i];
            var memberName = (property.AttributeProvider as MemberInfo)?.Name ?? property.Name;
            if (memberName.Length > 0 && char.IsUpper(memberName[0]))
            {
                typeInfo.Properties.RemoveAt(i);
                continue;
            }
            if (property.PropertyType.IsValueType && property.CustomConverter is null && creation.Of(property) is { } atCreation)
            {
                // A JSON null reads as the value the member had at creation, and the reader's own typed setter stays:
                // a setter of ours in its place is called with every value boxed (a tenth of a busy server's garbage).
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(
                    typeof(NullAsCreationValueConverter<>).MakeGenericType(property.PropertyType), atCreation.Value)!;
                continue;
            }
            if (property.Set is null && property.AttributeProvider is PropertyInfo { } clrProperty
                && clrProperty.GetSetMethod(nonPublic: true) is { } hiddenSetter)
            {
                // Read into members of any visibility: a public getter with a private setter still reads.
                var invoker = MethodInvoker.Create(hiddenSetter);
                property.Set = (target, value) => invoker.Invoke(target, value);
            }
            var type = property.PropertyType;
            JsonConverter? nullSkipping = null;
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null && property.CustomConverter is null)
            {
                // Also for members bound to constructor parameters: a JSON null there gives the default value.
                nullSkipping = (JsonConverter)Activator.CreateInstance(typeof(NullSkippingConverter<>).MakeGenericType(type))!;
                property.CustomConverter = nullSkipping;
            }
            if (property.Set is not { } set)
            {
                continue;
            }
            if (nullSkipping is not null)
            {
                property.Set = (target, value) =>
                {
                    if (!NullSkip.Take(nullSkipping))
                    {
                        set(target, value);
                    }
                };
            }
            else
            {
                property.Set = (target, value) =>
                {
                    if (value is not null)
                    {
                        set(target, value);
                    }
                };
            }
        }
    }

    /// <summary>
    /// What the value members of a record created without arguments hold at creation, found from two records made
    /// for it (a member whose two values differ, or a record that cannot be made so, has none). Only plain members
    /// count (fields and auto-properties whose setter the reader calls): for them, setting the value at creation is
    /// the same as leaving the member alone.
    /// </summary>
    private sealed class CreationValues(JsonTypeInfo typeInfo)
    {
        private (object First, object Second)? _made;
        private bool _tried;

        public StrongBox<object?>? Of(JsonPropertyInfo property)
        {
            if (property.Get is not { } get || property.Set is null || !IsPlain(property.AttributeProvider)) return null;
            if (!_tried)
            {
                _tried = true;
                try
                {
                    if (typeInfo.CreateObject is { } create && create() is { } first && create() is { } second) _made = (first, second);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    _made = null;
                }
            }
            if (_made is not var (a, b)) return null;
            var value = get(a);
            return Equals(value, get(b)) ? new StrongBox<object?>(value) : null;
        }

        private static bool IsPlain(ICustomAttributeProvider? member) => member switch
        {
            FieldInfo => true,
            PropertyInfo { SetMethod: { } setter } => setter.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false),
            _ => false,
        };
    }

    /// <summary>A value member's reader and writer that reads a JSON null as the member's value at creation.</summary>
    internal sealed class NullAsCreationValueConverter<T>(object? atCreation) : JsonConverter<T>
    {
        private readonly T _atCreation = (T)atCreation!;
        private JsonConverter<T>? _inner;

        public override bool HandleNull => true;

        private JsonConverter<T> Inner(JsonSerializerOptions options) =>
            _inner ??= (JsonConverter<T>)options.GetConverter(typeof(T));

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? _atCreation : Inner(options).Read(ref reader, typeToConvert, options)!;

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            Inner(options).Write(writer, value, options);
    }

    /// <summary>Marks a JSON null read by one member's <see cref="NullSkippingConverter{T}"/> so that member's
    /// following setter call leaves it alone; the reader calls the setter right after the converter, on the same
    /// thread. The mark names its converter, so a mark that no setter takes (a constructor parameter) affects nothing.</summary>
    internal static class NullSkip
    {
        [ThreadStatic] private static object? _pendingOwner;

        public static void Mark(object owner) => _pendingOwner = owner;

        public static bool Take(object owner)
        {
            if (!ReferenceEquals(_pendingOwner, owner))
            {
                return false;
            }
            _pendingOwner = null;
            return true;
        }
    }

    /// <summary>Lets a non-nullable value member see a JSON null as "absent" instead of an error.</summary>
    internal sealed class NullSkippingConverter<T> : JsonConverter<T> where T : struct
    {
        private JsonConverter<T>? _inner;

        public override bool HandleNull => true;

        private JsonConverter<T> Inner(JsonSerializerOptions options) =>
            _inner ??= (JsonConverter<T>)options.GetConverter(typeof(T));

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                NullSkip.Mark(this);
                return default;
            }
            return Inner(options).Read(ref reader, typeToConvert, options);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            Inner(options).Write(writer, value, options);
    }
}
