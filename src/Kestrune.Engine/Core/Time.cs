namespace Kestrune.Engine;

/// <summary>The frame clock of the current engine loop.</summary>
public static class Time
{
    /// <summary>Game seconds of this frame: real seconds (capped) times <see cref="TimeScale"/>.</summary>
    public static float DeltaTime => EngineLoop.Current.DeltaTime;

    public static float UnscaledDeltaTime => EngineLoop.Current.UnscaledDeltaTime;

    /// <summary>Game seconds since start-up, scaled; stops while <see cref="TimeScale"/> is 0.</summary>
    public static float GameTime => (float)EngineLoop.Current.GameTime;

    public static double GameTimeAsDouble => EngineLoop.Current.GameTime;

    /// <summary>Sum of the frames' real seconds since start-up.</summary>
    public static float UnscaledTime => (float)EngineLoop.Current.UnscaledTime;

    /// <summary>Real seconds since start-up, read now (monotonic; the manual clock in headless runs).</summary>
    public static float RealtimeSinceStartup => (float)EngineLoop.Current.Clock.Now;

    public static double RealtimeSinceStartupAsDouble => EngineLoop.Current.Clock.Now;

    public static int FrameCount => EngineLoop.Current.FrameCount;

    public static float TimeScale
    {
        get => EngineLoop.Current.TimeScale;
        set => EngineLoop.Current.TimeScale = value < 0 ? 0 : value;
    }
}
