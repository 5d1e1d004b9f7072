/*
 * Serves typed resources by key from a cache, a load already running, or a new read of Source, in
 * that order. LoadAssetOnceAsync is the usual way in; when the outcome is null it logs and loads
 * the type's placeholder by the same route. The cache belongs to the instance, while the running
 * loads and the source are static. GetCachedAsset and LoadCachedFallbackAsset answer at once from
 * the cache and start no load.
 */
using Kestrune.Engine;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The one gate to packaged resources: loads each (type, key) once, merges loads in flight,
/// holds a tap block while the package is read, and answers a missing resource with its type's placeholder.</summary>
public sealed class KSAssetLoader
{
    public const string MissingSpriteKey = PlaceholderArt.MissingSpriteName;
    public const string MissingSpriteAtlasKey = SpriteAtlas.MissingAtlasName;
    /// <summary>The placeholder sound for missing audio clips.</summary>
    public const string MissingAudioClipKey = SoundSynth.WarningSoundName;

    private static KSAssetLoader? _instance;

    public static KSAssetLoader Instance => _instance ??= new KSAssetLoader();

    /// <summary>The placeholder resource of each type that has one. Types register here as they come to exist.</summary>
    public static readonly Dictionary<Type, string> FallbackAssetKeyDictionary = new()
    {
        [typeof(Sprite)] = MissingSpriteKey,
        [typeof(SpriteAtlas)] = MissingSpriteAtlasKey,
        [typeof(AudioClip)] = MissingAudioClipKey,
    };

    /// <summary>
    /// Holds a load from just before its read starts until it has succeeded or failed, so that
    /// later requests can join it.
    /// </summary>
    private static readonly List<LoadingTask> _loadingTasks = new();

    /// <summary>The package the loader reads from.</summary>
    public static IAssetSource Source { get; set; } = new EngineResources();

    /// <summary>
    /// A null value records that the package had no such resource, so the next request goes to the
    /// placeholder without another read.
    /// </summary>
    public readonly Dictionary<(Type, string), object?> LoadedAssetsDictionary = new();

    internal static int InFlightCount => _loadingTasks.Count;

