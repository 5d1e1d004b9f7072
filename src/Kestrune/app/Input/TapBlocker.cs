using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>A counted block on every tap. Scene loads, server calls, the curtain and animations hold it.</summary>
public sealed class TapBlocker
{
    public const string UnbalancedReleaseMessage = "Code is trying to close TapBlocker which has not been added previously.";
    /// <summary>Above every canvas of the game, so nothing can be tapped while it blocks.</summary>
    public const int CanvasSortingOrder = 30000;

    private static TapBlocker? _instance;

    public static TapBlocker Instance => _instance ??= new TapBlocker();

    private TapBlockerCanvas? _canvas;

    public int BlockCount { get; private set; }

    /// <summary>How long a block lasts before the controls show the kit's disabled look: the answer of a quick call
    /// comes a frame or two later, and every control turning grey for those frames would flicker.</summary>
    public const float DisabledLookAfterSecs = 0.1f;

    /// <summary>When the block began (the unscaled clock), while it blocks.</summary>
    public float ActiveSince { get; private set; }

    public bool IsActive => BlockCount > 0;

    internal TapBlockerCanvas? Canvas => _canvas;

    public void Initialize()
    {
        var go = ShellPrefabs.Instantiate("TapBlocker");
        go.GetComponent<Canvas>()!.SortingOrder = CanvasSortingOrder;
        _canvas = go.GetComponent<TapBlockerCanvas>();
        EngineObject.DontDestroyOnLoad(go);
    }

    public void AddBlocker()
    {
        if (BlockCount == 0)
        {
            ActiveSince = Time.UnscaledTime;
            // A still screen draws no frame of its own: one comes when the look is due.
            Time.RequestFrameIn(DisabledLookAfterSecs);
        }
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
        BlockCount--;
        if (BlockCount == 0 && _canvas is not null)
        {
            _canvas.RequestDeactivate = true;
        }
    }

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

    [ResetOnRun]
    private static void ResetRunState() => _instance = null;

    public sealed class TapBlockerScope : IDisposable
    {
        private bool _disposed;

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
