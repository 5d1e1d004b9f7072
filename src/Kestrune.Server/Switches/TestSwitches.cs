using System.Collections.Concurrent;

namespace Kestrune.Server.Switches;

public enum FaultKind
{
    None = 0,
    /// <summary>Answer normally, but only after <see cref="Fault.DelayMs"/>.</summary>
    Delay = 1,
    /// <summary>Close the connection without an answer.</summary>
    DropConnection = 2,
    /// <summary>Answer HTTP 500 with an empty body.</summary>
    Http500 = 3,
    /// <summary>Answer HTTP 200 with a body that is not JSON.</summary>
    MalformedJson = 4,
}

/// <summary>A fault for one path; <see cref="Remaining"/> null means every call until cleared.</summary>
public sealed record Fault(FaultKind Kind, int DelayMs, int? Remaining);

/// <summary>
/// The switches a client test turns to see the server's special answers. All are off at start; the
/// HTTP endpoints that turn them exist only when the server was started with test switches enabled,
/// and answer only callers on the loopback interface.
/// </summary>
public sealed class TestSwitches
{
    private readonly ConcurrentDictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    // Read by every call: a snapshot swapped whole, so readers take no lock.
    private volatile MaintenanceWindow _maintenance = MaintenanceWindow.Off;
    // Set after a fault is added and cleared only before the faults are: while it is false there is no fault,
    // and a call skips the dictionary (whose emptiness check takes all of its locks).
    private volatile bool _anyFault;
    private bool _appUpdateNeeded;
    private bool _packagesUnavailable;
    private int _masterDataStampBump;
    private int _localizationStampBump;
    private int _assetStampBump;

    public (bool On, long? EndAt) Maintenance
    {
        get
        {
            var window = _maintenance;
            return (window.On, window.EndAt);
        }
    }

    public void SetMaintenance(bool on, long? endAtUnixSeconds) =>
        _maintenance = on ? new MaintenanceWindow(true, endAtUnixSeconds) : MaintenanceWindow.Off;

    private sealed record MaintenanceWindow(bool On, long? EndAt)
    {
        public static readonly MaintenanceWindow Off = new(false, null);
    }

    public bool AppUpdateNeeded
    {
        get => Volatile.Read(ref _appUpdateNeeded);
        set => Volatile.Write(ref _appUpdateNeeded, value);
    }

    /// <summary>Makes "purchase/packages_availability" answer every package as not grantable.</summary>
    public bool PackagesUnavailable
    {
        get => Volatile.Read(ref _packagesUnavailable);
        set => Volatile.Write(ref _packagesUnavailable, value);
    }

    public int MasterDataStampBump => Volatile.Read(ref _masterDataStampBump);
    public int LocalizationStampBump => Volatile.Read(ref _localizationStampBump);
    public int AssetStampBump => Volatile.Read(ref _assetStampBump);

    /// <summary>Raises the served files' version stamps, as a data release would.</summary>
    public void BumpStamps(bool masterData, bool localization, bool assets)
    {
        if (masterData) Interlocked.Increment(ref _masterDataStampBump);
        if (localization) Interlocked.Increment(ref _localizationStampBump);
        if (assets) Interlocked.Increment(ref _assetStampBump);
    }

    public void SetFault(string path, Fault? fault)
    {
        var key = NormalizePath(path);
        if (fault is null || fault.Kind == FaultKind.None) _faults.TryRemove(key, out _);
        else
        {
            _faults[key] = fault;
            _anyFault = true;
        }
    }

    public IReadOnlyDictionary<string, Fault> Faults => new Dictionary<string, Fault>(_faults);

    /// <summary>The fault to apply to this call of <paramref name="path"/>, counting it down.</summary>
    public Fault? TakeFault(string path)
    {
        if (!_anyFault || _faults.IsEmpty) return null;
        var key = NormalizePath(path);
        while (_faults.TryGetValue(key, out var fault))
        {
            if (fault.Remaining is null) return fault;
            var left = fault.Remaining.Value - 1;
            var updated = left > 0 ? _faults.TryUpdate(key, fault with { Remaining = left }, fault) : _faults.TryRemove(new(key, fault));
            if (updated) return fault;
        }
        return null;
    }

    public void Reset()
    {
        _maintenance = MaintenanceWindow.Off;
        AppUpdateNeeded = false;
        PackagesUnavailable = false;
        Interlocked.Exchange(ref _masterDataStampBump, 0);
        Interlocked.Exchange(ref _localizationStampBump, 0);
        Interlocked.Exchange(ref _assetStampBump, 0);
        _anyFault = false;
        _faults.Clear();
    }

    public static string NormalizePath(string path) => path.Trim().Trim('/');
}
