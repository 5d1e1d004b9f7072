namespace Kestrune.Engine.Hosting;

/// <summary>
/// When the window's loop runs a frame. A screen whose last frames drew nothing and wanted no frames (no input, no
/// tween, nothing waiting for the main thread, no wait or asked-for frame due, nothing held:
/// <see cref="EngineLoop.WantsFrames"/>) is still: its next frame comes when input, posted work (a network answer),
/// a new scene, a timed wait or the time something asked for (<see cref="EngineLoop.RequestFrameAt"/>: a countdown's
/// next second, a deadline, an animation's next key) wakes it, and at the latest <see cref="LongestStillWait"/>
/// after the last one, for what the game polls without telling its time. A still frame that draws something gets
/// one frame at the full rate after it: if that one draws too, something moves and the screen runs at the full rate
/// again; a countdown's tick costs two frames.
/// </summary>
public sealed class StillFramePacer
{
    /// <summary>Frames that drew nothing and wanted none before a screen counts as still (a tenth of a second at 60 Hz).</summary>
    public const int QuietFramesBeforeStill = 6;

    /// <summary>Seconds a still screen waits at most between frames when nothing asked for one sooner.</summary>
    public const double LongestStillWait = 1.0;

    private int _quiet;

    public bool IsStill => _quiet >= QuietFramesBeforeStill;

    /// <summary>A wait shorter than this is none: the frame runs now (a countdown's frame comes
    /// <see cref="Time.CountdownMargin"/> after its second, so it has crossed it even then).</summary>
    public const double ShortestWait = 1e-4;

    /// <summary>Seconds a still screen may wait before its next frame, <paramref name="sinceLastFrame"/> seconds after
    /// the last one (0: run it now).</summary>
    public static double StillWait(EngineLoop loop, double sinceLastFrame)
    {
        var wait = Math.Min(LongestStillWait - sinceLastFrame, loop.SecondsUntilFrameWanted());
        return wait < ShortestWait ? 0 : wait;
    }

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
