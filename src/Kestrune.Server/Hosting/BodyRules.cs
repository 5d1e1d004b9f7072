using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Kestrune.Server.Hosting;

/// <summary>
/// What every request body must be beyond well-formed JSON. A key may appear once per object (keys match
/// without regard to case, so "session_id" and "Session_Id" are one key): with two, the check of the
/// session and the handler could each read another value. No text may hold a NUL character, which stored
/// texts and logs would cut short, and every key and text must be well-formed UTF-8, also where it is written
/// with escapes (a lone surrogate such as "\ud800" is no character and cannot be read as a text).
/// </summary>
internal static class BodyRules
{
    /// <summary>Deepest nesting looked into; the JSON reader's own limit (64) is lower anyway.</summary>
    private const int MaxDepth = 64;

    /// <summary>Most keys an object may have for them to be compared in place, without a set of their texts.</summary>
    private const int MaxKeysComparedInPlace = 16;

    /// <summary>What is wrong with the body (for the log), or none.</summary>
    public static string? FindFault(JsonElement root) => Check(root, 0);

    private static string? Check(JsonElement element, int depth)
    {
        if (depth > MaxDepth) return "nested too deep";
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                if (!HasPlainKeys(element))
                {
                    var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                    foreach (var property in element.EnumerateObject())
                    {
                        var rawName = JsonMarshal.GetRawUtf8PropertyName(property);
                        if (!Utf8.IsValid(rawName)) return "a key that is not UTF-8";
                        if (EscapeFault(rawName) is { } escape) return escape + " in a key";
                        if (!seen.Add(property.Name)) return "a key given twice";
                    }
                }
                foreach (var property in element.EnumerateObject())
                {
                    if (Check(property.Value, depth + 1) is { } fault) return fault;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (Check(item, depth + 1) is { } fault) return fault;
                }
                return null;
            case JsonValueKind.String:
                // A NUL can only be written as an escape: a text is read only when it has one.
                var raw = JsonMarshal.GetRawUtf8Value(element);
                if (!Utf8.IsValid(raw)) return "a text that is not UTF-8";
                return EscapeFault(raw) is { } escaped ? escaped + " in a text" : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// What the escapes of a raw JSON text write that no text may hold: a NUL, or a surrogate that is not one
    /// half of a pair (which no reader can turn into a text). The JSON reader has already checked the escapes' form.
    /// </summary>
    private static string? EscapeFault(ReadOnlySpan<byte> raw)
    {
        var at = raw.IndexOf((byte)'\\');
        while (at >= 0 && at + 1 < raw.Length)
        {
            if (raw[at + 1] != (byte)'u')
            {
                at = Next(raw, at + 2);
                continue;
            }
            var unit = Hex4(raw, at + 2);
            if (unit == 0) return "NUL character";
            if (unit is >= 0xDC00 and <= 0xDFFF) return "a lone surrogate";
            if (unit is >= 0xD800 and <= 0xDBFF)
            {
                var low = at + 6 + 1 < raw.Length && raw[at + 6] == (byte)'\\' && raw[at + 7] == (byte)'u' ? Hex4(raw, at + 8) : -1;
                if (low is not (>= 0xDC00 and <= 0xDFFF)) return "a lone surrogate";
                at = Next(raw, at + 12);
                continue;
            }
            at = Next(raw, at + 6);
        }
        return null;

        static int Next(ReadOnlySpan<byte> raw, int from) => from >= raw.Length ? -1 : raw[from..].IndexOf((byte)'\\') is var i and >= 0 ? from + i : -1;

        static int Hex4(ReadOnlySpan<byte> raw, int from)
        {
            if (from + 4 > raw.Length) return -1;
            var value = 0;
            for (var i = from; i < from + 4; i++)
            {
                var digit = raw[i] switch
                {
                    >= (byte)'0' and <= (byte)'9' => raw[i] - '0',
                    >= (byte)'a' and <= (byte)'f' => raw[i] - 'a' + 10,
                    >= (byte)'A' and <= (byte)'F' => raw[i] - 'A' + 10,
                    _ => -1,
                };
                if (digit < 0) return -1;
                value = value * 16 + digit;
            }
            return value;
        }
    }

    /// <summary>
    /// True when the object's keys are few, plain ASCII without escapes (so without a NUL) and none given twice,
    /// compared in place; false when that cannot be told this way (the caller then reads them as texts).
    /// </summary>
    private static bool HasPlainKeys(JsonElement element)
    {
        var count = 0;
        foreach (var property in element.EnumerateObject())
        {
            var name = JsonMarshal.GetRawUtf8PropertyName(property);
            if (++count > MaxKeysComparedInPlace || name.IndexOf((byte)'\\') >= 0 || !Ascii.IsValid(name)) return false;
            var earlier = 1;
            foreach (var other in element.EnumerateObject())
            {
                if (earlier++ == count) break;
                if (Ascii.EqualsIgnoreCase(name, JsonMarshal.GetRawUtf8PropertyName(other))) return false;
            }
        }
        return true;
    }
}

/// <summary>Key lookups in a request body as the body rules count keys: without regard to case.</summary>
internal static class BodyKeys
{
    /// <summary>Whether the property's key is <paramref name="asciiName"/> in any case (read in place unless it holds escapes).</summary>
    public static bool Is(JsonProperty property, ReadOnlySpan<byte> asciiName)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        if (raw.IndexOf((byte)'\\') < 0) return Ascii.EqualsIgnoreCase(raw, asciiName);
        return string.Equals(property.Name, Encoding.ASCII.GetString(asciiName), StringComparison.OrdinalIgnoreCase);
    }
}
