using System.Text.Json;

namespace Kestrune.Platform;

/// <summary>One scheduled local notification.</summary>
public sealed record LocalNotification(int Id, string Title, string Body, DateTime FireTimeUtc, string ChannelId);

/// <summary>The phone's local notification centre.</summary>
public interface ILocalNotificationCenter
{
    void Initialize(string channelId, string channelName);
    void Schedule(LocalNotification notification);
    void Cancel(int id);
    void CancelAll();
    IReadOnlyList<LocalNotification> Pending { get; }
    /// <summary>Asks the system for the right to post notifications; answers the permission status.</summary>
    string RequestPermission();
    /// <summary>Raised when a notification falls due.</summary>
    event Action<LocalNotification>? Delivered;
    /// <summary>Delivers every notification whose time has come.</summary>
    void Poll();

    /// <summary>How long until the next notification falls due, or none (then only its poll shows one).</summary>
    TimeSpan? UntilNextDue() => null;

    /// <summary>Keeps the changes made until the answer is disposed together, so a centre that stores its schedule
    /// writes it once for several of them (the six come-back reminders of every start).</summary>
    IDisposable BatchChanges() => NoBatch.Instance;

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();

        public void Dispose()
        {
        }
    }
}

/// <summary>Desktop stand-in: keeps the schedule in a file of the data folder and delivers due
/// notifications to whoever shows them (the in-window banner).</summary>
public sealed class FileLocalNotificationCenter : ILocalNotificationCenter
{
    public const string FileName = "local_notifications.json";
    public const string PermissionGranted = "Granted";

    private readonly string _path;
    private readonly Func<DateTime> _utcNow;
    private readonly List<LocalNotification> _pending = new();
    private int _batches;
    private bool _unsaved;

    public FileLocalNotificationCenter(string dataFolder, Func<DateTime> utcNow)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        _utcNow = utcNow;
        Load();
    }

    public event Action<LocalNotification>? Delivered;

    public string? ChannelId { get; private set; }

    public IReadOnlyList<LocalNotification> Pending => _pending.OrderBy(n => n.FireTimeUtc).ToArray();

    public void Initialize(string channelId, string channelName) => ChannelId = channelId;

    public void Schedule(LocalNotification notification)
    {
        // The same id replaces the earlier one, as on the phone.
        _pending.RemoveAll(n => n.Id == notification.Id);
        _pending.Add(notification);
        Save();
    }

    public void Cancel(int id)
    {
        if (_pending.RemoveAll(n => n.Id == id) > 0)
        {
            Save();
        }
    }

    public void CancelAll()
    {
        _pending.Clear();
        Save();
    }

    public string RequestPermission() => PermissionGranted;

    public TimeSpan? UntilNextDue()
    {
        DateTime? next = null;
        foreach (var n in _pending)
        {
            if (next is null || n.FireTimeUtc < next)
            {
                next = n.FireTimeUtc;
            }
        }
        return next - _utcNow();
    }

    public void Poll()
    {
        DateTime now = _utcNow();
        // Polled every frame: look first, and gather (in a method of its own, whose closure is made only then) when one is due.
        var any = false;
        foreach (var n in _pending)
        {
            if (n.FireTimeUtc <= now)
            {
                any = true;
                break;
            }
        }
        if (!any)
        {
            return;
        }
        Deliver(now);
    }

    private void Deliver(DateTime now)
    {
        var due = _pending.Where(n => n.FireTimeUtc <= now).OrderBy(n => n.FireTimeUtc).ToList();
        if (due.Count == 0)
        {
            return;
        }
        _pending.RemoveAll(due.Contains);
        Save();
        foreach (var notification in due)
        {
            Delivered?.Invoke(notification);
        }
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }
        try
        {
            var stored = LocalNotificationFile.Read(File.ReadAllBytes(_path));
            if (stored is not null)
            {
                _pending.AddRange(stored.Where(n => n.Title is not null && n.Body is not null));
            }
        }
        catch (JsonException)
        {
            // A damaged schedule only loses reminders; start empty rather than fail the start-up.
            _pending.Clear();
        }
    }

    /// <summary>While a batch is open the schedule is written once, when the last batch closes.</summary>
    public IDisposable BatchChanges()
    {
        _batches++;
        return new Batch(this);
    }

    private sealed class Batch(FileLocalNotificationCenter center) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            if (--center._batches == 0 && center._unsaved)
            {
                center.Save();
            }
        }
    }

    private void Save()
    {
        if (_batches > 0)
        {
            _unsaved = true;
            return;
        }
        _unsaved = false;
        string temp = _path + ".tmp";
        File.WriteAllBytes(temp, LocalNotificationFile.Write(_pending));
        File.Move(temp, _path, overwrite: true);
    }
}

/// <summary>
/// The schedule file: a JSON array of the notifications, each an object of its five members by name, as the
/// serializer's defaults write it. Read and written by hand: the serializer's first use in a run costs 30-70 ms of
/// the start's main thread (the file is read before the title and written as it opens), these a fraction of one.
/// </summary>
internal static class LocalNotificationFile
{
    public static byte[] Write(IEnumerable<LocalNotification> notifications)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var n in notifications)
            {
                writer.WriteStartObject();
                writer.WriteNumber(nameof(LocalNotification.Id), n.Id);
                writer.WriteString(nameof(LocalNotification.Title), n.Title);
                writer.WriteString(nameof(LocalNotification.Body), n.Body);
                writer.WriteString(nameof(LocalNotification.FireTimeUtc), n.FireTimeUtc);
                writer.WriteString(nameof(LocalNotification.ChannelId), n.ChannelId);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The notifications of a file (null entries left out, members missing left at their defaults, others
    /// skipped); null for a file holding null. Anything else raises <see cref="JsonException"/>.</summary>
    public static List<LocalNotification>? Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes);
        try
        {
            Next(ref reader);
            List<LocalNotification>? list = null;
            if (reader.TokenType != JsonTokenType.Null)
            {
                Expect(ref reader, JsonTokenType.StartArray);
                list = new();
                while (Next(ref reader) != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.Null) list.Add(ReadOne(ref reader));
                }
            }
            if (reader.Read()) throw new JsonException("The schedule holds more than one value.");
            return list;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new JsonException("The schedule holds a value of the wrong kind.", e);
        }
    }

    private static LocalNotification ReadOne(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        int id = 0;
        string? title = null, body = null, channel = null;
        DateTime fire = default;
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            Expect(ref reader, JsonTokenType.PropertyName);
            if (reader.ValueTextEquals(nameof(LocalNotification.Id))) { Next(ref reader); id = reader.GetInt32(); }
            else if (reader.ValueTextEquals(nameof(LocalNotification.Title))) { Next(ref reader); title = reader.GetString(); }
            else if (reader.ValueTextEquals(nameof(LocalNotification.Body))) { Next(ref reader); body = reader.GetString(); }
            else if (reader.ValueTextEquals(nameof(LocalNotification.FireTimeUtc))) { Next(ref reader); fire = reader.GetDateTime(); }
            else if (reader.ValueTextEquals(nameof(LocalNotification.ChannelId))) { Next(ref reader); channel = reader.GetString(); }
            else { Next(ref reader); reader.Skip(); }
        }
        return new LocalNotification(id, title!, body!, fire, channel!);
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("The schedule ends early.");

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token)
    {
        if (reader.TokenType != token) throw new JsonException($"The schedule holds {reader.TokenType} where {token} belongs.");
    }
}
