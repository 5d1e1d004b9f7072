namespace Kestrune.Engine;

/// <summary>
/// Named object templates made in code, our stand-in for packaged prefabs. The builder fills a fresh root; the
/// root is inactive while it builds, so components wake (Awake, OnEnable) only once every field is set.
/// </summary>
public static class Prefabs
{
    private static Dictionary<string, Action<GameObject>> Registry => EngineLoop.Current.PrefabBuilders;

    /// <summary>Registers or replaces the template <paramref name="name"/>.</summary>
    public static void Register(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Registry[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public static bool IsRegistered(string name) => Registry.ContainsKey(name);

    /// <summary>Makes a copy of the template under <paramref name="parent"/> (or at the root of the active scene).</summary>
    public static GameObject Instantiate(string name, RectTransform? parent = null)
    {
        if (!Registry.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"No prefab named '{name}' is registered.");
        var root = new GameObject(name, parent);
        root.SetActive(false);
        try
        {
            build(root);
        }
        catch
        {
            EngineObject.DestroyImmediate(root);
            throw;
        }
        root.SetActive(true);
        return root;
    }

    /// <summary>Instantiates and returns the first <typeparamref name="T"/> in the copy.</summary>
    public static T Instantiate<T>(string name, RectTransform? parent = null) where T : class
    {
        var root = Instantiate(name, parent);
        return root.GetComponentInChildren<T>(includeInactive: true)
               ?? throw new InvalidOperationException($"Prefab '{name}' has no {typeof(T).Name}.");
    }
}
