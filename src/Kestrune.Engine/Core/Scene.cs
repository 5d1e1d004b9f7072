namespace Kestrune.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads excepted), then loads.</summary>
    Single,
    /// <summary>Loads beside the scenes already loaded.</summary>
    Additive,
}

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private static int s_nextHandle = 1;
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
        Handle = s_nextHandle++;
    }

    public string Name { get; }

    public int Handle { get; }

    /// <summary>True once built and until unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The hidden scene holding objects kept across loads.</summary>
    public bool IsPersistent { get; }

    internal bool IsBuilding { get; set; }

    internal bool IsLive => IsLoaded || IsPersistent;

    public int RootCount => RootList.Count;

    public GameObject[] GetRootGameObjects() => RootList.ToArray();

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>A pending scene load or unload. Always completes on a later frame than the one that asked.</summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource<Scene> _tcs = new();
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public LoadSceneMode Mode { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene loaded or unloaded; set when done.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Completes with the scene, or faults when its builder threw.</summary>
    public Task<Scene> Task => _tcs.Task;

    /// <summary>Raised on the main thread when done; added after completion it runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    public System.Runtime.CompilerServices.TaskAwaiter<Scene> GetAwaiter() => _tcs.Task.GetAwaiter();

    internal void Complete(Scene scene, Exception? error)
    {
        Scene = scene;
        IsDone = true;
        try
        {
            _completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Completed callback of scene '{SceneName}' failed");
        }
        _completed = null;
        if (error is null)
            _tcs.TrySetResult(scene);
        else
            _tcs.TrySetException(error);
    }
}

/// <summary>Scenes by name: a registry of builders and the list of loaded scenes.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => EngineLoop.Current.Scenes;

    /// <summary>Maps a name to the builder that makes the scene's objects. Registering a name again replaces it.</summary>
    public static void RegisterScene(string name, Action<Scene> builder) => Registry.Register(name, builder);

    public static bool IsRegistered(string name) => Registry.IsRegistered(name);

    /// <summary>Every scene name that has a builder.</summary>
    public static IReadOnlyCollection<string> RegisteredNames => Registry.Names;

    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Registry.Load(name, mode);

    /// <summary>Unloads a loaded scene on a later frame; throws when no scene of that name is loaded or loading.</summary>
    public static SceneOperation UnloadSceneAsync(string name) => Registry.Unload(name);

    /// <summary>The loaded scene of that name, or null.</summary>
    public static Scene? GetSceneByName(string name) => Registry.GetLoaded(name);

    public static IReadOnlyList<Scene> LoadedScenes => Registry.Loaded;

    public static int SceneCount => Registry.Loaded.Count;

    public static Scene? GetActiveScene() => Registry.Active;

    public static void SetActiveScene(Scene scene) => Registry.SetActive(scene);

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    internal static void RaiseLoaded(Scene scene, LoadSceneMode mode) => SceneLoaded?.Invoke(scene, mode);

    internal static void RaiseUnloaded(Scene scene) => SceneUnloaded?.Invoke(scene);
}

internal sealed class SceneRegistry
{
    private const string DefaultSceneName = "Untitled";

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<(SceneOperation Op, int Frame)> _pending = new();
    private readonly EngineLoop _loop;
    private Scene? _building;

    public SceneRegistry(EngineLoop loop)
    {
        _loop = loop;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
    }

    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    public Scene? Active { get; private set; }

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>A scene load or unload waits for a frame.</summary>
    internal bool HasPending => _pending.Count > 0;

    public IReadOnlyCollection<string> Names => _builders.Keys;

