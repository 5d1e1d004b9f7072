using System.Security.Cryptography;
using System.Text.Json;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// The game's rule tables, read-only, as the current master-data file holds them. One store is current
/// (<see cref="Instance"/>); a newer file replaces it as a whole. The file is kept in the encrypted cache
/// so that a start without changes needs no download.
/// </summary>
public sealed class MasterData : MasterDataTables
{
    public const string DataFilename = "LocalMasterData.dat";

    // The rows report data faults (an unreadable sale date, say) through the shared log hook: send them to the game's log.
    static MasterData()
    {
        MasterdataLog.Error = message => Log.Error(message);
        MasterdataLog.Debug = message => Log.Debug(message);
    }

    /// <summary>The current store; absent until the first successful load. Another store draws the generated pictures again (they show its rows).</summary>
    public static MasterData? Instance
    {
        get;
        set
        {
            if (ReferenceEquals(field, value)) return;
            field = value;
            Engine.Assets.PlaceholderArt.Invalidate();
        }
    }

    [ResetOnRun]
    private static void ResetRunState() => Instance = null;

    /// <summary>True when no store is loaded or its stamp differs from the answer's <c>masterdata_updated_at</c>.</summary>
    public static bool ShouldUpdate(CommonParams commonParams) =>
        ShouldUpdate((commonParams ?? throw new ArgumentNullException(nameof(commonParams))).masterdata_updated_at);

    /// <summary>The start-up load against the stamp of an answer's <c>common_param</c>.</summary>
    public static Task LoadOrUpdateAsync(CommonParams commonParams, Action<float>? onProgress = null) =>
        LoadOrUpdateAsync((commonParams ?? throw new ArgumentNullException(nameof(commonParams))).masterdata_updated_at, onProgress);

    /// <summary>True when no store is loaded or its stamp differs from the one the server reports.</summary>
    public static bool ShouldUpdate(long masterdataUpdatedAt) =>
        Instance == null || Instance.updatedAt != masterdataUpdatedAt;

    /// <summary>
    /// The start-up load: the cached file, downloaded when there is none (or it is damaged), and downloaded
    /// again when the server reports a different stamp. Reports 0 and then 1.
    /// </summary>
    public static async Task LoadOrUpdateAsync(long masterdataUpdatedAt, Action<float>? onProgress = null)
    {
        onProgress?.Invoke(0f);
        if (!await LoadAsync())
        {
            await ForceUpdateAsync();
            onProgress?.Invoke(1f);
            return;
        }
        if (Instance!.updatedAt != masterdataUpdatedAt)
            await ForceUpdateAsync();
        onProgress?.Invoke(1f);
    }

    /// <summary>Downloads the file into the cache and makes it the current store; the old store stays on failure.</summary>
    public static async Task ForceUpdateAsync(Action<float>? onProgress = null)
    {
        var reader = await CachedServerDataLoader.DownloadFileAsync(DataFilename, GameDataHooks.MasterDataUrl(), onProgress);
        Instance = await Task.Run(() => DeserializeFile(reader))
                   ?? throw new MasterDataException("Master data load failed: the downloaded file holds no object.");
    }

    /// <summary>
    /// Loads the cached file. A cache that is missing, empty, damaged or unreadable counts as none
    /// (it is removed so the caller downloads a fresh one) and gives false.
    /// </summary>
    public static async Task<bool> LoadAsync()
    {
        _ = CachedServerDataLoader.Cache;
        // The check, the decryption and the parse (about 0.1 s at start) run on a pool thread, beside the texts'.
        var store = await Task.Run(ReadCacheAsync);
        if (store == null) return false;
        Instance = store;
        return true;
    }

    private static async Task<MasterData?> ReadCacheAsync()
    {
        var (found, reader) = await CachedServerDataLoader.LoadDataFromCacheAsync(DataFilename);
        if (!found || reader == null) return null;
        MasterData? store;
        try
        {
            store = DeserializeFile(reader);
        }
        catch (Exception e) when (e is JsonException or MasterDataException or CryptographicException or IOException
                                      or InvalidOperationException or KeyNotFoundException)
        {
            Log.Warning($"The cached master data cannot be used and will be downloaded again: {e.Message}");
            TryClearCache();
            return null;
        }
        if (store == null)
            TryClearCache();
        return store;
    }

    /// <summary>
    /// Reads a master-data file and closes the reader. Gives absent (after logging) for a text that holds no
    /// object; raises the JSON error for a malformed text and <see cref="MasterDataException"/> for tables the
    /// game cannot run on.
    /// </summary>
    public static MasterData? DeserializeFile(TextReader reader)
    {
        MasterData store;
        try
        {
            store = GameDataJson.Read<MasterData>(reader);
        }
        catch (JsonException e) when (IsNoObject(e))
        {
            Log.Error("Master data load failed.");
            return null;
        }
        store.Validate();
        Log.Info($"Masterdata was loaded to memory. (updatedAt: {store.updatedAt})");
        return store;
    }

    public static void ClearCache() => CachedServerDataLoader.ClearCache(DataFilename);

    private static void TryClearCache()
    {
        try { ClearCache(); }
        catch (IOException e) { Log.Warning("Could not remove the cached master data: " + e.Message); }
    }

    private static bool IsNoObject(JsonException e) =>
        e.Message.StartsWith("Expected a JSON value", StringComparison.Ordinal)
        || (e.LineNumber == 0 && e.BytePositionInLine == 0 && e.Message.Contains("input does not contain any JSON tokens", StringComparison.Ordinal));
}
