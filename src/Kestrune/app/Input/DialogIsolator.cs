/*
 * Callers block through CreateScope: a scope raises the shared count when built and lowers it on
 * its first Dispose, and the canvas stays active until the count is back at zero. Initialize has
 * to come first, since without a canvas a scope only counts.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>A second counted blocker at a fixed sorting order: blocks everything below it while the header's
/// level-up and unlock dialogs, drawn above it, play.</summary>
public sealed class DialogIsolator
{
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
        go.Name = "DialogIsolator";
        // The prefab is TapBlocker's own; at 199 against its 30000, that blocker still covers the
        // dialogs above this one.
        go.GetComponent<Canvas>()!.SortingOrder = SortingOrder;
        _canvas = go.GetComponent<TapBlockerCanvas>();
        EngineObject.DontDestroyOnLoad(go);
    }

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
        // With two scopes open, the first Dispose goes from 2 to 1 and keeps the canvas active.
        if (_blockCount == 0)
        {
            _canvas?.Deactivate();
        }
    }

    public static DialogIsolatorScope CreateScope() => new();

    /// <summary>
    /// The next Instance starts with no canvas, so Initialize must run again.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => _instance = null;

    public sealed class DialogIsolatorScope : IDisposable
    {
        private bool _disposed;

        public DialogIsolatorScope() => Instance.AddBlocker();

        public void Dispose()
        {
            // A repeated Dispose must not take away another scope's count.
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            Instance.ReduceBlocker();
        }
    }
}