    /// <summary>
    /// An empty or blank key gives null with a warning and no placeholder; other keys that find
    /// nothing fall back to the placeholder.
    /// </summary>
    public Task<T?> LoadAssetOnceAsync<T>(string? key) where T : class
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Warning("key was empty.");
            return Task.FromResult<T?>(null);
        }
        var load = LoadAndCacheAssetAsync<T>(key);
        // A cached resource answers without suspension.
        if (load.IsCompletedSuccessfully && load.Result is not null)
        {
            return load;
        }
        return FinishWithFallbackAsync(load, key);
    }

    private async Task<T?> FinishWithFallbackAsync<T>(Task<T?> load, string key) where T : class
    {
        // A load that threw throws again here, so only a missing resource gets the placeholder,
        // not a failed read.
        T? result = await load;
        if (result is not null)
        {
            return result;
        }
        Log.Warning(string.Format("{0} with key '{1}' could not be found. Loading fallback asset..", typeof(T).FullName, key));
        return await LoadFallbackAsset<T>(key);
    }

    private Task<T?> LoadAndCacheAssetAsync<T>(string key) where T : class
    {
        if (LoadedAssetsDictionary.TryGetValue((typeof(T), key), out object? cached))
        {
            return Task.FromResult(cached as T);
        }
        var inFlight = _loadingTasks.FirstOrDefault(t => string.Equals(t.Key, key, StringComparison.Ordinal));
        // The same key may be loading as another type, for example as a Sprite while an AudioClip
        // is asked for. Such a load cannot answer this request, so a separate one starts.
        if (inFlight is LoadingTask<T> sameType)
        {
            return AddLoadWaiterAsync(sameType);
        }
        return StartLoadAndWaitForAssetAsync<T>(key);
    }

    private static Task<T?> AddLoadWaiterAsync<T>(LoadingTask<T> loadingTask) where T : class
    {
        // Continuations run asynchronously so that none runs inside the loops that complete the
        // waiters. Otherwise a caller retrying after a failure could join the very list being
        // walked and break the enumeration.
        var waiter = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        loadingTask.AddTask(waiter);
        return waiter.Task;
    }

    private async Task<T?> StartLoadAndWaitForAssetAsync<T>(string key) where T : class
    {
        var entry = new LoadingTask<T>(key);
        // Listed before the first await, so a request arriving during the read finds it.
        _loadingTasks.Add(entry);
        try
        {
            T? asset = await LoadAssetFromResourcesAsync<T>(key);
            // Cached before the waiters are released and before the entry leaves the list, so a
            // request always meets either the running load or its result.
            LoadedAssetsDictionary[(typeof(T), key)] = asset;
            foreach (var waiter in entry.Tasks)
            {
                waiter.TrySetResult(asset);
            }
            return asset;
        }
        catch (Exception exception)
        {
            // The joined requests must not wait for ever on a load that broke.
            foreach (var waiter in entry.Tasks)
            {
                waiter.TrySetException(exception);
            }
            throw;
        }
        finally
        {
            _loadingTasks.Remove(entry);
        }
    }

    /// <summary>One raw read of the package under a tap block, without the cache.</summary>
    public static async Task<T?> LoadAssetFromResourcesAsync<T>(string key) where T : class
    {
        TapBlocker.Instance.AddBlocker();
        try
        {
            object? asset = await Source.LoadAsync(typeof(T), key);
            return asset as T;
        }
        finally
        {
            // Released on every path: a read that throws must not freeze the game's input.
            TapBlocker.Instance.ReduceBlocker();
        }
    }

    /// <summary>
    /// Passing the placeholder's own key means the placeholder itself was missing, which fails the
    /// task instead of asking for it again. A null key skips that check, for callers with no key to
    /// compare. A type without a registered placeholder also fails the task.
    /// </summary>
    public Task<T?> LoadFallbackAsset<T>(string? key) where T : class
    {
        if (!FallbackAssetKeyDictionary.TryGetValue(typeof(T), out string? fallbackKey))
        {
            return Task.FromException<T?>(new NotSupportedException(
                $"Type '{typeof(T).FullName}' not supported. Fallback asset could not be loaded."));
        }
        if (key == fallbackKey)
        {
            return Task.FromException<T?>(new InvalidOperationException(
                $"Fallback '{typeof(T).FullName}' asset could not be loaded."));
        }
        return LoadAndCacheAssetAsync<T>(fallbackKey);
    }

    /// <summary>
    /// For callers that cannot await: the resource or its type's placeholder must have been loaded
    /// earlier, or the call logs an error and returns null.
    /// </summary>
    public T? GetCachedAsset<T>(string key) where T : class
    {
        if (LoadedAssetsDictionary.TryGetValue((typeof(T), key), out object? cached))
        {
            return cached as T;
        }
        if (!FallbackAssetKeyDictionary.TryGetValue(typeof(T), out string? fallbackKey))
        {
            Log.Error(key + " is not loaded and fallback icon does not exist");
            return null;
        }
        if (LoadedAssetsDictionary.TryGetValue((typeof(T), fallbackKey), out object? fallback))
        {
            return fallback as T;
        }
        Log.Error("fallback asset: " + fallbackKey + " is not loaded");
        return null;
    }

    /// <summary>
    /// The indexers throw when the type has no placeholder or it is not loaded yet; both cases end
    /// as a logged error and null.
    /// </summary>
    public T? LoadCachedFallbackAsset<T>() where T : class
    {
        try
        {
            string fallbackKey = FallbackAssetKeyDictionary[typeof(T)];
            return (T?)LoadedAssetsDictionary[(typeof(T), fallbackKey)];
        }
        catch (Exception exception)
        {
            Log.Error(string.Format("fallback asset load failed: {0}\n{1}", typeof(T).FullName, exception.Message));
            return null;
        }
    }

    /// <summary>
    /// Does not stop running loads: one that finishes later still stores its result in the emptied
    /// cache.
    /// </summary>
    public void ClearLoadedAssets() => LoadedAssetsDictionary.Clear();

    /// <summary>
    /// Dropping the instance drops its cache too; the static list and source outlive it and need
    /// their own reset.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState()
    {
        _instance = null;
        _loadingTasks.Clear();
        Source = new EngineResources();
    }

    /// <summary>
    /// The untyped base lets one list hold loads of different resource types; the key is all that
    /// is needed to search it.
    /// </summary>
    public class LoadingTask
    {
        public string Key { get; }

        public LoadingTask(string key)
        {
            Key = key;
        }
    }

    public sealed class LoadingTask<T> : LoadingTask where T : class
    {
        private readonly List<TaskCompletionSource<T?>> _tasks = new();

        public LoadingTask(string key) : base(key)
        {
        }

        public IReadOnlyList<TaskCompletionSource<T?>> Tasks => _tasks;

        public void AddTask(TaskCompletionSource<T?> task) => _tasks.Add(task);
    }
}
