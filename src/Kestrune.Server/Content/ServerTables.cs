using System.Text.Json;
using Kestrune.Masterdata;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Content;

/// <summary>One lot of a home gacha table: what it gives and how often it is drawn against the others.</summary>
public sealed record GachaLot(MovieRewardCategory Category, BaseItemType Type, int TargetId, int Value, int Weight);

/// <summary>A present every new account finds in its box; times are relative to the registration.</summary>
public sealed record WelcomePresent(string NameKey, string MessageKey, BaseItemType Type, int TargetId, int Count,
    long StartsAfterSeconds, long ExpiresAfterSeconds);

/// <summary>
/// How delivery quests run: how long one lasts, how long after its start the next may begin, the weights of one to four
/// orders, the units an order asks for and the completion bonus as a per cent of the quest's gold and experience.
/// </summary>
public sealed record DeliverySettings(long DurationSeconds, long IntervalSeconds, IReadOnlyList<int> OrderCountWeights,
    int QuantityMin, int QuantityMax, int CompleteBonusPercent)
{
    /// <summary>A table that cannot start a quest: no durations, no orders.</summary>
    public bool IsUsable => DurationSeconds > 0 && IntervalSeconds > 0 && OrderCountWeights.Any(w => w > 0) && QuantityMin >= 1 && QuantityMax >= QuantityMin;
}

/// <summary>The tables that only the server reads.</summary>
public sealed record ServerTableSet(IReadOnlyList<GachaLot> Gacha, IReadOnlyList<WelcomePresent> WelcomePresents)
{
    public static readonly ServerTableSet Empty = new([], []);

    /// <summary>None while the file has no usable delivery table: then no delivery quest starts.</summary>
    public DeliverySettings? Delivery { get; init; }
}

/// <summary>
/// The server's own tables ("server_tables.json" of the content folder, beside the master data, and generated with
/// it): the home gacha's lots per video category, the presents of a new account and how delivery quests run. The game never downloads them.
/// The file is read again when it changes; a missing or damaged file reads as empty tables (logged), so the gacha
/// then refuses to draw and new accounts get no presents, and nothing else stops.
/// </summary>
internal sealed class ServerTables
{
    public const string FileName = "server_tables.json";

    private readonly string _path;
    private readonly ILogger _logger;
    private readonly object _lock = new();
    private (long Length, DateTime WriteTime)? _version;
    private ServerTableSet _current = ServerTableSet.Empty;

    public ServerTables(string contentFolder, ILogger logger)
    {
        _path = Path.Combine(contentFolder, FileName);
        _logger = logger;
    }

    public ServerTableSet Current
    {
        get
        {
            lock (_lock)
            {
                var info = new FileInfo(_path);
                (long, DateTime)? version = info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
                if (version == _version) return _current;
                _version = version;
                _current = version is null ? ServerTableSet.Empty : Read();
                return _current;
            }
        }
    }

    private ServerTableSet Read()
    {
        try
        {
            var file = JsonSerializer.Deserialize<FileShape>(File.ReadAllText(_path)) ?? new FileShape();
            var gacha = (file.gacha ?? [])
                .Where(l => l.weight > 0 && l.value > 0)
                .Select(l => new GachaLot((MovieRewardCategory)l.movie_reward_category, (BaseItemType)l.type, l.target_id, l.value, l.weight))
                .ToList();
            var presents = (file.welcome_presents ?? [])
                .Where(p => p.num > 0 && !string.IsNullOrEmpty(p.name_key))
                .Select(p => new WelcomePresent(p.name_key!, p.message_key ?? "", (BaseItemType)p.type, p.target_id, p.num,
                    p.starts_after_seconds, p.expires_after_seconds))
                .ToList();
            var delivery = file.delivery is { } d
                ? new DeliverySettings(d.duration_seconds, d.interval_seconds, d.order_count_weights ?? [], d.quantity_min, d.quantity_max,
                    Math.Max(0, d.complete_bonus_percent))
                : null;
            return new ServerTableSet(gacha, presents) { Delivery = delivery is { IsUsable: true } ? delivery : null };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _logger.LogError(e, "The server tables {Path} cannot be read; no gacha and no welcome presents until they can", _path);
            return ServerTableSet.Empty;
        }
    }

#pragma warning disable IDE1006, CA1812 // the file's own member names; made by the serializer
    private sealed class FileShape
    {
        public List<LotShape>? gacha { get; set; }
        public List<PresentShape>? welcome_presents { get; set; }
        public DeliveryShape? delivery { get; set; }
    }

    private sealed class DeliveryShape
    {
        public long duration_seconds { get; set; }
        public long interval_seconds { get; set; }
        public List<int>? order_count_weights { get; set; }
        public int quantity_min { get; set; }
        public int quantity_max { get; set; }
        public int complete_bonus_percent { get; set; }
    }

    private sealed class LotShape
    {
        public int movie_reward_category { get; set; }
        public int type { get; set; }
        public int target_id { get; set; }
        public int value { get; set; }
        public int weight { get; set; }
    }

    private sealed class PresentShape
    {
        public string? name_key { get; set; }
        public string? message_key { get; set; }
        public int type { get; set; }
        public int target_id { get; set; }
        public int num { get; set; }
        public long starts_after_seconds { get; set; }
        public long expires_after_seconds { get; set; }
    }
#pragma warning restore IDE1006, CA1812
}
