using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Kestrune.Server.Hosting;

/// <summary>
/// What every request body must be beyond well-formed JSON. A key may appear once per object (keys match
/// without regard to case, so "session_id" and "Session_Id" are one key): with two, the check of the
/// session and the handler could each read another value. No text may hold a NUL character, which stored
/// texts and logs would cut short, and every key and text must be well-formed UTF-8.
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
                        if (!Utf8.IsValid(JsonMarshal.GetRawUtf8PropertyName(property))) return "a key that is not UTF-8";
                        if (!seen.Add(property.Name)) return "a key given twice";
                        if (property.Name.Contains('\0', StringComparison.Ordinal)) return "NUL character in a key";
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
                if (raw.IndexOf((byte)'\\') < 0) return null;
                return element.GetString()!.Contains('\0', StringComparison.Ordinal) ? "NUL character in a text" : null;
            default:
                return null;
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
