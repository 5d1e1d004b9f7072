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

    /// <summary>The most that what starts in this frame advances in it (<see cref="EngineLoop.FirstStepLimit"/>;
    /// infinity outside a frame after a wait, or without a loop).</summary>
    public static float FirstStepLimit => EngineLoop.HasCurrent ? EngineLoop.Current.FirstStepLimit : float.PositiveInfinity;

    /// <summary>Asks for a frame within <paramref name="seconds"/> of real time (<see cref="EngineLoop.RequestFrameAt"/>).</summary>
    public static void RequestFrameIn(double seconds)
    {
        var loop = EngineLoop.Current;
        loop.RequestFrameAt(loop.Clock.Now + Math.Max(0, seconds));
    }

    /// <summary>
    /// Asks for the frame in which a countdown with <paramref name="secondsLeft"/> to go shows its next whole second
    /// (whether it shows them rounded down or up, both change where the time left crosses a whole second); none once
    /// it has run out.
    /// </summary>
    public static void RequestFrameForCountdown(double secondsLeft)
    {
        if (!(secondsLeft > 0))
            return;
        var past = secondsLeft - Math.Floor(secondsLeft);
        RequestFrameIn((past > 0 ? past : 1) + CountdownMargin);
    }

    /// <summary>Seconds past a countdown's whole second its frame comes, so the time read in it has crossed the second.</summary>
    public const double CountdownMargin = 0.001;

    public static float TimeScale
    {
        get => EngineLoop.Current.TimeScale;
        set => EngineLoop.Current.TimeScale = value < 0 ? 0 : value;
    }
}
