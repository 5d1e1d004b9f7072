using System.Text.Json;

namespace Kestrune.Server.Hosting;

/// <summary>
/// What every request body must be beyond well-formed JSON. A key may appear once per object (keys match
/// without regard to case, so "session_id" and "Session_Id" are one key): with two, the check of the
/// session and the handler could each read another value. No text may hold a NUL character, which stored
/// texts and logs would cut short.
/// </summary>
internal static class BodyRules
{
    /// <summary>Deepest nesting looked into; the JSON reader's own limit (64) is lower anyway.</summary>
    private const int MaxDepth = 64;

    /// <summary>What is wrong with the body (for the log), or none.</summary>
    public static string? FindFault(JsonElement root) => Check(root, 0);

    private static string? Check(JsonElement element, int depth)
    {
        if (depth > MaxDepth) return "nested too deep";
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                foreach (var property in element.EnumerateObject())
                {
                    if (!seen.Add(property.Name)) return "a key given twice";
                    if (property.Name.Contains('\0', StringComparison.Ordinal)) return "NUL character in a key";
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
                return element.GetString()!.Contains('\0', StringComparison.Ordinal) ? "NUL character in a text" : null;
            default:
                return null;
        }
    }
}
