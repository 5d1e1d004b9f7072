namespace Kestrune.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. Destruction is deferred to
/// the end of the frame so code running later in the same frame still sees a whole object.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been torn down (its destroy hooks have run).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy"/> until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Whether <paramref name="obj"/> is set and not destroyed: the check to use instead of a null test.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a game object (with its children) or a single component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
            return;
        if (obj is RectTransform)
            throw new InvalidOperationException("A rect transform cannot be destroyed on its own; destroy its game object.");
        obj.IsDestroyPending = true;
        EngineLoop.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys at once. Engine code and tests only; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.IsDestroyPending = true;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Moves a root game object (or the root of a component's object) out of its scene so single loads keep it.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Not a scene object.", nameof(obj)),
        };
        var root = go.Transform.Root.GameObject;
        EngineLoop.Current.Scenes.MoveToPersistent(root);
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects across loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in EngineLoop.Current.Scenes.AllLiveScenes())
        {
            foreach (var root in scene.RootList)
                root.CollectComponentsInChildren(result, includeInactive);
        }
        return result.ToArray();
    }

    /// <summary>The same into <paramref name="into"/> (cleared first), for a caller that asks again and again.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var scene in EngineLoop.Current.Scenes.AllLiveScenes())
        {
            foreach (var root in scene.RootList)
                root.CollectComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>The first live component of type <typeparamref name="T"/> across loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in EngineLoop.Current.Scenes.AllLiveScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
