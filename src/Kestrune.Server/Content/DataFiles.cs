using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Server.Switches;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Content;

/// <summary>
/// The data host's three files. Each is read from the content folder and re-read when it changes on
/// disk; the version stamp in every <c>common_param</c> is taken from the same snapshot that the
/// download serves, so the two can never disagree (a client whose stamps differ from the files it
/// downloaded would loop through the title).
/// </summary>
public sealed class DataFiles
{
    public const string MasterDataName = "masterdata.json";
    public const string LocalizationJpName = "localization_jp.json";
    public const string LocalizationEnName = "localization_en.json";

    private readonly DataFile _masterData;
    private readonly DataFile _localizationJp;
    private readonly DataFile _localizationEn;
    private readonly TestSwitches _switches;

    /// <param name="recheckInterval">How often, at most, a file is looked at on disk again.</param>
    public DataFiles(string contentFolder, TestSwitches switches, ILogger logger, TimeSpan recheckInterval)
    {
        ContentFolder = contentFolder;
        _switches = switches;
        _masterData = new DataFile(Path.Combine(contentFolder, MasterDataName), logger, recheckInterval);
        _localizationJp = new DataFile(Path.Combine(contentFolder, LocalizationJpName), logger, recheckInterval);
        _localizationEn = new DataFile(Path.Combine(contentFolder, LocalizationEnName), logger, recheckInterval);
    }

    public string ContentFolder { get; }

    public DataSnapshot MasterData => _masterData.Current(_switches.MasterDataStampBump);
    public DataSnapshot LocalizationJp => _localizationJp.Current(_switches.LocalizationStampBump);
    public DataSnapshot LocalizationEn => _localizationEn.Current(_switches.LocalizationStampBump);

    /// <summary>The snapshot served under a data-host file name, or none for any other name.</summary>
    public DataSnapshot? ByName(string name) => name switch
    {
        MasterDataName => MasterData,
        LocalizationJpName => LocalizationJp,
        LocalizationEnName => LocalizationEn,
        _ => null,
    };

    /// <summary>
    /// The version stamp of the asset host's images: they are drawn from the master data's package
    /// sales, so they change with it.
    /// </summary>
    public int AssetStamp => unchecked(_masterData.Current(0).UpdatedAt + _switches.AssetStampBump);

    private sealed class DataFile
    {
        private readonly string _path;
        private readonly ILogger _logger;
        private readonly TimeSpan _recheckInterval;
        private readonly object _lock = new();
        private DataSnapshot _snapshot = DataSnapshot.Missing;
        private (long Length, DateTime WriteTime)? _fileVersion;
        private long _checkedAtTicks = DateTime.MinValue.Ticks;
        private readonly Dictionary<int, DataSnapshot> _bumped = [];

        public DataFile(string path, ILogger logger, TimeSpan recheckInterval)
        {
            _path = path;
            _logger = logger;
            _recheckInterval = recheckInterval;
        }

        public DataSnapshot Current(int bump)
        {
            var snapshot = Refresh();
            if (bump == 0 || !snapshot.Exists) return snapshot;
            lock (_lock)
            {
                if (!_bumped.TryGetValue(bump, out var bumped))
                {
                    bumped = snapshot.WithStamp(unchecked(snapshot.UpdatedAt + bump));
                    _bumped[bump] = bumped;
                }
                return bumped;
            }
        }

        private DataSnapshot Refresh()
        {
            // Every answer asks for the stamps: between rechecks the snapshot is read without the lock. The time of
            // the check is published after the snapshot it found, so a call that sees it fresh sees that snapshot.
            var now = DateTime.UtcNow;
            if (now.Ticks - Volatile.Read(ref _checkedAtTicks) < _recheckInterval.Ticks) return Volatile.Read(ref _snapshot);
            lock (_lock)
            {
                if (now.Ticks - _checkedAtTicks < _recheckInterval.Ticks) return _snapshot;
                var info = new FileInfo(_path);
                (long, DateTime)? version = info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
                if (version != _fileVersion)
                {
                    _fileVersion = version;
                    _bumped.Clear();
                    Volatile.Write(ref _snapshot, version is null ? DataSnapshot.Missing : Load());
                    if (!_snapshot.Exists) _logger.LogWarning("Data file {Path} is missing or unreadable; its stamp is 0.", _path);
                }
                Volatile.Write(ref _checkedAtTicks, now.Ticks);
                return _snapshot;
            }
        }

        private DataSnapshot Load()
        {
            try
            {
                var bytes = File.ReadAllBytes(_path);
                var stamp = ReadStamp(bytes);
                if (stamp is null)
                {
                    _logger.LogError("Data file {Path} has no integer updatedAt that fits 32 bits; not served.", _path);
                    return DataSnapshot.Missing;
                }
                return new DataSnapshot(true, stamp.Value, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                _logger.LogError(e, "Data file {Path} could not be read.", _path);
                return DataSnapshot.Missing;
            }
        }

        /// <summary>The top-level updatedAt; the client compares it as a 32-bit integer.</summary>
        private static int? ReadStamp(byte[] bytes)
        {
            var reader = new Utf8JsonReader(DataSnapshot.WithoutByteOrderMark(bytes), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isStamp = string.Equals(reader.GetString(), "updatedAt", StringComparison.OrdinalIgnoreCase);
                reader.Read();
                if (isStamp)
                {
                    return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : null;
                }
                reader.Skip();
            }
            return null;
        }
    }
}

/// <summary>One served version of a data file: its bytes and the stamp written in them.</summary>
public sealed record DataSnapshot(bool Exists, int UpdatedAt, byte[] Bytes)
{
    public static readonly DataSnapshot Missing = new(false, 0, []);

    /// <summary>The JSON text of a file without the byte-order mark an editor may have saved in front of it
    /// (the game's reader skips it; the server's own readers must too).</summary>
    internal static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    /// <summary>The same file with its updatedAt rewritten, for the forced stamp bump.</summary>
    public DataSnapshot WithStamp(int stamp)
    {
        var node = JsonNode.Parse(WithoutByteOrderMark(Bytes)) as JsonObject ?? throw new JsonException("not an object");
        var key = node.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, "updatedAt", StringComparison.OrdinalIgnoreCase)) ?? "updatedAt";
        node[key] = stamp;
        return new DataSnapshot(true, stamp, JsonSerializer.SerializeToUtf8Bytes(node));
    }
}
