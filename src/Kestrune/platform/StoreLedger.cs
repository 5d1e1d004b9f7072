using System.Globalization;
using System.Text.Json;

namespace Kestrune.Platform;

/// <summary>One purchase the desktop store has sold: unconfirmed until the game confirms it.</summary>
public sealed record LedgerEntry
{
    public string OrderId { get; init; } = "";
    public string ProductId { get; init; } = "";
    public string PurchaseJson { get; init; } = "";
    public string Signature { get; init; } = "";
    public long PurchasedAt { get; init; }
    public bool Confirmed { get; init; }
}

/// <summary>
/// The desktop store's record of sold purchases, one JSON file in the data folder, written whole through a
/// temporary file. A purchase is written here before it is delivered, so a crash in between loses nothing.
/// </summary>
public sealed class StoreLedger
{
    public const string FileName = "store_ledger.json";

    private readonly string _path;
    private List<LedgerEntry> _entries;
    private bool _unreadable;

    public StoreLedger(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        _entries = Read();
    }

    public IReadOnlyList<LedgerEntry> Entries => _entries;

    public IEnumerable<LedgerEntry> Unconfirmed => _entries.Where(e => !e.Confirmed);

    public void Add(LedgerEntry entry)
    {
        _entries = [.. _entries, entry];
        Write();
    }

    /// <returns>Whether an unconfirmed entry of that order was marked.</returns>
    public bool Confirm(string orderId)
    {
        var index = _entries.FindIndex(e => e.OrderId == orderId && !e.Confirmed);
        if (index < 0) return false;
        var list = new List<LedgerEntry>(_entries);
        list[index] = list[index] with { Confirmed = true };
        _entries = list;
        Write();
        return true;
    }

    private List<LedgerEntry> Read()
    {
        if (!File.Exists(_path)) return [];
        try
        {
            return JsonSerializer.Deserialize<List<LedgerEntry>>(File.ReadAllText(_path)) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its purchases may still be there: nothing is written over it in this run, so nothing can be sold.
            _unreadable = true;
            Log.Error($"The store ledger could not be read ({e.Message}); the store sells nothing in this run.");
            return [];
        }
        catch (JsonException e)
        {
            // Paid purchases may be in it: keep the damaged file aside rather than overwrite it.
            var aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Move(_path, aside, overwrite: true);
            Log.Error($"The store ledger could not be read ({e.Message}); it was kept as {aside}.");
            return [];
        }
    }

    private void Write()
    {
        if (_unreadable) throw new IOException("The store ledger could not be read; nothing is written over it.");
        var temp = _path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(_entries, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, _path, overwrite: true);
    }
}
