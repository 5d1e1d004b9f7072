using System.Text.Json;

namespace Kestrune.Server.Content;

/// <summary>
/// The few texts the server itself writes into answers (the history of received items), looked up
/// in the same localization files it serves, in the player's language; a missing key reads as itself.
/// </summary>
internal sealed class ServerTexts
{
    private readonly DataFiles _files;
    private readonly object _lock = new();
    private readonly Dictionary<bool, (byte[] Bytes, Dictionary<string, string> Texts)> _cache = [];

    public ServerTexts(DataFiles files)
    {
        _files = files;
    }

    /// <param name="japanese">The player's language: lang_type 1 is Japanese, anything else English.</param>
    public string Get(string key, bool japanese)
    {
        var snapshot = japanese ? _files.LocalizationJp : _files.LocalizationEn;
        lock (_lock)
        {
            if (!_cache.TryGetValue(japanese, out var entry) || !ReferenceEquals(entry.Bytes, snapshot.Bytes))
            {
                entry = (snapshot.Bytes, Parse(snapshot));
                _cache[japanese] = entry;
            }
            return entry.Texts.TryGetValue(key, out var text) ? text : key;
        }
    }

    public string Format(string key, bool japanese, params object[] args)
    {
        var format = Get(key, japanese);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static Dictionary<string, string> Parse(DataSnapshot snapshot)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!snapshot.Exists) return texts;
        try
        {
            using var doc = JsonDocument.Parse(snapshot.Bytes);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!string.Equals(property.Name, "localizationDataList", StringComparison.OrdinalIgnoreCase) || property.Value.ValueKind != JsonValueKind.Array) continue;
                foreach (var row in property.Value.EnumerateArray())
                {
                    if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String
                        && row.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String)
                    {
                        texts.TryAdd(k.GetString()!, v.GetString()!);
                    }
                }
            }
        }
        catch (JsonException)
        {
            texts.Clear();
        }
        return texts;
    }
}
