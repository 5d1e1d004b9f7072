namespace Kestrune.Engine;

/// <summary>A part attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public RectTransform Transform => GameObject.Transform;

    public RectTransform RectTransform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    internal void Attach(GameObject go) => _gameObject = go;

    internal bool HasGameObject => _gameObject is not null;

    /// <summary>Called right after the component is added, before any hook (engine components set defaults here).</summary>
    internal virtual void OnAttached() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called when the owning object becomes live for the first time (engine components hook here).</summary>
    internal virtual void InternalAwake() { }
    internal virtual void InternalEnable() { }
    internal virtual void InternalDisable() { }
    internal virtual void InternalDestroy() { }

    internal bool Awoken;

    internal override void DestroyNow()
    {
        if (_gameObject is null || IsDestroyed)
            return;
        _gameObject.RemoveComponentNow(this);
    }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool EnableHookCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed)
                return;
            UiTree.Restructured();
            LayoutRebuilder.Mark(this);
            var go = GameObject;
            if (!go.IsLive)
                return;
            if (value)
                GameObject.RunEnable(this);
            else
                GameObject.RunDisable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}

/// <summary>Sets the place of a behaviour's hooks in the frame: lower runs first, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Game code's component: the hooks run in this order for one object: Awake (once, when first live),
/// OnEnable, Start (once, before the first Update), Update and LateUpdate each frame, OnDisable, OnDestroy.
/// </summary>
public abstract class ScriptBehaviour : Behaviour
{
    internal bool Started;
    internal bool Registered;
    internal long RegistrationSequence;
    private int? _order;

    /// <summary>Order of this behaviour's hooks within a frame; from <see cref="ExecutionOrderAttribute"/> by default.</summary>
    public virtual int ExecutionOrder => _order ??= HookInfo.For(GetType()).Order;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    // The type's hooks, looked up once (the loop's phase lists ask for them whenever behaviours come or go).
    private HookInfo? _hooks;

    internal HookInfo Hooks => _hooks ??= HookInfo.For(GetType());
}

/// <summary>Which per-frame hooks a behaviour type overrides, so idle behaviours cost nothing per frame.</summary>
internal sealed class HookInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookInfo> Cache = new();

    public bool HasStart { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasPause { get; private init; }
    public int Order { get; private init; }

    public bool NeedsRegistration => HasStart || HasUpdate || HasLateUpdate || HasPause;

    public static HookInfo For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        bool Overrides(string name, params Type[] args) => t.GetMethod(name, flags, null, args, null)?.DeclaringType != typeof(ScriptBehaviour);
        var attr = (ExecutionOrderAttribute?)Attribute.GetCustomAttribute(t, typeof(ExecutionOrderAttribute), true);
        return new HookInfo
        {
            HasStart = Overrides("Start"),
            HasUpdate = Overrides("Update"),
            HasLateUpdate = Overrides("LateUpdate"),
            HasPause = Overrides("OnApplicationPause", typeof(bool)),
            Order = attr?.Order ?? 0,
        };
    });
}
