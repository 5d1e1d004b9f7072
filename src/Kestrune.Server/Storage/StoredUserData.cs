using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.UserDatas;

namespace Kestrune.Server.Storage;

/// <summary>
/// A <c>user_data</c> held as the stored text of each section (none where the answer sends none), in the order of
/// <see cref="PlayerState.SectionNames"/>. It writes as the record would: every section under its key, an absent one
/// as null. A section text that is no JSON value, or a list section holding a null entry (which the record refuses
/// when it is read), fails the write instead of going out as an answer the game cannot read.
/// </summary>
[JsonConverter(typeof(StoredUserDataConverter))]
public sealed class StoredUserData
{
    internal StoredUserData(SectionText?[] sections) => Sections = sections;

    internal SectionText?[] Sections { get; }

    /// <summary>
    /// <paramref name="response"/> as the game reads it, its <c>user_data</c> (which it must leave empty) written from
    /// <paramref name="stored"/>: the same bytes as the response holding the records read from those texts, without
    /// reading them into records and writing them again.
    /// </summary>
    internal static byte[] WriteAnswer(BaseResponse response, StoredUserData stored)
    {
        using var answer = WriteAnswerPooled(response, stored);
        return answer.Span.ToArray();
    }

    /// <summary><see cref="WriteAnswer"/> into a lent buffer, to be given back once it has gone out.</summary>
    internal static Hosting.PooledAnswer WriteAnswerPooled(BaseResponse response, StoredUserData stored) =>
        Hosting.PooledAnswer.Write((response, stored), static (writer, state) =>
        {
            StoredInPlaceConverter.Pending = state.stored;
            try
            {
                JsonSerializer.Serialize(writer, state.response, state.response.GetType(), AnswerOptions);
                if (StoredInPlaceConverter.Pending is not null)
                    throw new InvalidOperationException(state.response.GetType().Name + " has no empty user_data for the stored sections.");
            }
            finally
            {
                StoredInPlaceConverter.Pending = null;
            }
        });

    // The wire's options, with a response's user_data written from the stored texts it is given.
    private static readonly JsonSerializerOptions AnswerOptions = new(KestruneJson.Options)
    {
        TypeInfoResolver = KestruneJson.Options.TypeInfoResolver!.WithAddedModifier(type =>
        {
            if (type.Kind != JsonTypeInfoKind.Object || !typeof(BaseResponse).IsAssignableFrom(type.Type)) return;
            foreach (var property in type.Properties)
            {
                if (property.Name == "user_data" && property.PropertyType == typeof(UserData)) property.CustomConverter = new StoredInPlaceConverter();
            }
        }),
    };

    /// <summary>A response's <c>user_data</c>: the stored texts of the answer being written on this thread in place of
    /// the empty member, else the record as it writes itself.</summary>
    private sealed class StoredInPlaceConverter : JsonConverter<UserData>
    {
        [ThreadStatic] internal static StoredUserData? Pending;

        public override bool HandleNull => true;

        public override UserData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("Answers are only written with these options.");

        public override void Write(Utf8JsonWriter writer, UserData? value, JsonSerializerOptions options)
        {
            if (value is null && writer.CurrentDepth == 1 && Pending is { } stored)
            {
                Pending = null;
                StoredUserDataConverter.WriteSections(writer, stored);
            }
            else if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                JsonSerializer.Serialize(writer, value, KestruneJson.Options);
            }
        }
    }
}

internal sealed class StoredUserDataConverter : JsonConverter<StoredUserData>
{
    public override StoredUserData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("Stored player state is only written.");

    public override void Write(Utf8JsonWriter writer, StoredUserData value, JsonSerializerOptions options) => WriteSections(writer, value);

    internal static void WriteSections(Utf8JsonWriter writer, StoredUserData value)
    {
        writer.WriteStartObject();
        for (var i = 0; i < PlayerState.SectionNames.Count; i++)
        {
            writer.WritePropertyName(PlayerState.SectionNames[i]);
            if (value.Sections[i] is { } text)
            {
                var utf8 = text.Utf8;
                // A text the server wrote from a value in this call is well formed; one read from the file is checked.
                if (!text.WellFormed) Check(utf8, PlayerState.SectionNames[i]);
                writer.WriteRawValue(utf8, skipInputValidation: true);
            }
            else
            {
                writer.WriteNullValue();
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>One whole JSON value, and no null entry directly in a list (the reader of <see cref="UserData"/> refuses one).</summary>
    private static void Check(ReadOnlySpan<byte> utf8, string section)
    {
        var reader = new Utf8JsonReader(utf8);
        var list = false;
        while (reader.Read())
        {
            if (reader.CurrentDepth == 0 && reader.TokenType == JsonTokenType.StartArray) list = true;
            else if (list && reader.CurrentDepth == 1 && reader.TokenType == JsonTokenType.Null)
                throw new JsonException($"user_data.{section} holds a null entry.");
        }
        // The reader has read the whole text without a fault: one complete value, nothing after it.
    }
}
