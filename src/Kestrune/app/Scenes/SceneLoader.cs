using Kestrune.Engine;

namespace Kestrune;

/// <summary>The only way the game loads and unloads scenes: one load at a time, the caller's model
/// initializer kept for the new scene's presenter, and hooks around every load and unload. Loads that must
/// not be lost (dialogs, the return to the title) wait in a queue while another load runs.</summary>
public static class SceneLoader
{
    private sealed record QueuedLoad(string SceneName, LoadSceneMode Mode, Action<Model>? ModelInitializer,
        Action? OnComplete, Action? OnFailed);

    private static readonly Queue<QueuedLoad> s_queue = new();
    // Each loaded scene keeps the initializer it was loaded with: a queued load can start before the previous
    // scene's presenter has asked for its own.
    private static System.Runtime.CompilerServices.ConditionalWeakTable<Scene, Action<Model>> s_sceneInitializers = new();
    private static bool _isLoading;
    private static Action<Model>? _modelInitializer;
    private static Action<string, LoadSceneMode>? _onLoadSceneStart;
    private static Action<string>? _onLoadSceneComplete;
    private static Action<string>? _onLoadSceneUnloadStart;
    private static Action<string>? _onLoadSceneUnloadComplete;

    public static bool IsLoading => _isLoading;

    /// <summary>Loads waiting for the loader to be free.</summary>
    public static int QueuedCount => s_queue.Count;

    public static void Initialize(Action<string, LoadSceneMode>? onLoadSceneStart, Action<string>? onLoadSceneComplete,
        Action<string>? onLoadSceneUnloadStart, Action<string>? onLoadSceneUnloadComplete)
    {
        _onLoadSceneStart = onLoadSceneStart;
        _onLoadSceneComplete = onLoadSceneComplete;
        _onLoadSceneUnloadStart = onLoadSceneUnloadStart;
        _onLoadSceneUnloadComplete = onLoadSceneUnloadComplete;
    }

    public static void TransitionToScene(string sceneName, LoadSceneMode loadSceneMode,
        Action<Model>? modelInitializer = null, Action? onComplete = null) =>
        TryTransitionToScene(sceneName, loadSceneMode, modelInitializer, onComplete);

    /// <summary>As <see cref="TransitionToScene"/>; false when the load was refused or could not start, so a
    /// caller holding resources for it can give them back.</summary>
    public static bool TryTransitionToScene(string sceneName, LoadSceneMode loadSceneMode,
        Action<Model>? modelInitializer = null, Action? onComplete = null)
    {
        if (_isLoading)
        {
            Log.Error("Parallel scene loading detected! Aborting loading scene: " + sceneName);
            return false;
        }
        _isLoading = true;
        SceneOperation operation;
        try
        {
            _onLoadSceneStart?.Invoke(sceneName, loadSceneMode);
            _modelInitializer = modelInitializer;
            operation = SceneManager.LoadSceneAsync(sceneName, loadSceneMode);
        }
        catch (Exception exception)
        {
            // The engine could not even start the load: end it here so the loader is not left busy and the
            // start hook's tap block is given back; otherwise every later load would be refused.
            Log.Exception(exception, "Scene load could not start: " + sceneName);
            FinishLoad(sceneName);
            return false;
        }
        operation.Completed += op =>
        {
            if (op.Scene is { } scene && modelInitializer is not null)
            {
                s_sceneInitializers.AddOrUpdate(scene, modelInitializer);
            }
            FinishLoad(sceneName);
            try
            {
                onComplete?.Invoke();
            }
            finally
            {
                // After the caller's own follow-up, which may chain a load of its own first.
                StartQueuedLoads();
            }
        };
        return true;
    }

    /// <summary>
    /// A load that must happen even when another one is running (a dialog of a failed call, the title after a
    /// fatal answer): started at once when the loader is free, else queued and started as soon as the running
    /// load has ended, in the order asked. <paramref name="onFailed"/> runs instead of the load when it cannot
    /// start at all, so a caller waiting for the scene's answer is never left waiting.
    /// </summary>
    public static void TransitionToSceneWhenFree(string sceneName, LoadSceneMode loadSceneMode,
        Action<Model>? modelInitializer = null, Action? onComplete = null, Action? onFailed = null)
    {
        s_queue.Enqueue(new QueuedLoad(sceneName, loadSceneMode, modelInitializer, onComplete, onFailed));
        StartQueuedLoads();
    }

    private static void StartQueuedLoads()
    {
        while (!_isLoading && s_queue.TryPeek(out var next))
        {
            // Scenes unload by name, so a second copy of an open dialog would take the first one with it when
            // it closes: the request waits until the open one has gone.
            if (next.Mode == LoadSceneMode.Additive && SceneManager.GetSceneByName(next.SceneName) is not null)
            {
                return;
            }
            s_queue.Dequeue();
            if (!TryTransitionToScene(next.SceneName, next.Mode, next.ModelInitializer, next.OnComplete))
            {
                Log.Warning("Queued scene load could not start: " + next.SceneName);
                next.OnFailed?.Invoke();
            }
        }
    }

    private static void FinishLoad(string sceneName)
    {
        try
        {
            _onLoadSceneComplete?.Invoke(sceneName);
        }
        finally
        {
            _isLoading = false;
        }
    }

    /// <summary>Hands a new scene's model to the initializer its scene was loaded with (else the latest one).</summary>
    public static void TransitionComplete(Model model)
    {
        var initializer = _modelInitializer;
        try
        {
            if (s_sceneInitializers.TryGetValue(model.GameObject.Scene, out var own))
            {
                initializer = own;
            }
        }
        catch (InvalidOperationException)
        {
            // A destroyed model has no scene; the latest initializer is all there is.
        }
        initializer?.Invoke(model);
    }

    public static void UnloadScene(string sceneName, Action? onComplete = null)
    {
        _onLoadSceneUnloadStart?.Invoke(sceneName);
        SceneOperation operation;
        try
        {
            operation = SceneManager.UnloadSceneAsync(sceneName);
        }
        catch (Exception exception)
        {
            Log.Warning(exception.ToString());
            _onLoadSceneUnloadComplete?.Invoke(sceneName);
            onComplete?.Invoke();
            return;
        }
        operation.Completed += _ =>
        {
            _onLoadSceneUnloadComplete?.Invoke(sceneName);
            try
            {
                onComplete?.Invoke();
            }
            finally
            {
                StartQueuedLoads();
            }
        };
    }

    [ResetOnRun]
    /// <summary>Returns the loader to its first-start state (tests build many engines in one process).</summary>
    private static void ResetRunState()
    {
        _isLoading = false;
        _modelInitializer = null;
        s_queue.Clear();
        s_sceneInitializers = new();
        Initialize(null, null, null, null);
    }
}
