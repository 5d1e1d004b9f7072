using Kestrune.Protocol;

namespace Kestrune;

/// <summary>Reads the downloaded game-data files from the text readers the cache hands out.</summary>
internal static class GameDataJson
{
    /// <summary>
    /// Reads one JSON document into <typeparamref name="T"/> and closes the reader, also when reading fails.
    /// A fresh stream reader is parsed straight from its stream so the file is never held whole in memory.
    /// Raises the JSON error for a malformed text or one that holds no value.
    /// </summary>
    public static T Read<T>(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        using (reader)
        {
            if (reader is CacheTextReader cacheReader)
                return KestruneJson.Deserialize<T>(cacheReader.BaseStream);
            return KestruneJson.Deserialize<T>(reader);
        }
    }
}

/// <summary>The reader over a decrypted cache file; nothing has been read from it when it is handed out.</summary>
public sealed class CacheTextReader : StreamReader
{
    public CacheTextReader(Stream stream) : base(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true)
    {
    }
}
