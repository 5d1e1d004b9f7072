using Kestrune.Engine;

namespace Kestrune;

/// <summary>The only way the game loads and unloads scenes: one load at a time, the caller's model
/// initializer kept for the new scene's presenter, and hooks around every load and unload.</summary>
public static class SceneLoader
{
    private static bool _isLoading;
    private static Action<Model>? _modelInitializer;
    private static Action<string, LoadSceneMode>? _onLoadSceneStart;
    private static Action<string>? _onLoadSceneComplete;
    private static Action<string>? _onLoadSceneUnloadStart;
    private static Action<string>? _onLoadSceneUnloadComplete;

    public static bool IsLoading => _isLoading;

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
        operation.Completed += _ =>
        {
            FinishLoad(sceneName);
            onComplete?.Invoke();
        };
        return true;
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

    public static void TransitionComplete(Model model) => _modelInitializer?.Invoke(model);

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
            onComplete?.Invoke();
        };
    }

    /// <summary>Returns the loader to its first-start state (tests build many engines in one process).</summary>
    internal static void ResetForTests()
    {
        _isLoading = false;
        _modelInitializer = null;
        Initialize(null, null, null, null);
    }
}