    public Scene? GetLoaded(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded)
            throw new ArgumentException($"{scene} is not loaded.", nameof(scene));
        Active = scene;
    }

    public LiveScenes AllLiveScenes() => new(this);

    /// <summary>The loaded scenes, then the persistent one; walked without allocating (the draw and the pointer
    /// walk them every frame).</summary>
    public readonly struct LiveScenes(SceneRegistry registry)
    {
        public Enumerator GetEnumerator() => new(registry);

        public struct Enumerator(SceneRegistry registry)
        {
            private int _index = -1;

            public readonly Scene Current => _index < registry._loaded.Count ? registry._loaded[_index] : registry.Persistent;

            public bool MoveNext() => ++_index <= registry._loaded.Count;
        }
    }

    /// <summary>Where a new parentless object goes: the scene being built, else the active scene, else a default one.</summary>
    public Scene SceneForNewObjects()
    {
        if (_building is not null)
            return _building;
        if (Active is { IsLoaded: true })
            return Active;
        var scene = new Scene(DefaultSceneName) { IsLoaded = true };
        _loaded.Add(scene);
        UiTree.Restructured();
        Active = scene;
        return scene;
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.SceneRef == Persistent)
            return;
        root.SceneRef?.RootList.Remove(root);
        Persistent.RootList.Add(root);
        UiTree.Restructured();
        var wasLive = root.IsLive;
        root.SetSceneRecursive(Persistent);
        if (!wasLive && root.IsLive)
            root.PropagateLive(true);
    }

    public SceneOperation Load(string name, LoadSceneMode mode)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneOperation(name, isLoad: true, mode);
        _pending.Add((op, _loop.FrameCount));
        return op;
    }

    public SceneOperation Unload(string name)
    {
        var loadedOrLoading = GetLoaded(name) is not null;
        if (!loadedOrLoading)
        {
            foreach (var (p, _) in _pending)
            {
                if (p.IsLoad && p.SceneName == name)
                    loadedOrLoading = true;
            }
        }
        if (!loadedOrLoading)
            throw new ArgumentException($"Scene '{name}' is not loaded.", nameof(name));
        var op = new SceneOperation(name, isLoad: false, LoadSceneMode.Additive);
        _pending.Add((op, _loop.FrameCount));
        return op;
    }

    /// <summary>Runs the operations asked for on earlier frames, in the order asked.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0)
            return;
        var frame = _loop.FrameCount;
        var ready = (List<SceneOperation>?)null;
        // Asked for in this frame: they run in the next one (looked at without allocating until one is ready).
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame < frame)
                (ready ??= new()).Add(_pending[i].Op);
        }
        if (ready is null)
            return;
        RemoveReady(frame);
        foreach (var op in ready)
        {
            if (op.IsLoad)
                DoLoad(op);
            else
                DoUnload(op);
        }
    }

    // A method of its own: the lambda's closure is made only when something is ready, not at every pass.
    private void RemoveReady(int frame) => _pending.RemoveAll(p => p.Frame < frame);

    private void DoLoad(SceneOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray())
                UnloadNow(s);
        }
        var scene = new Scene(op.SceneName) { IsBuilding = true };
        _loaded.Add(scene);
        UiTree.Restructured();
        Exception? error = null;
        var previousBuilding = _building;
        _building = scene;
        try
        {
            _builders[op.SceneName](scene);
        }
        catch (Exception ex)
        {
            error = ex;
            Log.Exception(ex, $"Building scene '{op.SceneName}' failed");
        }
        finally
        {
            _building = previousBuilding;
        }
        scene.IsBuilding = false;
        scene.IsLoaded = true;
        if (op.Mode == LoadSceneMode.Single || Active is not { IsLoaded: true })
            Active = scene;
        foreach (var root in scene.RootList.ToArray())
        {
            if (root.IsLive)
                root.PropagateLive(true);
        }
        SceneManager.RaiseLoaded(scene, op.Mode);
        op.Complete(scene, error);
    }

    private void DoUnload(SceneOperation op)
    {
        var scene = GetLoaded(op.SceneName);
        if (scene is null)
        {
            op.Complete(new Scene(op.SceneName), new InvalidOperationException($"Scene '{op.SceneName}' was already unloaded."));
            return;
        }
        UnloadNow(scene);
        op.Complete(scene, null);
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray())
            EngineObject.DestroyImmediate(root);
        scene.RootList.Clear();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        UiTree.Restructured();
        if (Active == scene)
            Active = _loaded.Count > 0 ? _loaded[^1] : null;
        SceneManager.RaiseUnloaded(scene);
    }
}
