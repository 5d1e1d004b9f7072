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
            var stored = JsonSerializer.Deserialize<List<LocalNotification>>(File.ReadAllText(_path));
            if (stored is not null)
            {
                _pending.AddRange(stored.Where(n => n is not null && n.Title is not null && n.Body is not null));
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
        File.WriteAllText(temp, JsonSerializer.Serialize(_pending));
        File.Move(temp, _path, overwrite: true);
    }
}
