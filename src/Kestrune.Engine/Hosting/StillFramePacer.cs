namespace Kestrune.Engine.Hosting;

/// <summary>
/// When the window's loop runs a frame. A screen whose last frames drew nothing and wanted no frames (no input, no
/// tween, nothing waiting for the main thread, no wait due, nothing held: <see cref="EngineLoop.WantsFrames"/>) is
/// still: its update then runs only every <see cref="StillFrameInterval"/> seconds, and at once when input, posted
/// work (a network answer), a due wait or a new scene wakes it; the system's events are still read at the frame
/// rate. The update of a still screen keeps running, so what the game polls (a countdown's next second, a customer
/// who starts walking) shows within that interval. A still frame that draws something gets one frame at the full
/// rate after it: if that one draws too, something moves and the screen runs at the full rate again; a countdown's
/// tick costs two frames.
/// </summary>
public sealed class StillFramePacer
{
    /// <summary>Frames that drew nothing and wanted none before a screen counts as still (a tenth of a second at 60 Hz).</summary>
    public const int QuietFramesBeforeStill = 6;

    /// <summary>Seconds between a still screen's updates: what a still screen polls shows at most this late.</summary>
    public const double StillFrameInterval = 0.1;

    private int _quiet;

    public bool IsStill => _quiet >= QuietFramesBeforeStill;

    /// <summary>Whether a still screen's next update is due, <paramref name="sinceLastFrame"/> seconds after the last frame.</summary>
    public bool StillFrameDue(double sinceLastFrame) => sinceLastFrame >= StillFrameInterval;

    /// <summary>Counts a frame: whether it <paramref name="drew"/> anything, whether it or the next wants frames
    /// (<paramref name="busy"/>), and whether it ran while the screen was still.</summary>
    public void AfterFrame(bool drew, bool busy, bool wasStill)
    {
        if (busy)
            _quiet = 0;
        else if (drew)
            _quiet = wasStill ? QuietFramesBeforeStill - 1 : 0;
        else if (_quiet < QuietFramesBeforeStill)
            _quiet++;
    }
}
