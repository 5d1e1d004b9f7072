using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// Gives back, once a run, what the way into the shop left behind: the first visit's opening (the login bonus,
/// the news, its story), a new player's tutorial, registration and banner downloads and the embedded server's
/// banner drawings leave a managed heap committed far beyond what lives on, and freed native blocks held in the
/// threads' allocator arenas. When the shop's opening has run, one compacting collection that returns the free
/// heap to the system (and finalises the pictures nothing holds any more) and a trim of the native allocator's
/// free pages (glibc) give it back, at the moment the player first gets the shop, in one pause of a few hundredths
/// of a second (31 ms here, 270 to 210 MiB resident for a new player).
/// After it the native heap is trimmed again every <see cref="TrimSeconds"/> of frames, off the main thread: the
/// threads that serve the game (the embedded server's calls, the pictures made on the side, the banners' thread)
/// free blocks that their arenas keep, and glibc gives an arena's pages back by itself only from its top and only
/// past a threshold that large blocks raise to tens of MiB (8 MiB of a new player's shop 30 s after its opening).
/// </summary>
public sealed class OpeningMemoryRelease(Func<bool> due, Action release, Action trim) : IFrameSystem
{
    /// <summary>Seconds of frames between two trims once the opening's memory has been given back.</summary>
    public const float TrimSeconds = 10f;

    private bool _done;
    private float _sinceTrim;
    private static int s_trimming;

    public bool Done => _done;

    /// <summary>Due once Home's opening has run, with no story over it, no scene loading and no tutorial running
    /// (the tutorial's own visits to the shop are not its end). The model is searched for only while the Home scene is
    /// loaded: the title and the other screens do not pay a walk of their tree every frame for it.</summary>
    internal static OpeningMemoryRelease ForTheShop() => new(
        () => !Tutorials.TutorialService.IsTutorialRunning && SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is not null
              && EngineObject.FindObjectOfType<Home.HomeModel>() is { IsOpeningComplete: true }
              && StoryScene.EventService.RunningEventId is null && !SceneLoader.IsLoading,
        Release, TrimOnThePool);

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (_done)
        {
            // Frames only: a still window that runs none has nothing of its own to give back.
            _sinceTrim += unscaledDeltaTime;
            if (_sinceTrim < TrimSeconds) return;
            _sinceTrim = 0f;
            trim();
            return;
        }
        if (!due()) return;
        _done = true;
        release();
    }

    /// <summary>The trim walks every arena under its lock (about a millisecond here): on a pool thread, so a frame does
    /// not wait for it, and never two at once.</summary>
    private static void TrimOnThePool()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                TrimNativeHeap();
            }
            finally
            {
                Volatile.Write(ref s_trimming, 0);
            }
        }, null);
    }

    private static void Release()
    {
        var watch = Stopwatch.StartNew();
        var before = Environment.WorkingSet;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var trimmed = TrimNativeHeap();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Memory: the way into the shop given back in {watch.Elapsed.TotalMilliseconds:0} ms ({before / 1048576.0:0} to {Environment.WorkingSet / 1048576.0:0} MiB resident, {trimmed})"));
    }

    /// <summary>glibc's malloc_trim: free pages in every arena back to the system. Elsewhere (another C library,
    /// another system) nothing is done.</summary>
    private static string TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux() || s_noTrim) return "native heap left as it is";
        try
        {
            return malloc_trim(0) != 0 ? "native pages returned" : "no native pages to return";
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: the later trims are not tried either.
            s_noTrim = true;
            return "native heap left as it is (no malloc_trim)";
        }
    }

    private static volatile bool s_noTrim;

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
