using System.Buffers;
using System.Text.Json;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Hosting;

/// <summary>
/// The sections of an answer's <c>user_data</c> that the player already holds as they are. An answer sends every
/// section its call may change, most of them as they were; read into records, each replaced the player's records of
/// the same text, and those records lived until the player's next answer, a fraction of a second: long enough for the
/// load program's young collections to copy every one of them, which made most of their pauses (and every pause stops
/// all the clients at once). A section whose text is the one last read is given to the reader as null, which the
/// merge reads as "not sent" and so keeps the records the player has.
/// </summary>
internal static class AnswerSections
{
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_rewritten;

    /// <summary>Notes what each section of <paramref name="body"/> is (a section it does not hold: unknown).</summary>
    public static void Note(ReadOnlySpan<byte> body, ulong[] hashes)
    {
        Array.Clear(hashes);
        Walk(body, hashes, drop: false);
    }

    /// <summary>
    /// <paramref name="body"/> with each section of its <c>user_data</c> that is the one <paramref name="hashes"/>
    /// noted written as null; the others are noted. The answer itself when none is dropped (or it is no object).
    /// </summary>
    public static ReadOnlySpan<byte> WithoutUnchanged(ReadOnlySpan<byte> body, ulong[] hashes) => Walk(body, hashes, drop: true);

    /// <summary>Forgets what the sections were (after an answer that was not merged).</summary>
    public static void Forget(ulong[] hashes) => Array.Clear(hashes);

    private static ReadOnlySpan<byte> Walk(ReadOnlySpan<byte> body, ulong[] hashes, bool drop)
    {
        var reader = new Utf8JsonReader(body);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return body;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isUserData = reader.ValueTextEquals("user_data"u8);
                reader.Read();
                if (!isUserData || reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    continue;
                }
                ArrayBufferWriter<byte>? rewritten = null;
                var copied = 0;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var index = IndexOf(ref reader);
                    reader.Read();
                    var start = (int)reader.TokenStartIndex;
                    var isNull = reader.TokenType == JsonTokenType.Null;
                    reader.Skip();
                    var end = (int)reader.BytesConsumed;
                    // A null section is one not sent: the player keeps what it has.
                    if (index < 0 || isNull) continue;
                    var hash = Fingerprint(body[start..end]);
                    if (drop && hash == hashes[index])
                    {
                        rewritten ??= Reset(ref t_rewritten);
                        rewritten.Write(body[copied..start]);
                        rewritten.Write("null"u8);
                        copied = end;
                    }
                    hashes[index] = hash;
                }
                if (rewritten is null) return body;
                rewritten.Write(body[copied..]);
                return rewritten.WrittenSpan;
            }
            return body;
        }
        catch (JsonException)
        {
            // Not an answer the reader can read: it is given whole to the reader that refuses it, and nothing is kept.
            Array.Clear(hashes);
            return body;
        }
    }

    /// <summary>A section text's length and hash (a text of another length is never taken for it; one of the same
    /// length for it once in four billion, which would only leave the player's state of that section behind).</summary>
    private static ulong Fingerprint(ReadOnlySpan<byte> text)
    {
        var hash = new HashCode();
        hash.AddBytes(text);
        return ((ulong)(uint)text.Length << 32) | (uint)hash.ToHashCode();
    }

    private static ArrayBufferWriter<byte> Reset(ref ArrayBufferWriter<byte>? writer)
    {
        writer ??= new ArrayBufferWriter<byte>(16_384);
        writer.ResetWrittenCount();
        return writer;
    }

    private static int IndexOf(ref Utf8JsonReader reader)
    {
        for (var i = 0; i < PlayerState.SectionNames.Count; i++)
        {
            if (reader.ValueTextEquals(SectionNamesUtf8[i])) return i;
        }
        return -1;
    }

    private static readonly byte[][] SectionNamesUtf8 = [.. PlayerState.SectionNames.Select(System.Text.Encoding.UTF8.GetBytes)];
}
