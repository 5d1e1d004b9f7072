/*
 * Holds an object's components and its place in the transform tree, and decides when component
 * hooks run. Hooks hang on one condition, being live: the object and its ancestors are active and
 * its scene has finished building. A change of that state goes through PropagateLive, which wakes
 * or sleeps the object's own components and then descends into its children. Awoken and
 * EnableHookCalled on each component record how far it has got, so Awake runs once and enabling
 * pairs with disabling. Destruction sleeps the whole tree, tears it down from the children up, and
 * only then unlinks it from parent and scene.
 */
namespace Kestrune.Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a <see cref="RectTransform"/> placing it in its parent, and components.
/// Objects made while a scene is being built wake (Awake, OnEnable) when the scene finishes building, so a builder
/// can set a component's fields before its Awake runs; objects made at run time wake at once.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform is at index 0, put there by the constructor; the others follow in the order
    /// they were added, which is also the order of look-ups and hooks.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal Scene? SceneRef;

    /// <summary>
    /// A child takes its scene from the parent, and only an object made without a parent enters the
    /// scene's RootList, from which scene-wide searches start. The check for a destroyed parent
    /// comes before any linking, so a throw leaves no trace in the tree.
    /// </summary>
    public GameObject(string name = "GameObject", RectTransform? parent = null)
    {
        Name = name;
        Transform = new RectTransform();
        Transform.Attach(this);
        _components.Add(Transform);
        var loop = EngineLoop.Current;
        if (parent is not null)
        {
            if (parent.GameObject.IsDestroyed)
                throw new InvalidOperationException($"Cannot make '{name}' under the destroyed object '{parent.GameObject.Name}'.");
            SceneRef = parent.GameObject.SceneRef;
            Transform.SetParentInternal(parent);
        }
        else
        {
            SceneRef = loop.Scenes.SceneForNewObjects();
            SceneRef.RootList.Add(this);
        }
        UiTree.Restructured();
    }

    /// <summary>Makes an object with the given components added, in order.</summary>
    public GameObject(string name, RectTransform? parent, params Type[] components) : this(name, parent)
    {
        // On a live object each component wakes before the next one is added, so an Awake here
        // finds only the components listed before its own.
        foreach (var type in components)
            AddComponent(type);
    }

    public RectTransform Transform { get; }

    public RectTransform RectTransform => Transform;

    /// <summary>The scene this object belongs to (the persistent scene after <see cref="EngineObject.DontDestroyOnLoad"/>).</summary>
    public Scene Scene => SceneRef ?? throw new InvalidOperationException("Destroyed object has no scene.");

    /// <summary>
    /// Raised for each object of a destroyed tree, after its components' OnDestroy hooks, and then
    /// cleared.
    /// </summary>
    public event Action<GameObject>? Destroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up to the root on each read: one inactive ancestor makes the whole branch inactive
    /// while the ActiveSelf flags below it stay as they were.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>Active in hierarchy in a scene that has finished building: hooks only run on live objects.</summary>
    internal bool IsLive => ActiveInHierarchy && SceneRef is { IsLive: true };

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        // Sampled before the flag changes so the two states can be compared. Switching on a child
        // of an inactive parent gives false before and false after: the flag is stored but no hook
        // runs until the parent becomes active.
        var wasLive = IsLive;
        _activeSelf = value;
        UiTree.Restructured();
        LayoutRebuilder.Mark(Transform);
        var nowLive = IsLive;
        if (wasLive != nowLive)
            PropagateLive(nowLive);
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // The constructor has already added the object's one RectTransform, so a second is
        // refused.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(RectTransform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The component of type <typeparamref name="T"/>, adding one when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Attach(this);
        _components.Add(c);
        UiTree.Restructured();
        LayoutRebuilder.Mark(Transform);
        c.OnAttached();
        // Waking comes last, so Awake finds the component attached and listed. On an object that
        // is not live the component sleeps until PropagateLive reaches it.
        if (IsLive)
            WakeComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // Torn-down objects keep their components in the list, so destroyed ones must be
            // skipped here. A component whose destruction is only pending is still returned.
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which lets the recursive search gather a whole tree into one list.
    /// </summary>
    internal void CollectComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                into.Add(t);
        }
    }

    /// <summary>
    /// Depth first: the object itself, then each child's whole branch in child order.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        CollectComponents(into);
        foreach (var child in Transform.ChildList)
            child.GameObject.CollectComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips the object but keeps climbing, since an inactive object can have an active
            // parent: with this object off and its parent on, the parent's component is found.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Runs wake or sleep hooks down the tree after this object's live state changed.</summary>
    internal void PropagateLive(bool live)
    {
        // Copy: hooks may add or remove components (into pooled arrays: a button greyed and lit again every frame
        // toggles its overlay's branch, and each level's copies were garbage).
        var count = _components.Count;
        // The pool may hand out an array longer than asked for, so the loops below run to the
        // count and not to the array's length.
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        try
        {
            _components.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                // An earlier hook in this pass may have destroyed or removed this component.
                if (c.IsDestroyed || c.GameObject != this)
                    continue;
                if (live)
                    WakeComponent(c);
                else
                    SleepComponent(c);
                // If the first component's OnEnable calls SetActive(false), the nested call puts
                // the woken ones to sleep; going on here would wake the rest, and the children, on
                // an inactive object.
                if (IsLive != live)
                    return; // a hook toggled us again; that call has propagated already
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
        // Read only after the component hooks have run, so children they added are included;
        // copied because the children's own hooks may change the list.
        var childList = Transform.ChildList;
        var childCount = childList.Count;
        if (childCount == 0)
            return;
        var children = System.Buffers.ArrayPool<RectTransform>.Shared.Rent(childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
                children[i] = childList[i];
            for (var i = 0; i < childCount; i++)
            {
                var child = children[i].GameObject;
                // A child switched off by its own flag was not live before and is not now, so its
                // branch is left alone.
                if (child._activeSelf && !child.IsDestroyed)
                    child.PropagateLive(live);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<RectTransform>.Shared.Return(children, clearArray: true);
        }
    }

    private void WakeComponent(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the hooks run, so a hook that leads back here cannot start Awake a second
            // time.
            c.Awoken = true;
            c.InternalAwake();
            if (c is ScriptBehaviour sb)
                Guard(static c => c.CallAwake(), sb, "Awake");
            // Awake may have deactivated the object or destroyed this component, and then it must
            // not be enabled.
            if (!IsLive || c.IsDestroyed)
                return;
        }
        if (c is Behaviour b)
        {
            // A disabled behaviour still gets its Awake; only the enable step is held back.
            if (b.Enabled)
                RunEnable(b);
        }
        else
        {
            c.InternalEnable();
        }
    }

    private static void SleepComponent(Component c)
    {
        if (c is Behaviour b)
            RunDisable(b);
        else if (c.Awoken)
            c.InternalDisable();
    }

    internal static void RunEnable(Behaviour b)
    {
        // Makes repeated calls harmless: enable hooks run again only after RunDisable has reset
        // the flag.
        if (b.EnableHookCalled)
            return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.InternalAwake();
            if (b is ScriptBehaviour sa)
                Guard(static c => c.CallAwake(), sa, "Awake");
        }
        b.EnableHookCalled = true;
        b.InternalEnable();
        if (b is ScriptBehaviour sb)
        {
            // Registered before OnEnable runs: if that hook disables the behaviour, RunDisable
            // unregisters it and nothing registers it again afterwards.
            if (sb.Hooks.NeedsRegistration)
                EngineLoop.Current.Register(sb);
            Guard(static c => c.CallOnEnable(), sb, "OnEnable");
        }
    }

    internal static void RunDisable(Behaviour b)
    {
        // OnDisable runs only for a behaviour that was enabled, so one that never was gets no
        // unmatched call.
        if (!b.EnableHookCalled)
            return;
        b.EnableHookCalled = false;
        if (b is ScriptBehaviour sb)
        {
            EngineLoop.Current.Unregister(sb);
            Guard(static c => c.CallOnDisable(), sb, "OnDisable");
        }
        b.InternalDisable();
    }

    // The hook is a static lambda given its owner: a delegate bound to the owner was made on every call (a button
    // greyed and lit again every frame runs its overlay's hooks each time).
    internal static void Guard(Action<ScriptBehaviour> hook, ScriptBehaviour owner, string what)
    {
        // An exception from a script hook is logged and ends here, so one failing script does not
        // keep the other components from waking, sleeping or being torn down.
        try
        {
            hook(owner);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{what} of {owner.GetType().Name} on '{owner.GameObject.Name}' failed");
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // Sleep hooks first for the whole tree, then destroy hooks, children before their parent.
        if (IsLive)
        {
            // PropagateLive(false) stops as soon as IsLive differs from its argument. With the
            // flag still true it would return after the first component and leave the others and
            // the children without their sleep hooks.
            _activeSelf = false;
            PropagateLive(false);
        }
        // Runs before the unlinking below, so OnDestroy hooks and Destroyed handlers can still
        // reach the parent and the scene.
        TearDown();
        UiTree.Restructured();
        Transform.Parent?.RemoveChildInternal(Transform);
        Transform.ParentRef = null;
        SceneRef?.RootList.Remove(this);
        SceneRef = null;
    }

    private void TearDown()
    {
        // Works on copies, as hooks may change either list while it is being walked.
        foreach (var child in Transform.ChildList.ToArray())
            child.GameObject.TearDown();
        foreach (var c in _components.ToArray())
        {
            // A component that never woke, such as one on an object that was never active, gets no
            // OnDestroy.
            if (c.Awoken && c is ScriptBehaviour sb)
                Guard(static c => c.CallOnDestroy(), sb, "OnDestroy");
            if (c.Awoken)
                c.InternalDestroy();
            c.IsDestroyed = true;
        }
        // Set after the component hooks, so OnDestroy still sees its object as not destroyed,
        // whereas Destroyed handlers see it as destroyed.
        IsDestroyed = true;
        IsDestroyPending = true;
        try
        {
            Destroyed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Destroyed handler of '{Name}' failed");
        }
        Destroyed = null;
    }

    /// <summary>
    /// Removes one component from an object that lives on: disable, OnDestroy, internal clean-up,
    /// and only then the flags and the removal, so the hooks can still find the component on its
    /// object.
    /// </summary>
    internal void RemoveComponentNow(Component c)
    {
        if (c is Behaviour b)
            RunDisable(b);
        if (c.Awoken && c is ScriptBehaviour sb)
            Guard(static c => c.CallOnDestroy(), sb, "OnDestroy");
        if (c.Awoken)
            c.InternalDestroy();
        c.IsDestroyed = true;
        c.IsDestroyPending = true;
        _components.Remove(c);
        UiTree.Restructured();
        LayoutRebuilder.Mark(Transform);
    }

    /// <summary>
    /// Each object stores its own scene reference, so moving a tree has to rewrite all of them. No
    /// root list is touched and no hook runs here.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        SceneRef = scene;
        foreach (var child in Transform.ChildList)
            child.GameObject.SetSceneRecursive(scene);
    }

    public override string ToString() => $"GameObject '{Name}'";
}
