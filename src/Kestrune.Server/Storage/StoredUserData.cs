using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrune.Server.Storage;

/// <summary>
/// A <c>user_data</c> held as the stored text of each section (none where the account has none), in the order of
/// <see cref="PlayerState.SectionNames"/>. It writes as the record would: every section under its key, an absent one
/// as null. A section text that is no JSON value fails the write instead of going out as a malformed answer.
/// </summary>
[JsonConverter(typeof(StoredUserDataConverter))]
public sealed class StoredUserData
{
    /// <summary>The sections as their stored UTF-8 bytes, as the database hands them out (none where missing).</summary>
    internal StoredUserData(byte[]?[] utf8) => Utf8 = utf8;

    internal byte[]?[] Utf8 { get; }
}

internal sealed class StoredUserDataConverter : JsonConverter<StoredUserData>
{
    public override StoredUserData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("Stored player state is only written.");

    public override void Write(Utf8JsonWriter writer, StoredUserData value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        for (var i = 0; i < PlayerState.SectionNames.Count; i++)
        {
            writer.WritePropertyName(PlayerState.SectionNames[i]);
            if (value.Utf8[i] is { } utf8) writer.WriteRawValue(utf8);
            else writer.WriteNullValue();
        }
        writer.WriteEndObject();
    }
}
