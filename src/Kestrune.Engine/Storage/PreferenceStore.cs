using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrune.Engine;

/// <summary>
/// Typed key-value preferences in one JSON file. Keys share one space: a key set as an int reads as the
/// default through GetString. Changes stay in memory until <see cref="Save"/>, which writes a temporary file,
/// flushes it to disk and renames it over the old one, so a crash mid-write keeps the previous values.
/// Every save also writes the same values to a last-good copy beside the file (<see cref="LastGoodSuffix"/>),
/// after the file itself, and the file carries a checksum of its values. A file that does not read, or whose
/// values do not match their checksum (a truncated, emptied, overwritten or flipped-byte file), is kept aside
/// and the values come from the last-good copy: the damage costs at most what was never saved. A missing file
/// beside a last-good copy is recovered the same way. When neither reads, both are kept aside and the store starts
/// with <see cref="LostValuesKey"/> set, so the game can tell the player before anything is written over them.
/// Files of earlier versions, without a checksum, read as before.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";
    private const string TempSuffix = ".tmp";
    public const string LastGoodSuffix = ".last-good";
    private const string ChecksumMember = "sha256";
    private const int FormatVersion = 1;

    /// <summary>Set (to the moment, as text) when the stored values could not be read and the store started empty;
    /// whoever has told the player deletes it.</summary>
    public const string LostValuesKey = "_preferences_lost_at";

    private static PreferenceStore? s_default;
    private static string? s_defaultFolder;

    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store in the data folder; re-opened when the data folder changes.</summary>
    public static PreferenceStore Default
    {
        get
        {
            // Read every frame by some screens: the folder is compared as resolved, and created only when it changes
            // (a save creates it again should it go missing meanwhile).
            var folder = DataPaths.Resolve();
            if (s_default is null || s_defaultFolder != folder)
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, DefaultFileName);
                // The data folder moved: keep what the old store had not written yet.
                if (s_default is { IsDirty: true } old)
                {
                    try
                    {
                        old.Save();
                    }
                    catch (IOException ex)
                    {
                        Log.Warning($"Could not save preferences to {old.FilePath} before switching folders: {ex.Message}");
                    }
                }
                s_default = new PreferenceStore(path);
                s_defaultFolder = folder;
            }
            return s_default;
        }
    }

    public string FilePath { get; }

    /// <summary>Per-run state: forgets the default store without saving it, so the next use reads the file again
    /// (as a new start of the program does).</summary>
    public static void ForgetDefault()
    {
        s_default = null;
        s_defaultFolder = null;
    }

    public bool IsDirty
    {
        get
        {
            lock (_lock)
                return _dirty;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var n) && n is JsonObject o && o["int"] is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var n) && n is JsonObject o && o["float"] is JsonValue v && v.TryGetValue(out float f) ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _values.TryGetValue(key, out var n) && n is JsonObject o && o["string"] is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, "int", JsonValue.Create(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), "Only finite numbers can be stored.");
        Set(key, "float", JsonValue.Create(value));
    }

    public void SetString(string key, string value) => Set(key, "string", JsonValue.Create(value ?? ""));

    public bool HasKey(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_values.Remove(key))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count > 0)
                _dirty = true;
            _values.Clear();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_lock)
                return _values.Keys.ToArray();
        }
    }

    private void Set(string key, string type, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = new JsonObject { [type] = value };
            _dirty = true;
        }
    }

    /// <summary>Where the last-good copy of <see cref="FilePath"/> is kept.</summary>
    public string LastGoodPath => FilePath + LastGoodSuffix;

    /// <summary>Writes the values to disk if anything changed since the last save.</summary>
    public void Save()
    {
        string text;
        lock (_lock)
        {
            if (!_dirty)
                return;
            var values = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                values[k] = v.DeepClone();
            var root = new JsonObject { ["version"] = FormatVersion, [ChecksumMember] = Checksum(_values), ["values"] = values };
            text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }
        try
        {
            // The file first: should the program stop between the two writes, the file holds the newer values.
            AtomicFile.WriteAllText(FilePath, text, FilePath + TempSuffix);
            AtomicFile.WriteAllText(LastGoodPath, text, LastGoodPath + TempSuffix);
        }
        catch
        {
            lock (_lock)
                _dirty = true;
            throw;
        }
    }

    private void Load()
    {
        // A leftover temporary file is a write that never finished: the kept file holds the last good values.
        foreach (var temp in new[] { FilePath + TempSuffix, LastGoodPath + TempSuffix })
        {
            if (!File.Exists(temp))
                continue;
            try
            {
                File.Delete(temp);
            }
            catch (IOException ex)
            {
                Log.Warning($"Could not remove the unfinished preference file {temp}: {ex.Message}");
            }
        }
        string problem;
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string? aside = null;
        if (!File.Exists(FilePath))
        {
            // No file and no copy: a first start.
            if (!File.Exists(LastGoodPath))
                return;
            problem = "the file is missing";
        }
        else
        {
            problem = TryRead(FilePath, _values) ?? "";
            if (problem.Length == 0)
                return;
            // Keep the damaged file beside the new one rather than overwrite it on the next save.
            aside = MoveAside(FilePath, stamp);
        }
        var lastGoodProblem = File.Exists(LastGoodPath) ? TryRead(LastGoodPath, _values) : "none kept";
        if (lastGoodProblem is null)
        {
            Log.Warning($"Preference file {FilePath} is damaged ({problem}); " + (aside is null ? "" : $"it was kept as {aside} and ") +
                        "the values come from the last good copy.");
            // Write the recovered values back as the file at the next save.
            _dirty = true;
            return;
        }
        if (File.Exists(LastGoodPath))
        {
            var lastGoodAside = MoveAside(LastGoodPath, stamp);
            Log.Error($"Preference file {FilePath} is damaged ({problem}), and so is its last good copy ({lastGoodProblem}); both were kept " +
                      $"({aside ?? "none"}, {lastGoodAside}) and preferences start empty.");
        }
        else
        {
            Log.Error($"Preference file {FilePath} is unreadable ({problem}); it was kept as {aside} and preferences start empty.");
        }
        _values.Clear();
        _values[LostValuesKey] = new JsonObject { ["string"] = JsonValue.Create(stamp) };
        _dirty = true;
    }

    /// <summary>Renames a damaged file out of the way of the next save; where it went, or none.</summary>
    private static string? MoveAside(string path, string stamp)
    {
        var aside = path + ".corrupt-" + stamp;
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (IOException moveError)
        {
            Log.Warning($"Could not move the damaged preference file {path}: {moveError.Message}");
            return null;
        }
    }

    /// <summary>Reads a preference file into <paramref name="into"/>; what is wrong with it (and <paramref name="into"/> left empty), or none.</summary>
    private static string? TryRead(string path, Dictionary<string, JsonNode> into)
    {
        into.Clear();
        try
        {
            // A damaged byte can turn one key into another: a key twice is damage, not a value to pick.
            var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                       ?? throw new JsonException("The top level is not an object.");
            if (root["values"] is not JsonObject values)
                throw new JsonException("No \"values\" object.");
            foreach (var (k, v) in values)
            {
                if (v is JsonObject o && o.Count == 1 && o.First().Key is "int" or "float" or "string")
                    into[k] = v.DeepClone();
            }
            if (root[ChecksumMember] is { } stored && (stored.GetValueKind() != JsonValueKind.String || stored.GetValue<string>() != Checksum(into)))
                throw new JsonException("The values do not match their checksum.");
            return null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            into.Clear();
            return ex.Message;
        }
    }

    /// <summary>
    /// A hash of the typed values, independent of how the JSON was spaced or escaped: key, type and value of
    /// every entry in key order.
    /// </summary>
    private static string Checksum(Dictionary<string, JsonNode> values)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var (key, node) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var (type, value) = node is JsonObject o && o.Count == 1 ? o.First() : default;
            var text = type switch
            {
                "int" when value is JsonValue v && v.TryGetValue(out int i) => i.ToString(CultureInfo.InvariantCulture),
                "float" when value is JsonValue v && v.TryGetValue(out float f) => f.ToString("R", CultureInfo.InvariantCulture),
                "string" when value is JsonValue v && v.TryGetValue(out string? str) => str,
                _ => "?" + value?.ToJsonString(),
            };
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes($"{key.Length}:{key}{type}:{text.Length}:{text}\n"));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}

/// <summary>Replaces a file's content all at once: temporary file, flush to disk, rename.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string contents, string? tempPath = null)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(contents), tempPath);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents, string? tempPath = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = tempPath ?? full + ".tmp";
        // Readable by its user only, where the system has such rights: the data folder holds the player's account.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }
}
