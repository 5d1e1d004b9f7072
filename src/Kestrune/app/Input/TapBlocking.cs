/*
 * Limits what can be tapped and shows a ring where the screen is touched. TapBlocker and
 * DialogIsolator are counters created on first use, each with its own TapBlockerCanvas: taking a
 * hold shows the canvas image, and the last release only sets a flag that the canvas acts on in
 * LateUpdate. Their scopes pair one take with one release. Both count before Initialize has run,
 * but have no image to show until then. TouchManager and TapEffect are components instead, reached
 * through an Instance that Initialize sets.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The full-screen image that catches every tap while blocking. Its image hides only at the end
/// of a frame in which the count reached 0, so a tap in the frame of the release is still caught.</summary>
public sealed class TapBlockerCanvas : ScriptBehaviour
{
    public Image? Image { get; set; }
    public Image? CounterImage { get; set; }
    public Text? CounterText { get; set; }

    /// <summary>
    /// Set when a blocker's count reaches 0 and consumed by LateUpdate. Activate clears it, so a
    /// count going 1, 0, 1 between two LateUpdates keeps the image up without a gap.
    /// </summary>
    internal bool RequestDeactivate { get; set; }

    /// <summary>
    /// Can still be true after the last release, until LateUpdate runs, while TapBlocker.IsActive
    /// turns false at once.
    /// </summary>
    public bool IsImageShown => Image is not null && Image.GameObject.ActiveSelf;

    protected override void Awake()
    {
        Image?.GameObject.SetActive(false);
        CounterImage?.GameObject.SetActive(false);
    }

    public void Activate()
    {
        RequestDeactivate = false;
        Image?.GameObject.SetActive(true);
    }

    public void Deactivate() => RequestDeactivate = true;

    protected override void LateUpdate()
    {
        if (!RequestDeactivate)
        {
            return;
        }
        RequestDeactivate = false;
        Image?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Changes only the number and its colour; whether the counter is visible is left as it was,
    /// and Awake hides it. A counter of 2 reads "2" on red, while 0 or less turns the image white.
    /// </summary>
    public void SetCounter(int counter)
    {
        if (CounterImage is null || CounterText is null)
        {
            return;
        }
        CounterText.Value = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CounterImage.Color = counter <= 0 ? Color.White : new Color(1f, 0f, 0f, 1f);
    }
}

/// <summary>A counted block on every tap. Scene loads, server calls, the curtain and animations hold it.</summary>
public sealed class TapBlocker
{
    public const string UnbalancedReleaseMessage = "Code is trying to close TapBlocker which has not been added previously.";
    /// <summary>Above every canvas of the game, so nothing can be tapped while it blocks.</summary>
    public const int CanvasSortingOrder = 30000;

    private static TapBlocker? _instance;

    public static TapBlocker Instance => _instance ??= new TapBlocker();

    private TapBlockerCanvas? _canvas;

    /// <summary>
    /// Stays at 0 or above: ReduceBlocker refuses to go lower, because from -1 the next AddBlocker
    /// would reach only 0 and IsActive would stay false.
    /// </summary>
    public int BlockCount { get; private set; }

    public bool IsActive => BlockCount > 0;

    internal TapBlockerCanvas? Canvas => _canvas;

    public void Initialize()
    {
        var go = ShellPrefabs.Instantiate("TapBlocker");
        go.GetComponent<Canvas>()!.SortingOrder = CanvasSortingOrder;
        _canvas = go.GetComponent<TapBlockerCanvas>();
        // Scene loads hold the block themselves, so the canvas has to survive the change of scene.
        EngineObject.DontDestroyOnLoad(go);
    }

    public void AddBlocker()
    {
        BlockCount++;
        _canvas?.Activate();
    }

    public void ReduceBlocker()
    {
        if (BlockCount == 0)
        {
            Log.Info(UnbalancedReleaseMessage);
            return;
        }
        // With two holders the first release goes from 2 to 1 and the image stays; the second
        // reaches 0 and asks for the hide.
        BlockCount--;
        if (BlockCount == 0 && _canvas is not null)
        {
            _canvas.RequestDeactivate = true;
        }
    }

    /// <summary>
    /// Drops every hold at once, whoever took it. A scope still open may be disposed later; if the
    /// count is still 0 then, ReduceBlocker logs the message and changes nothing.
    /// </summary>
    public void EmergencyForceDisableBlocker()
    {
        BlockCount = 0;
        if (_canvas is not null)
        {
            _canvas.RequestDeactivate = true;
        }
    }

    public static IDisposable CreateScope() => new TapBlockerScope();

    /// <summary>Takes one block and returns its release, which gives the block back once however often it is called:
    /// an animation's end, its kill and its object's destruction may each call it.</summary>
    public static Action TakeBlock() => new TapBlockerScope().Dispose;

    /// <summary>
    /// The next use of Instance builds a blocker with count 0 and no canvas, so Initialize has to
    /// run again before an image can show.
    /// </summary>
    internal static void ResetForTests() => _instance = null;

    public sealed class TapBlockerScope : IDisposable
    {
        private bool _disposed;

        /// <summary>
        /// The block starts on construction, so a scope that is created and not disposed keeps its
        /// count.
        /// </summary>
        public TapBlockerScope() => Instance.AddBlocker();

        public void Dispose()
        {
            // One scope, one count: a doubled dispose must not release a block someone else holds.
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            Instance.ReduceBlocker();
        }
    }
}

/// <summary>A second counted blocker at a fixed sorting order: blocks everything below it while the header's
/// level-up and unlock dialogs, drawn above it, play.</summary>
public sealed class DialogIsolator
{
    /// <summary>
    /// Far below TapBlocker.CanvasSortingOrder, so the full tap blocker still covers whatever is
    /// drawn above this one.
    /// </summary>
    public const int SortingOrder = 199;

    private static DialogIsolator? _instance;

    public static DialogIsolator Instance => _instance ??= new DialogIsolator();

    private TapBlockerCanvas? _canvas;
    private int _blockCount;

    public int BlockCount => _blockCount;

    internal TapBlockerCanvas? Canvas => _canvas;

    public void Initialize()
    {
        var go = ShellPrefabs.Instantiate("TapBlocker");
        // Both blockers are built from the same prefab; the name tells their objects apart.
        go.Name = "DialogIsolator";
        go.GetComponent<Canvas>()!.SortingOrder = SortingOrder;
        _canvas = go.GetComponent<TapBlockerCanvas>();
        EngineObject.DontDestroyOnLoad(go);
    }

    /// <summary>
    /// Private, as is ReduceBlocker: the nested scope is the only caller, which keeps takes and
    /// releases paired.
    /// </summary>
    private void AddBlocker()
    {
        _blockCount++;
        _canvas?.Activate();
    }

    private void ReduceBlocker()
    {
        if (_blockCount == 0)
        {
            Log.Info(TapBlocker.UnbalancedReleaseMessage);
            return;
        }
        _blockCount--;
        if (_blockCount == 0)
        {
            _canvas?.Deactivate();
        }
    }

    public static DialogIsolatorScope CreateScope() => new();

    internal static void ResetForTests() => _instance = null;

    public sealed class DialogIsolatorScope : IDisposable
    {
        private bool _disposed;

        public DialogIsolatorScope() => Instance.AddBlocker();

        public void Dispose()
        {
            // A second dispose must not take away the count of another dialog's scope.
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            Instance.ReduceBlocker();
        }
    }
}

/// <summary>Lets only one button be pressed at a time.</summary>
public sealed class TouchManager : ScriptBehaviour
{
    public static TouchManager? Instance { get; private set; }

    /// <summary>
    /// The button the pointer slid off while it was pressed. It keeps its claim until the mouse
    /// button goes up, so sliding back resumes the press and other buttons stay refused.
    /// </summary>
    private KSButton? _selectedButton;
    /// <summary>
    /// The holder of the lock. OnTouchExitButton moves it to _selectedButton, and
    /// OnTouchEnterButton sets it again.
    /// </summary>
    private KSButton? _currentlyPressedButton;

    public KSButton? CurrentlyPressedButton
    {
        get => _currentlyPressedButton;
        set => _currentlyPressedButton = value;
    }

    internal KSButton? SelectedButton => _selectedButton;

    public static void Initialize()
    {
        var go = ShellPrefabs.Instantiate("TouchManager");
        Instance = go.GetComponent<TouchManager>();
        EngineObject.DontDestroyOnLoad(go);
    }

    public bool ButtonCanBePressed(KSButton button)
    {
        if (button == _selectedButton)
        {
            return true;
        }
        if (_selectedButton is not null)
        {
            return false;
        }
        // A button destroyed while pressed may not have unlocked, so a dead holder counts as none.
        // A living holder refuses even itself here: locking the same button twice in a row returns
        // false the second time.
        return _currentlyPressedButton is null || !EngineObject.IsAlive(_currentlyPressedButton);
    }

    public bool TryLockMultiTouch(KSButton pressedButton)
    {
        bool canPress = ButtonCanBePressed(pressedButton);
        if (canPress)
        {
            _currentlyPressedButton = pressedButton;
        }
        return canPress;
    }

    public void UnlockMultiTouch(KSButton pressedButton)
    {
        // Only the holder can free the lock, so a refused button that reports its release leaves
        // the other's press alone.
        if (pressedButton == _currentlyPressedButton)
        {
            _currentlyPressedButton = null;
        }
    }

    public bool OnTouchExitButton(KSButton exitButton)
    {
        if (exitButton != _currentlyPressedButton)
        {
            return false;
        }
        _selectedButton = exitButton;
        _currentlyPressedButton = null;
        return true;
    }

    public bool OnTouchEnterButton(KSButton enterButton)
    {
        if (enterButton != _selectedButton)
        {
            return false;
        }
        // _selectedButton stays set as well; OnMouseUpAnywhereOnScreen clears it.
        _currentlyPressedButton = enterButton;
        return true;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            OnMouseUpAnywhereOnScreen();
        }
    }

    /// <summary>
    /// Runs wherever the pointer is released, since a release outside the button would otherwise
    /// leave it selected and every other button refused.
    /// </summary>
    public void OnMouseUpAnywhereOnScreen() => _selectedButton = null;

    internal static void ResetForTests() => Instance = null;
}

/// <summary>Shows a short effect wherever the screen is touched.</summary>
public sealed class TapEffect : ScriptBehaviour
{
    public const float EffectLifetimeSecs = 0.5f;
    private static readonly Vector2 EffectSize = new(96f, 96f);

    /// <summary>
    /// Holds idle rings only. Three taps within half a second make three rings; once they have
    /// faded, the next tap reuses the first.
    /// </summary>
    private readonly Queue<GameObject> _cache = new();
    private readonly object _gate = new();

    public static TapEffect? Instance { get; private set; }

    internal int CachedCount
    {
        get
        {
            lock (_gate)
            {
                return _cache.Count;
            }
        }
    }

    public static void Initialize()
    {
        var go = ShellPrefabs.Instantiate("TapEffect");
        Instance = go.GetComponent<TapEffect>();
        EngineObject.DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            Spawn(Input.MousePosition);
        }
    }

    public void Spawn(Vector2 screenPosition)
    {
        GameObject effect;
        lock (_gate)
        {
            effect = _cache.Count > 0 ? _cache.Dequeue() : CreateEffect();
        }
        effect.SetActive(true);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPosition, out var local);
        effect.Transform.LocalPosition = new Vector3(local, 0f);
        // A reused ring comes back at full scale and alpha 0, so both start values are set on each
        // spawn.
        effect.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        var ring = effect.GetComponent<Image>()!;
        ring.Color = new Color(1f, 1f, 1f, 0.8f);
        Tweens.Sequence()
            .Join(Tweens.To(() => effect.Transform.LocalScale, s => effect.Transform.LocalScale = s, Vector3.One, EffectLifetimeSecs))
            .Join(Tweens.To(() => ring.Color.A, a => ring.Color = ring.Color.WithAlpha(a), 0f, EffectLifetimeSecs))
            .AppendCallback(() =>
            {
                // Hidden before it is queued, so a ring taken from the cache is an inactive one.
                effect.SetActive(false);
                lock (_gate)
                {
                    _cache.Enqueue(effect);
                }
            })
            .SetLink(GameObject);
    }

    private GameObject CreateEffect()
    {
        var go = new GameObject("TapEffectRing", RectTransform);
        go.Transform.SizeDelta = EffectSize;
        var image = go.AddComponent<Image>();
        image.Sprite = KitArt.Ring;
        // The ring appears right under the pointer and must not catch taps meant for what lies
        // below.
        image.RaycastTarget = false;
        return go;
    }
}
