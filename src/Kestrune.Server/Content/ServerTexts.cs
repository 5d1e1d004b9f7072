using System.Text.Json;
using Kestrune.Masterdata;
using Kestrune.Protocol;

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
            // The same reader and record the game reads the file with.
            var file = KestruneJson.Deserialize<LocalizationJson>(snapshot.Bytes);
            foreach (var entry in file.localizationDataList ?? [])
            {
                if (entry is not null) texts.TryAdd(entry.key, entry.value);
            }
        }
        catch (JsonException)
        {
            texts.Clear();
        }
        return texts;
    }
}
